using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>A level of the meadow opened with --level in a real window: built in its world's art, a piece carried and dropped into the gap.</summary>
public class LevelWindowTests
{
    private const string Ready =
        @"Level Meadow_1 ready: piece (-?\d+),(-?\d+) goal (-?\d+),(-?\d+) cell (-?\d+),(-?\d+) step (-?[\d.]+),(-?[\d.]+) of (\d+)x(\d+)";

    private static float F(Match m, int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    /// <summary>How many sampled pixels around a display point pass <paramref name="test"/>.</summary>
    private static int Count(Texture2D shot, int cx, int cy, int radius, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y += 3)
            for (int x = cx - radius; x <= cx + radius; x += 3)
                if (test(LevelPlay.At(shot, x, y))) n++;
        return n;
    }

    private static bool Yellow(Color c) => c.r > 0.85f && c.g > 0.62f && c.g < 0.92f && c.b < 0.55f;
    private static bool Earth(Color c) => c.r > 0.6f && c.g > 0.38f && c.g < 0.6f && c.b < 0.4f;
    private static bool Red(Color c) => c.r > 0.75f && c.g < 0.35f && c.b < 0.4f;

    /// <summary>The first gap in the ground of a shipped level whose start and end stand on one line (the level designers' content).</summary>
    private static int GapColumn(string level)
    {
        var lvl = Blockwalk.Game.Core.LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", level + ".xml")), level)!;
        int line = (int)lvl.positionCharacter.y + 1;
        for (int c = (int)lvl.positionCharacter.x + 1; c < (int)lvl.positionEnd.x; c++)
            if (!lvl.blocks!.Any(b => (int)b.position.x == c && (int)b.position.y == line)) return c;
        throw new InvalidOperationException(level + " has no gap to fill");
    }

    [Fact]
    public void A_meadow_level_opens_in_its_art_and_a_carried_piece_fills_the_gap()
    {
        using var game = GameProcess.Start("--level", "Meadow_1");
        var ready = game.WaitForLine(Ready);
        game.FindWindow();
        float pw = F(ready, 9), ph = F(ready, 10);
        float sx = F(ready, 7), sy = F(ready, 8);
        (int X, int Y) Cell(int c, int l) => game.ToDisplay(F(ready, 5) + c * sx, F(ready, 6) + l * sy, pw, ph);
        var piece = game.ToDisplay(F(ready, 1), F(ready, 2), pw, ph);
        var goal = game.ToDisplay(F(ready, 3), F(ready, 4), pw, ph);
        Thread.Sleep(300);

        var built = X.Screenshot("level-1-built");
        var (bx, by) = Cell(1, 4);
        Assert.True(Count(built, bx, by, 20, Earth) > 20, $"the fixed block at (1, 4) is not drawn in the meadow's ground (at {bx},{by}; {ready.Value})");
        int gap = GapColumn("Meadow_1");
        var (gx, gy) = Cell(gap, 4);
        Assert.True(Count(built, gx, gy - 10, 20, Earth) == 0, $"the gap at ({gap}, 4) is not empty");
        Assert.True(Count(built, goal.X, goal.Y, 20, Red) > 10, "the apple is not on the end cell");
        Assert.True(Count(built, piece.X, piece.Y, 20, Yellow) > 15, "the piece is not in the strip");

        var (tx, ty) = Cell(gap, 1);
        game.DragFirstPiece(piece, (tx, ty), gap, 1, () =>
        {
            // Held still over the cell: the frame that shows it there may still be on its way to the display.
            var held = X.ScreenshotWhen("level-2-held", shot => Count(shot, tx, ty, 20, Yellow) > 15);
            Assert.True(Count(held, tx, ty, 20, Yellow) > 15, "the held piece does not follow the mouse");
        });
        // The gravity check lets the piece fall and settle, however long a busy machine takes for it.
        game.WaitUntil(() => game.LogLines.SkipWhile(l => l != "Level state: Gravity").Contains("Level state: Preparation"), "the end of the gravity check");
        // The piece is at rest now; the frame that shows it may still be on its way to the display.
        var placed = X.ScreenshotWhen("level-3-placed", shot => Count(shot, gx, gy, 20, Yellow) > 15);
        Assert.True(Count(placed, gx, gy, 20, Yellow) > 15, $"the piece did not fall into the gap at ({gap}, 4)");
        Assert.False(game.HasExited);
    }

    [Fact]
    public void A_tapped_piece_stands_picked_lifted_and_grown_and_a_tap_on_a_cell_drops_it_there()
    {
        using var game = GameProcess.Start("--level", "Meadow_1");
        var ready = game.WaitForLine(Ready);
        game.FindWindow();
        float pw = F(ready, 9), ph = F(ready, 10);
        float sx = F(ready, 7), sy = F(ready, 8);
        (int X, int Y) Cell(int c, int l) => game.ToDisplay(F(ready, 5) + c * sx, F(ready, 6) + l * sy, pw, ph);
        var piece = game.ToDisplay(F(ready, 1), F(ready, 2), pw, ph);
        Thread.Sleep(300);

        X.MoveMouse(piece.X, piece.Y);
        Thread.Sleep(100);
        int mark = game.LogLines.Count;
        X.Run("xdotool", "click 1");
        game.WaitUntil(() => game.LogLines.Skip(mark).Contains("Piece 0 picked"), "the tapped piece to be picked");
        // Lifted by a quarter of a cell at full size: its yellow reaches above where it rests in the strip.
        int above = piece.Y - (int)(sy * 0.62f);
        var picked = X.ScreenshotWhen("level-tap-1-picked", shot => Count(shot, piece.X, above, 6, Yellow) > 3);
        Assert.True(Count(picked, piece.X, above, 6, Yellow) > 3, $"the picked piece is not lifted and grown (looked at {piece.X},{above})");
        Thread.Sleep(500);
        Assert.Contains("Piece 0 picked", game.LogLines.Skip(mark)); // it stays picked without a finger on it
        Assert.DoesNotContain("No piece picked", game.LogLines.Skip(mark));

        int gap = GapColumn("Meadow_1");
        var (tx, ty) = Cell(gap, 1);
        X.MoveMouse(tx, ty);
        Thread.Sleep(100);
        X.Run("xdotool", "click 1");
        game.WaitUntil(() => game.LogLines.Skip(mark).SkipWhile(l => l != "Level state: Gravity").Contains("Level state: Preparation"), "the end of the gravity check");
        var (gx, gy) = Cell(gap, 4);
        var placed = X.ScreenshotWhen("level-tap-2-placed", shot => Count(shot, gx, gy, 20, Yellow) > 15);
        Assert.True(Count(placed, gx, gy, 20, Yellow) > 15, $"the tapped piece did not fall into the gap at ({gap}, 4)");
        Assert.False(game.HasExited);
    }

    [Fact]
    public void A_level_that_cannot_be_opened_is_named_and_the_program_ends_with_an_error_code()
    {
        using var game = GameProcess.Start("--level", "No_Such_Level");
        Assert.True(game.WaitForExit(30000), "the program did not end");
        Assert.Equal(1, game.ExitCode);
        Assert.Contains(game.LogLines, l => l.Contains("No_Such_Level", StringComparison.Ordinal) && l.Contains("not found", StringComparison.Ordinal));
        Assert.Equal(1, game.Count("Level 'No_Such_Level' cannot be opened"));
    }
}
