using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Whole levels in the real window: the missing block dragged into its gap with the mouse, the goal
/// clicked, the bear walking, climbing the stair and holding the goal up; and from the world menu, a won
/// level recorded in the profile with the next level following. Pictures of each moment are saved
/// under artifacts/screenshots.
/// </summary>
public class WalkWindowTests
{
    private static bool Red(Color c) => c.r > 0.85f && c.g < 0.5f && c.b < 0.5f;

    private static int FurIn(Texture2D shot, int x0, int y0, int x1, int y1) => LevelPlay.FurIn(shot, x0, y0, x1, y1);

    private static int RedIn(Texture2D shot, int x0, int y0, int x1, int y1) => LevelPlay.Count(shot, Red, x0, y0, x1, y1);

    private static void Drag(GameProcess game, LevelPlay.Places place, int column, int line, string? heldShot = null) => LevelPlay.Drag(game, place, column, line, heldShot);

    private static (int X, int Y) MenuButton(GameProcess game, string screen, string button) => LevelPlay.Button(game, screen, button);

    [Fact]
    public void The_bear_walks_climbs_and_reaches_the_goal_once_the_gap_is_filled()
    {
        // Fixture_Climb: start on the left at (0, 3), a gap in the ground at column 3, a fixed climbing stair at
        // (5, 3), the goal up on the right at (7, 2); one block in the strip.
        using var game = GameProcess.Start("--level", "Fixture_Climb");
        var ready = game.WaitFor<LevelReadyLine>(LevelPlay.Playable, 60000);
        game.FindWindow();
        var place = new LevelPlay.Places(game, ready);
        int half = place.Half;

        var built = X.Screenshot("walk-1-level");
        var start = place.Cell(0, 3);
        Assert.True(FurIn(built, start.X - half, start.Y - 2 * half, start.X + half, start.Y + half) > 40, "no bear on its start cell");

        Drag(game, place, 3, 3, "walk-2-piece-held");
        game.WaitUntil(() => LevelPlay.GravityCheckEnded(game), "the end of the gravity check");

        GameProcess.Click(place.Goal.X, place.Goal.Y);
        game.WaitForWalkLine(new WalkLine(2, "Walk"));
        Thread.Sleep(200);
        var walking = X.Screenshot("walk-3-walking");
        var mid = place.Cell(2, 3);
        Assert.True(FurIn(walking, mid.X - 2 * half, mid.Y - 2 * half, mid.X + 2 * half, mid.Y + half) > 40, "the bear is not walking the bottom row");

        game.WaitForWalkLine(new WalkLine(5, "Walk_Up"));
        Thread.Sleep(350);
        var climbing = X.Screenshot("walk-4-climbing");
        var stair = place.Cell(5, 3);
        Assert.True(FurIn(climbing, stair.X - 2 * half, stair.Y - 4 * half, stair.X + 2 * half, stair.Y + half) > 40, "the bear is not on the stair");

        game.WaitForWalkLine(new LevelStateLine(GameMode.States.FinishAnimation));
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
            game.WaitFor(new ScreenLine(ScreenNames.ProfileScreen, Ready: true));
            game.FindWindow();
            GameProcess.Click(MenuButton(game, ScreenNames.ProfileScreen, "play").X, MenuButton(game, ScreenNames.ProfileScreen, "play").Y);
            game.WaitFor(new ScreenLine(ScreenNames.WorldMenu, Ready: true));
            var level = MenuButton(game, ScreenNames.WorldMenu, "level1");
            GameProcess.Click(level.X, level.Y);

            // The first meadow level: a gap in the ground under the walk, one block to fill it.
            var (gap, line, nextStart) = LevelPlay.GapOfFirstLevel();
            var ready = game.WaitFor<LevelReadyLine>(LevelPlay.Playable, 60000);
            var place = new LevelPlay.Places(game, ready);
            Drag(game, place, gap, line);
            game.WaitUntil(() => LevelPlay.GravityCheckEnded(game), "the end of the gravity check");
            GameProcess.Click(place.Goal.X, place.Goal.Y);
            game.WaitForWalkLine(new LevelStateLine(GameMode.States.FinishAnimation));
            Thread.Sleep(900);
            X.Screenshot("walk-6-victory-in-world");

            game.WaitUntil(() => LevelPlay.LevelsReady(game) == 2, "the next level", 30000);
            Thread.Sleep(300);
            var next = X.Screenshot("walk-7-next-level");
            var start = LevelPlay.LastLevel(game).Cell(nextStart.X, nextStart.Y);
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
}
