using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The grid lines of a level as played: one set of them, gone while the bear walks, back for the next try.</summary>
public class GridLinesTests
{
    private static float[] Opacities(PlayFixture play) =>
        play.Area.Grid.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>())
            .Where(r => r is not null).Select(r => r!.SharedMaterial!.Color.a).ToArray();

    [Fact]
    public void A_level_has_one_set_of_lines_and_its_corner_in_the_lines_colour()
    {
        using var play = new PlayFixture("Meadow_1");
        var names = play.Area.Grid.Transform.Children.Select(c => c.GameObject.Name).ToList();
        // The level manager sizes the grid before the grid's own first activation: that must build no second set.
        Assert.Equal(6, names.Count(n => n.StartsWith("horizontal_", StringComparison.Ordinal)));
        Assert.Equal(9, names.Count(n => n.StartsWith("verticall_", StringComparison.Ordinal)));
        Assert.Equal(1, names.Count(n => n == "corner"));
        // The rest are the level's fixed blocks, which draw no mesh and so never fade with the lines.
        Assert.All(play.Area.Grid.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Block", StringComparison.Ordinal)),
            b => Assert.Null(b.GameObject.GetComponent<MeshRenderer>()));
        Assert.Equal(16, Opacities(play).Length);
        // Faded in as the level began: the last step may pass the top by one frame's worth.
        Assert.All(Opacities(play), a => Assert.InRange(a, PlayArea.GridOpacity, PlayArea.GridOpacity + 0.05f));
    }

    [Fact]
    public void The_lines_fade_away_for_the_walk_and_come_back_after_a_failed_one()
    {
        // Meadow_1 with its gap left open: the walk fails and the game goes back to preparation.
        using var play = new PlayFixture("Meadow_1");
        var host = play.Host;
        host.RunFrames(30);
        var goal = play.Screen(play.Level.Goal!.Transform.Position);
        host.BeginTouch(0, goal);
        host.Step();
        host.EndTouch(0, goal);
        Assert.Equal(GameMode.States.Resolve, play.State);
        host.RunFrames(play.Frames(0.5f));
        Assert.Equal(GameMode.States.Resolve, play.State);
        Assert.All(Opacities(play), a => Assert.True(a <= 0f, $"a line still at {a} while the bear walks"));

        Assert.True(host.RunUntil(() => play.State == GameMode.States.Preparation, play.Frames(30f)), "the failed walk never ended");
        host.RunFrames(play.Frames(0.5f));
        Assert.All(Opacities(play), a => Assert.InRange(a, PlayArea.GridOpacity, PlayArea.GridOpacity + 0.05f));
    }
}
