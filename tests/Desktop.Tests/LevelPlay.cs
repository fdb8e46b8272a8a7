using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Playing a level in the real window as a child would: where the game said its cells, goal and first piece
/// are, the piece carried with the mouse, and a look at the colours of a box of a screenshot.
/// </summary>
public static class LevelPlay
{
    /// <summary>The line the game writes once a level's pieces rest in the strip.</summary>
    public const string Ready = @"Level ready: cell 0,0 at (\d+),(\d+) cell 7,4 at (\d+),(\d+) goal at (\d+),(\d+) pieces (\d+),(\d+)/(\d+),(\d+) of (\d+)x(\d+)";

    public static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    /// <summary>How many pixels, sampled every second one, of a box of the display pass <paramref name="what"/>.</summary>
    public static int Count(Texture2D shot, Func<Color, bool> what, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
                if (what(At(shot, x, y))) n++;
        return n;
    }

    public static bool Fur(Color c) => c.r > 0.88f && c.g > 0.45f && c.g < 0.66f && c.b > 0.22f && c.b < 0.45f;

    /// <summary>How many sampled pixels of a box of the display have the bear's orange fur.</summary>
    public static int FurIn(Texture2D shot, int x0, int y0, int x1, int y1) => Count(shot, Fur, x0, y0, x1, y1);

    private static float F(Match m, int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    /// <summary>The display places of a level the game announced: cells, goal, the first piece's grip and anchor.</summary>
    public sealed class Places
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

    /// <summary>The places of the last level the game announced.</summary>
    public static Places LastLevel(GameProcess game) =>
        new(game, Regex.Match(game.LogLines.Last(l => Regex.IsMatch(l, Ready)), Ready));

    /// <summary>How many levels the game has announced as ready so far.</summary>
    public static int LevelsReady(GameProcess game) => game.LogLines.Count(l => Regex.IsMatch(l, Ready));

    /// <summary>Carries the first piece by the point the game gave, so that its anchor comes over cell (<paramref name="column"/>, <paramref name="line"/>), and lets go.</summary>
    public static void Drag(GameProcess game, Places place, int column, int line, string? heldShot = null)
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

    /// <summary>Waits for the gravity check after the last drop to end (the level back in its preparation).</summary>
    public static void WaitForGravityCheck(GameProcess game) =>
        game.WaitUntil(() => game.LogLines.Reverse().TakeWhile(l => l != "Level state: Gravity").Contains("Level state: Preparation"), "the end of the gravity check");

    /// <summary>The last place a screen announced for one of its buttons.</summary>
    public static (int X, int Y) Button(GameProcess game, string screen, string button)
    {
        var pattern = new Regex("^" + Regex.Escape(screen) + ": button " + button + @" at (\d+),(\d+) of (\d+)x(\d+)$");
        game.WaitUntil(() => game.LogLines.Any(pattern.IsMatch), screen + "'s " + button + " button");
        var m = pattern.Match(game.LogLines.Last(pattern.IsMatch));
        return game.ToDisplay(F(m, 1), F(m, 2), F(m, 3), F(m, 4));
    }

    /// <summary>
    /// Where the first meadow level wants its block: the one column of the walk's line with no ground under it
    /// (a piece dropped on the walk's line falls into it). Also the second level's start cell.
    /// </summary>
    public static (int Column, int Line, (int X, int Y) NextStart) GapOfFirstLevel()
    {
        static Blockwalk.Game.Core.LevelData Read(string name) =>
            Blockwalk.Game.Core.LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", name + ".xml")), name)
            ?? throw new InvalidOperationException(name + " cannot be read");
        var first = Read("Meadow_1");
        var inventory = first.inventory ?? Array.Empty<Blockwalk.Game.Core.PuzzlePiece>();
        Xunit.Assert.True(inventory.Length == 1 && inventory[0].gameObjectName == "Blockx1", "Meadow_1 is no longer a one-block level: this test needs a new plan");
        int line = (int)first.positionCharacter.y;
        var ground = (first.blocks ?? Array.Empty<Blockwalk.Game.Core.SimplePiece>())
            .Where(b => (int)b.position.y == line + 1).Select(b => (int)b.position.x).ToHashSet();
        var gaps = Enumerable.Range((int)first.positionCharacter.x, (int)first.positionEnd.x - (int)first.positionCharacter.x + 1)
            .Where(c => !ground.Contains(c)).ToList();
        Xunit.Assert.True(gaps.Count == 1, "Meadow_1 is no longer a one-gap level: this test needs a new plan");
        var second = Read("Meadow_2");
        return (gaps[0], line, ((int)second.positionCharacter.x, (int)second.positionCharacter.y));
    }
}
