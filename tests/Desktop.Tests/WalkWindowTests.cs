using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Whole levels in the real window: the missing block dragged into its gap with the mouse, the goal
/// clicked, the bear walking, climbing the stair and holding the goal up; and from the world menu, a won
/// level recorded in the profile with the next level following. Pictures of each moment are saved
/// under artifacts/screenshots.
/// </summary>
public class WalkWindowTests
{
    private const string Ready = @"Level ready: cell 0,0 at (\d+),(\d+) cell 7,4 at (\d+),(\d+) goal at (\d+),(\d+) pieces (\d+),(\d+)/(\d+),(\d+) of (\d+)x(\d+)";

    private static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    private static bool Fur(Color c) => c.r > 0.88f && c.g > 0.45f && c.g < 0.66f && c.b > 0.22f && c.b < 0.45f;

    private static bool Red(Color c) => c.r > 0.85f && c.g < 0.5f && c.b < 0.5f;

    private static int Count(Texture2D shot, Func<Color, bool> what, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
                if (what(At(shot, x, y))) n++;
        return n;
    }

    /// <summary>How many sampled pixels of a box of the display have the bear's orange fur.</summary>
    private static int FurIn(Texture2D shot, int x0, int y0, int x1, int y1) => Count(shot, Fur, x0, y0, x1, y1);

    private static int RedIn(Texture2D shot, int x0, int y0, int x1, int y1) => Count(shot, Red, x0, y0, x1, y1);

    private static float F(Match m, int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    /// <summary>The display places of a level the game announced: cells, goal, the first piece's grip and anchor.</summary>
    private sealed class Places
    {
        private readonly GameProcess game;
        private readonly float pw, ph, cx0, cy0, step;

        public Places(GameProcess game, Match ready)
        {
            this.game = game;
            pw = F(ready, 11);
            ph = F(ready, 12);
            cx0 = F(ready, 1);
            cy0 = F(ready, 2);
            step = (F(ready, 3) - cx0) / 7f;
            Goal = D(F(ready, 5), F(ready, 6));
            Grip = D(F(ready, 7), F(ready, 8));
            Anchor = D(F(ready, 9), F(ready, 10));
            Half = (int)(step / 2);
        }

        public (int X, int Y) Goal { get; }
        public (int X, int Y) Grip { get; }
        public (int X, int Y) Anchor { get; }
        public int Half { get; }

        private (int X, int Y) D(float x, float y) => game.ToDisplay(x, y, pw, ph);

        public (int X, int Y) Cell(float c, float l) => D(cx0 + c * step, cy0 + l * step);
    }

    /// <summary>Carries the first piece by the point the game gave, so that its anchor comes over cell (<paramref name="column"/>, <paramref name="line"/>), and lets go.</summary>
    private static void Drag(GameProcess game, Places place, int column, int line, string? heldShot = null)
    {
        var grip = place.Grip;
        var cell = place.Cell(column, line);
        var to = (X: cell.X + grip.X - place.Anchor.X, Y: cell.Y + grip.Y - place.Anchor.Y);
        game.DragFirstPiece(grip, to, column, line, heldShot is null ? null : () =>
        {
            // The frame that drew it there on its way to the display.
            Thread.Sleep(200);
            X.Screenshot(heldShot);
        });
        game.WaitForLine("Level state: Gravity");
    }

    // The last place announced for a button of a menu screen.
    private static (int X, int Y) MenuButton(GameProcess game, string screen, string button)
    {
        var pattern = new Regex("^" + Regex.Escape(screen) + ": button " + button + @" at (\d+),(\d+) of (\d+)x(\d+)$");
        game.WaitUntil(() => game.LogLines.Any(pattern.IsMatch), screen + "'s " + button + " button");
        var m = pattern.Match(game.LogLines.Last(pattern.IsMatch));
        return game.ToDisplay(F(m, 1), F(m, 2), F(m, 3), F(m, 4));
    }

    [Fact]
    public void The_bear_walks_climbs_and_reaches_the_goal_once_the_gap_is_filled()
    {
        // Fixture_Climb: start on the left at (0, 3), a gap in the ground at column 3, a fixed climbing stair at
        // (5, 3), the goal up on the right at (7, 2); one block in the strip.
        using var game = GameProcess.Start("--level", "Fixture_Climb");
        var ready = game.WaitForLine(Ready, 60000);
        game.FindWindow();
        var place = new Places(game, ready);
        int half = place.Half;

        var built = X.Screenshot("walk-1-level");
        var start = place.Cell(0, 3);
        Assert.True(FurIn(built, start.X - half, start.Y - 2 * half, start.X + half, start.Y + half) > 40, "no bear on its start cell");

        Drag(game, place, 3, 3, "walk-2-piece-held");
        game.WaitUntil(() => game.LogLines.SkipWhile(l => l != "Level state: Gravity").Contains("Level state: Preparation"), "the end of the gravity check");

        GameProcess.Click(place.Goal.X, place.Goal.Y);
        game.WaitForLine("Level walk: point 2 Walk");
        Thread.Sleep(200);
        var walking = X.Screenshot("walk-3-walking");
        var mid = place.Cell(2, 3);
        Assert.True(FurIn(walking, mid.X - 2 * half, mid.Y - 2 * half, mid.X + 2 * half, mid.Y + half) > 40, "the bear is not walking the bottom row");

        game.WaitForLine("Level walk: point 5 Walk_Up");
        Thread.Sleep(350);
        var climbing = X.Screenshot("walk-4-climbing");
        var stair = place.Cell(5, 3);
        Assert.True(FurIn(climbing, stair.X - 2 * half, stair.Y - 4 * half, stair.X + 2 * half, stair.Y + half) > 40, "the bear is not on the stair");

        game.WaitForLine("Level state: FinishAnimation", 30000);
        Thread.Sleep(900);
        var victory = X.Screenshot("walk-5-victory");
        var end = place.Cell(7, 2);
        Assert.True(FurIn(victory, end.X - 2 * half, end.Y - 3 * half, end.X + 2 * half, end.Y + half) > 40, "the bear did not reach the goal's cell");
        // The goal (a red apple) is held up above the bear's shoulders, well over where it stood on the grid.
        Assert.True(RedIn(victory, end.X - 2 * half, end.Y - 4 * half, end.X + 2 * half, end.Y - (int)(0.9f * half)) > 20, "the goal is not held up");
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void From_the_world_menu_a_won_level_is_recorded_and_the_next_level_follows()
    {
        var data = Path.Combine(Path.GetTempPath(), "blockwalk-walk-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Profiles"));
            var levels = "<LevelsInfo><isLocked>false</isLocked><isDone>false</isDone></LevelsInfo>"
                + string.Concat(Enumerable.Repeat("<LevelsInfo><isLocked>true</isLocked><isDone>false</isDone></LevelsInfo>", 7));
            var profile = Path.Combine(data, "Profiles", "Max.xml");
            File.WriteAllText(profile,
                "<?xml version=\"1.0\" encoding=\"utf-8\"?><ProfileData><name>Max</name><color><r>0</r><g>0.6</g><b>0.2</b><a>1</a></color>"
                + "<isEasy>false</isEasy><difficultyData><DifficultyData><worldData /></DifficultyData><DifficultyData><worldData>"
                + "<WorldData><worldName>Meadow</worldName><infosLevels>" + levels + "</infosLevels></WorldData>"
                + "</worldData></DifficultyData></difficultyData></ProfileData>");

            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data });
            game.WaitForLine("^Profile screen ready$");
            game.FindWindow();
            GameProcess.Click(MenuButton(game, "Profile screen", "play").X, MenuButton(game, "Profile screen", "play").Y);
            game.WaitForLine("^World menu ready$");
            var level = MenuButton(game, "World menu", "level1");
            GameProcess.Click(level.X, level.Y);

            // The first meadow level: a gap in the ground under the walk, one block to fill it.
            var (gap, line, nextStart) = GapOfFirstLevel();
            var ready = game.WaitForLine(Ready, 60000);
            var place = new Places(game, ready);
            Drag(game, place, gap, line);
            game.WaitUntil(() => game.LogLines.SkipWhile(l => l != "Level state: Gravity").Contains("Level state: Preparation"), "the end of the gravity check");
            GameProcess.Click(place.Goal.X, place.Goal.Y);
            game.WaitForLine("Level state: FinishAnimation", 30000);
            Thread.Sleep(900);
            X.Screenshot("walk-6-victory-in-world");

            game.WaitUntil(() => game.LogLines.Count(l => Regex.IsMatch(l, Ready)) == 2, "the next level", 30000);
            Thread.Sleep(300);
            var next = X.Screenshot("walk-7-next-level");
            var start = new Places(game, Regex.Match(game.LogLines.Last(l => Regex.IsMatch(l, Ready)), Ready)).Cell(nextStart.X, nextStart.Y);
            Assert.True(FurIn(next, start.X - place.Half, start.Y - 2 * place.Half, start.X + place.Half, start.Y + place.Half) > 40,
                "the bear is not waiting on the next level's start cell");
            Assert.Contains("<isDone>true</isDone>", File.ReadAllText(profile), StringComparison.Ordinal);
            Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Where the first meadow level wants its block: the one column of the walk's line with no ground under it
    /// (a piece dropped on the walk's line falls into it). Also the second level's start cell.
    /// </summary>
    private static (int Column, int Line, (int X, int Y) NextStart) GapOfFirstLevel()
    {
        static Blockwalk.Game.Core.LevelData Read(string name) =>
            Blockwalk.Game.Core.LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", name + ".xml")), name)
            ?? throw new InvalidOperationException(name + " cannot be read");
        var first = Read("Meadow_1");
        var inventory = first.inventory ?? Array.Empty<Blockwalk.Game.Core.PuzzlePiece>();
        Assert.True(inventory.Length == 1 && inventory[0].gameObjectName == "Blockx1", "Meadow_1 is no longer a one-block level: this test needs a new plan");
        int line = (int)first.positionCharacter.y;
        var ground = (first.blocks ?? Array.Empty<Blockwalk.Game.Core.SimplePiece>())
            .Where(b => (int)b.position.y == line + 1).Select(b => (int)b.position.x).ToHashSet();
        var gaps = Enumerable.Range((int)first.positionCharacter.x, (int)first.positionEnd.x - (int)first.positionCharacter.x + 1)
            .Where(c => !ground.Contains(c)).ToList();
        Assert.True(gaps.Count == 1, "Meadow_1 is no longer a one-gap level: this test needs a new plan");
        var second = Read("Meadow_2");
        return (gaps[0], line, ((int)second.positionCharacter.x, (int)second.positionCharacter.y));
    }
}
