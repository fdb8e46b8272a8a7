using Blockwalk.Game.Lines;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>The hint in the real window: the bulb after a failed walk, and the half-transparent hand it shows, which moves no piece.</summary>
public class HintWindowTests
{

    private static bool Bulb(Color c) => c.r > 0.9f && c.g > 0.8f && c.b > 0.25f && c.b < 0.6f;

    /// <summary>Sampled pixels of a box that differ clearly between two pictures of the same screen.</summary>
    private static int Changed(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.Height, y1); y += 2)
            for (int x = Math.Max(0, x0); x < Math.Min(a.Width, x1); x += 2)
            {
                var p = LevelPlay.At(a, x, y);
                var q = LevelPlay.At(b, x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0.15f) n++;
            }
        return n;
    }

    [Fact]
    public void After_a_failed_walk_the_bulb_shows_a_hand_that_glides_from_the_piece_to_its_cell_and_fades()
    {
        using var game = GameProcess.Start("--level", "Meadow_1");
        game.WaitFor<LevelReadyLine>(LevelPlay.Playable);
        game.FindWindow();
        var place = LevelPlay.LastLevel(game);
        var bulb = LevelPlay.Button(game, "Level screen", "hint");
        int r = place.Half;
        Thread.Sleep(300);
        var first = X.Screenshot("level-hint-0-start");
        Assert.True(LevelPlay.Count(first, Bulb, bulb.X - r, bulb.Y - r, bulb.X + r, bulb.Y + r) == 0, "the bulb shows before any failed walk");

        int mark = game.LogLines.Count;
        GameProcess.Click(place.Goal.X, place.Goal.Y);
        game.WaitUntil(() => game.LogLines.Skip(mark).SkipWhile(l => l != "Level state: Resolve").Contains("Level state: Preparation"),
            "the failed walk to end", 60000);
        // The grid fades in again as preparation comes back: the picture to compare with is taken after it.
        Thread.Sleep(1500);
        var lit = X.ScreenshotWhen("level-hint-1-bulb", shot => LevelPlay.Count(shot, Bulb, bulb.X - r, bulb.Y - r, bulb.X + r, bulb.Y + r) > 20);
        Assert.True(LevelPlay.Count(lit, Bulb, bulb.X - r, bulb.Y - r, bulb.X + r, bulb.Y + r) > 20, $"no light bulb at {bulb} after the failed walk");

        mark = game.LogLines.Count;
        GameProcess.Click(bulb.X, bulb.Y);
        var shown = game.WaitFor<HintShownLine>(l => l.Kind == Blockwalk.Game.Solver.HintKind.Place, 120000);
        var (gap, line, _) = LevelPlay.GapOfFirstLevel();
        Assert.Equal(gap, shown.X);
        Assert.Equal(line + 1, shown.Y);
        var from = game.ToDisplay(shown.From.X, shown.From.Y, shown.Picture.Width, shown.Picture.Height);
        var to = game.ToDisplay(shown.To.X, shown.To.Y, shown.Picture.Width, shown.Picture.Height);
        // Its fingertip on the path, the hand below it: a box round the path, a hand's length deep.
        int x0 = Math.Min(from.X, to.X) - r, x1 = Math.Max(from.X, to.X) + r, y0 = Math.Min(from.Y, to.Y) - r / 2, y1 = Math.Max(from.Y, to.Y) + 3 * r;
        // A few pictures while it moves: the hand is seen over the path, on the way.
        Texture2D? seen = null;
        for (int i = 0; i < 8; i++)
        {
            var shot = X.Screenshot("level-hint-2-hand-" + i);
            if (seen is null && Changed(shot, lit, x0, y0, x1, y1) > 40) seen = shot;
            Thread.Sleep(250);
        }
        Assert.True(seen is not null, $"no hand was seen between {from} and {to}");
        // Two passes, then it fades: the screen is as it was, the piece still in the strip.
        var after = X.ScreenshotWhen("level-hint-3-gone", shot => Changed(shot, lit, x0, y0, x1, y1) < 10, 30000);
        Assert.True(Changed(after, lit, x0, y0, x1, y1) < 10, "the hand never faded");
        Assert.DoesNotContain(game.LogLines.Skip(mark), l => l.StartsWith("Piece 0: ", StringComparison.Ordinal));
    }
}
