using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>A level of the meadow opened with --level in a real window: built in its world's art, a piece carried and dropped into the gap.</summary>
public class LevelWindowTests
{
    /// <summary>The line of places of Meadow_1 opened on its own, with its piece and its goal.</summary>
    private static bool Ready(LevelOpenedLine l) => l.Level == "Meadow_1" && l.Piece is not null && l.Goal is not null;

    /// <summary>A cell's centre, as display coordinates, from the places the level gave.</summary>
    private static (int X, int Y) Cell(GameProcess game, LevelOpenedLine ready, int c, int l) =>
        game.ToDisplay(ready.Cell.X + c * ready.Step.X, ready.Cell.Y + l * ready.Step.Y, ready.Picture.Width, ready.Picture.Height);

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
        var lvl = LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", level + ".xml")), level)!;
        int line = (int)lvl.positionCharacter.y + 1;
        for (int c = (int)lvl.positionCharacter.x + 1; c < (int)lvl.positionEnd.x; c++)
            if (!lvl.blocks!.Any(b => (int)b.position.x == c && (int)b.position.y == line)) return c;
        throw new InvalidOperationException(level + " has no gap to fill");
    }

    [Fact]
    public void A_meadow_level_opens_in_its_art_and_a_carried_piece_fills_the_gap()
    {
        using var game = GameProcess.Start("--level", "Meadow_1");
        var ready = game.WaitFor<LevelOpenedLine>(Ready);
        game.FindWindow();
        (int X, int Y) Cell(int c, int l) => LevelWindowTests.Cell(game, ready, c, l);
        var piece = game.ToDisplay(ready.Piece!.Value, ready.Picture);
        var goal = game.ToDisplay(ready.Goal!.Value, ready.Picture);
        Thread.Sleep(300);

        var built = X.Screenshot("level-1-built");
        var (bx, by) = Cell(1, 4);
        Assert.True(Count(built, bx, by, 20, Earth) > 20, $"the fixed block at (1, 4) is not drawn in the meadow's ground (at {bx},{by}; {ready})");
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
        game.WaitUntil(() => LevelPlay.GravityCheckEnded(game), "the end of the gravity check");
        // The piece is at rest now; the frame that shows it may still be on its way to the display.
        var placed = X.ScreenshotWhen("level-3-placed", shot => Count(shot, gx, gy, 20, Yellow) > 15);
        Assert.True(Count(placed, gx, gy, 20, Yellow) > 15, $"the piece did not fall into the gap at ({gap}, 4)");
        Assert.False(game.HasExited);
    }

    private static bool Ink(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b < 0.35f;

    /// <summary>
    /// The staircase of three cells waits in the strip drawn as one piece: between its lower stair and the block
    /// beside it, and between that block and the stair on it, no outline crosses the piece; round it, the outline
    /// stays. Read off the game's own picture, at the place the game gives for the piece.
    /// </summary>
    [Fact]
    public void A_piece_of_several_cells_waits_in_the_strip_drawn_as_one_piece()
    {
        var path = Path.Combine(Artifacts.Screenshots, "level-mountain-4-staircase.png");
        using var game = GameProcess.Start("--level", "Mountain_4_Easy", "--screenshot", path, "--frames", "240");
        Assert.True(game.WaitForExit(120000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        // Said once every piece rests in the strip: the grid's corners, then each piece's grip and anchor.
        var said = game.Said<LevelReadyLine>();
        var rest = said.Count > 0 ? said[0] : null;
        Assert.True(rest is { Pieces.Count: > 0 }, "the pieces never came to rest in the strip");
        var shot = Texture2D.FromPng(File.ReadAllBytes(path), out var error)!;
        Assert.True(shot is not null, error);
        // The strip shows a piece at seven tenths of a grid cell; the anchor is the lower stair, the block on its right.
        float px = rest.Pieces[0].Anchor.X, py = rest.Pieces[0].Anchor.Y, cell = 0.7f * rest.Step;
        Color At(float x, float y) => shot.GetPixel((int)x, shot.Height - 1 - (int)y);
        int InkAcross(float x0, float y0, float x1, float y1)
        {
            int n = 0;
            for (int i = 0; i <= 20; i++)
                if (Ink(At(x0 + (x1 - x0) * i / 20, y0 + (y1 - y0) * i / 20))) n++;
            return n;
        }
        // Along the seam between the lower stair and the block (a vertical line), over the stair's high part.
        int stairToBlock = InkAcross(px + cell / 2, py - cell * 0.3f, px + cell / 2, py + cell * 0.3f);
        // Along the seam between the block and the stair on it (a horizontal line), under the upper stair's low part.
        int blockToStair = InkAcross(px + cell * 0.9f, py - cell / 2, px + cell * 1.3f, py - cell / 2);
        // Across the block's outer right side: the outline is there.
        int outerSide = InkAcross(px + cell * 1.5f - 6, py, px + cell * 1.5f + 6, py);
        Assert.True(stairToBlock == 0 && blockToStair == 0,
            $"an outline runs between the cells of the staircase (stair to block {stairToBlock}, block to stair {blockToStair} dark points; piece at {px},{py}, cell {cell})");
        Assert.True(outerSide > 0, $"the staircase has no outline on its right side (piece at {px},{py}, cell {cell})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_levels_developer_lines_reach_the_console_only_when_verbose(bool verbose)
    {
        using var game = verbose ? GameProcess.Start("--level", "Meadow_1", "--verbose") : GameProcess.Start("--level", "Meadow_1");
        game.WaitFor<LevelOpenedLine>(Ready);
        game.WaitUntil(() => game.LogLines.Contains("CallBack, LevelIsReady") && game.LogLines.Any(l => l.StartsWith("POSITION : ", StringComparison.Ordinal))
                             && game.LogLines.Any(l => l.StartsWith("ROTATION : ", StringComparison.Ordinal)), "the level's developer lines in the log file");
        string[] developerLines = { "ROTATION : ", "POSITION : ", "CallBack, LevelIsReady" };
        bool OnConsole(string start) => game.Lines.Any(l => l.Contains(start, StringComparison.Ordinal));
        // The level's places, behind the console's marker.
        bool PlacesOnConsole() => game.Lines.Any(l => l.StartsWith("[debug] ", StringComparison.Ordinal)
            && LevelOpenedLine.TryParse(l["[debug] ".Length..], out var said) && said.Level == "Meadow_1");
        if (verbose) game.WaitUntil(() => developerLines.All(OnConsole) && PlacesOnConsole(), "the developer lines on the console");
        else
        {
            // The console is read as the program writes it: give a line on its way the time to arrive.
            Thread.Sleep(500);
            Assert.All(developerLines, start => Assert.False(OnConsole(start), start + " is on the console"));
            Assert.False(PlacesOnConsole(), "the level's places are on the console");
        }
    }

    [Fact]
    public void A_tapped_piece_stands_picked_lifted_and_grown_and_a_tap_on_a_cell_drops_it_there()
    {
        using var game = GameProcess.Start("--level", "Meadow_1");
        var ready = game.WaitFor<LevelOpenedLine>(Ready);
        game.FindWindow();
        (int X, int Y) Cell(int c, int l) => LevelWindowTests.Cell(game, ready, c, l);
        var piece = game.ToDisplay(ready.Piece!.Value, ready.Picture);
        float sy = ready.Step.Y;
        Thread.Sleep(300);

        X.MoveMouse(piece.X, piece.Y);
        Thread.Sleep(100);
        int mark = game.LogLines.Count;
        X.Run("xdotool", "click 1");
        game.WaitUntil(() => game.Said<PiecePickLine>(mark).Contains(new PiecePickLine(0)), "the tapped piece to be picked");
        // Lifted by a quarter of a cell at full size: its yellow reaches above where it rests in the strip.
        int above = piece.Y - (int)(sy * 0.62f);
        var picked = X.ScreenshotWhen("level-tap-1-picked", shot => Count(shot, piece.X, above, 6, Yellow) > 3);
        Assert.True(Count(picked, piece.X, above, 6, Yellow) > 3, $"the picked piece is not lifted and grown (looked at {piece.X},{above})");
        Thread.Sleep(500);
        Assert.Contains(new PiecePickLine(0), game.Said<PiecePickLine>(mark)); // it stays picked without a finger on it
        Assert.DoesNotContain(new PiecePickLine(null), game.Said<PiecePickLine>(mark));

        int gap = GapColumn("Meadow_1");
        var (tx, ty) = Cell(gap, 1);
        X.MoveMouse(tx, ty);
        Thread.Sleep(100);
        X.Run("xdotool", "click 1");
        game.WaitUntil(() => LevelPlay.GravityCheckEnded(game, mark), "the end of the gravity check");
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
