using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// A whole level in the real window: the missing block dragged into its gap with the mouse, the goal
/// clicked, the bear walking, climbing the stair and holding the goal up. Pictures of each moment are
/// saved under artifacts/screenshots.
/// </summary>
public class WalkWindowTests
{
    // Fixture_Climb: start on the left at (0, 3), a gap in the ground at column 3, a fixed climbing stair at
    // (5, 3), the goal up on the right at (7, 2); one block in the strip.
    private const string Ready = @"Level ready: cell 0,0 at (\d+),(\d+) cell 7,4 at (\d+),(\d+) goal at (\d+),(\d+) pieces (\d+),(\d+)/(\d+),(\d+) of (\d+)x(\d+)";

    private static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    private static bool Fur(Color c) => c.r > 0.88f && c.g > 0.45f && c.g < 0.66f && c.b > 0.22f && c.b < 0.45f;

    /// <summary>How many sampled pixels of a box of the display have the bear's orange fur.</summary>
    private static int FurIn(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
                if (Fur(At(shot, x, y))) n++;
        return n;
    }

    private static bool Red(Color c) => c.r > 0.85f && c.g < 0.5f && c.b < 0.5f;

    private static int RedIn(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
                if (Red(At(shot, x, y))) n++;
        return n;
    }

    private static float F(Match m, int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void The_bear_walks_climbs_and_reaches_the_goal_once_the_gap_is_filled()
    {
        using var game = GameProcess.Start("--level", "Fixture_Climb");
        var ready = game.WaitForLine(Ready, 60000);
        game.FindWindow();
        float pw = F(ready, 11), ph = F(ready, 12);
        (int X, int Y) D(float x, float y) => game.ToDisplay(x, y, pw, ph);
        // Cell centres from the two corners the game tells.
        float cx0 = F(ready, 1), cy0 = F(ready, 2), step = (F(ready, 3) - cx0) / 7f;
        (int X, int Y) Cell(float c, float l) => D(cx0 + c * step, cy0 + l * step);
        int half = (int)(step / 2);

        var built = X.Screenshot("walk-1-level");
        var start = Cell(0, 3);
        Assert.True(FurIn(built, start.X - half, start.Y - 2 * half, start.X + half, start.Y + half) > 40, "no bear on its start cell");

        // Carry the block by the point the game gave, so that its anchor comes over the gap, one line up.
        var grip = D(F(ready, 7), F(ready, 8));
        var anchor = D(F(ready, 9), F(ready, 10));
        var gap = Cell(3, 3);
        var to = (X: gap.X + grip.X - anchor.X, Y: gap.Y + grip.Y - anchor.Y);
        X.Run("xdotool", $"mousemove --sync {grip.X} {grip.Y}");
        Thread.Sleep(150);
        X.Run("xdotool", "mousedown 1");
        Thread.Sleep(300);
        for (int i = 1; i <= 12; i++)
        {
            X.Run("xdotool", $"mousemove --sync {grip.X + (to.X - grip.X) * i / 12} {grip.Y + (to.Y - grip.Y) * i / 12}");
            Thread.Sleep(40);
        }
        Thread.Sleep(400);
        X.Screenshot("walk-2-piece-held");
        X.Run("xdotool", "mouseup 1");
        game.WaitForLine("Level state: Gravity");
        game.WaitUntil(() => game.LogLines.SkipWhile(l => l != "Level state: Gravity").Contains("Level state: Preparation"), "the end of the gravity check");

        var goal = D(F(ready, 5), F(ready, 6));
        GameProcess.Click(goal.X, goal.Y);
        game.WaitForLine("Level walk: point 2 Walk");
        Thread.Sleep(200);
        var walking = X.Screenshot("walk-3-walking");
        var mid = Cell(2, 3);
        Assert.True(FurIn(walking, mid.X - 2 * half, mid.Y - 2 * half, mid.X + 2 * half, mid.Y + half) > 40, "the bear is not walking the bottom row");

        game.WaitForLine("Level walk: point 5 Walk_Up");
        Thread.Sleep(350);
        var climbing = X.Screenshot("walk-4-climbing");
        var stair = Cell(5, 3);
        Assert.True(FurIn(climbing, stair.X - 2 * half, stair.Y - 4 * half, stair.X + 2 * half, stair.Y + half) > 40, "the bear is not on the stair");

        game.WaitForLine("Level state: FinishAnimation", 30000);
        Thread.Sleep(900);
        var victory = X.Screenshot("walk-5-victory");
        var end = Cell(7, 2);
        Assert.True(FurIn(victory, end.X - 2 * half, end.Y - 3 * half, end.X + 2 * half, end.Y + half) > 40, "the bear did not reach the goal's cell");
        // The goal (a red apple) is held up above the bear's shoulders, well over where it stood on the grid.
        Assert.True(RedIn(victory, end.X - 2 * half, end.Y - 4 * half, end.X + 2 * half, end.Y - (int)(0.9f * half)) > 20, "the goal is not held up");
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
