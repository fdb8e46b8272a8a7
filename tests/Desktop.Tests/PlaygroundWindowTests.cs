using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>The play area in a real window: a piece dragged from the strip onto the grid with the mouse.</summary>
public class PlaygroundWindowTests
{
    private static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    /// <summary>How many sampled pixels around a display point have the pieces' yellow (not the strip's brown).</summary>
    private static int Yellow(Texture2D shot, int cx, int cy, int radius)
    {
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y += 3)
            for (int x = cx - radius; x <= cx + radius; x += 3)
            {
                var c = At(shot, x, y);
                if (c.r > 0.85f && c.g > 0.62f && c.g < 0.92f && c.b < 0.55f) n++;
            }
        return n;
    }

    [Fact]
    public void A_piece_dragged_onto_the_grid_falls_and_stays()
    {
        using var game = GameProcess.Start("--scene", "playground");
        var ready = game.WaitFor<PlaygroundReadyLine>();
        game.FindWindow();
        var (gx, gy) = game.ToDisplay(ready.Grip, ready.Picture);
        var (tx, ty) = game.ToDisplay(ready.Target, ready.Picture);
        var (lx, ly) = game.ToDisplay(ready.Landing, ready.Picture);
        Thread.Sleep(300);

        var before = X.Screenshot("playground-1-strip");
        Assert.True(Yellow(before, gx, gy, 28) > 15, "no piece at the first slot of the strip");
        Assert.True(Yellow(before, tx, ty, 28) == 0, "the target cell is not empty");

        game.DragFirstPiece((gx, gy), (tx, ty), 6, 1, () =>
        {
            // Held still over the cell: the frame that shows it there may still be on its way to the display.
            var held = X.ScreenshotWhen("playground-2-held", shot => Yellow(shot, tx, ty, 28) > 15 && Yellow(shot, gx, gy, 28) == 0);
            Assert.True(Yellow(held, tx, ty, 28) > 15, "the held piece does not follow the mouse");
            Assert.True(Yellow(held, gx, gy, 28) == 0, "the strip slot is still drawn full");
        });
        game.WaitForExact(PlaygroundRestLine.CheckDone);
        Assert.Contains(new PlaygroundRestLine("Blockx1(Clone)", 6, 4), game.Said<PlaygroundRestLine>());
        var placed = X.ScreenshotWhen("playground-3-placed", shot => Yellow(shot, tx, ty, 28) == 0 && Yellow(shot, lx, ly, 28) > 15);
        // It fell from line 1 to the floor: the bottom cell of column 6.
        Assert.True(Yellow(placed, tx, ty, 28) == 0, "the piece stayed where it was dropped");
        Assert.True(Yellow(placed, lx, ly, 28) > 15, "no piece on the bottom cell of column 6");
    }
}
