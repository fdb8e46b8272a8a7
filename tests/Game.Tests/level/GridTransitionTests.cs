/*
 * Checks that GridTransition fades the grid lines when the game goes from one chosen state to
 * another. Lines builds a parent with two children, one of them without a renderer, and lets a
 * frame pass; the tests then drive the fade with GameMode.ChangeState and count frames.
 * ChangeState acts at once, so the component's Enabled flag is checked without a Step, while the
 * opacity during a fade moves frame by frame. At 0.1 s a frame and speed 2, a frame changes it by
 * 0.2.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Tests.Level;

public class GridTransitionTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly GameMode mode;

    public GridTransitionTests()
    {
        host.Enter();
        mode = new GameObject("GameMode").AddComponent<GameMode>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the transition and the renderer of its first child. The second child has no
    /// renderer, so the fade has to cope with an empty place in its material array.
    /// </summary>
    private (GridTransition, MeshRenderer) Lines(bool display)
    {
        var go = new GameObject("Lines");
        var line = new GameObject("horizontal_0", go.Transform);
        var renderer = line.AddComponent<MeshRenderer>();
        _ = new GameObject("no renderer", go.Transform);
        var t = go.AddComponent<GridTransition>();
        t.fromThisState = GameMode.States.EnterAnimation;
        t.toThisState = GameMode.States.Preparation;
        t.speed = 2;
        t.transparencyMax = 0.5f;
        t.display = display;
        // The settings are in place before this first frame. After it the component is expected to
        // be disabled until a matching state change arrives.
        host.Step();
        return (t, renderer);
    }

    [Fact]
    public void Fades_in_from_its_own_previous_state_and_stops_one_step_past_the_top()
    {
        var (t, r) = Lines(display: true);
        Assert.False(t.Enabled);
        mode.ChangeState(GameMode.States.EnterAnimation);
        mode.ChangeState(GameMode.States.Preparation);
        Assert.True(t.Enabled);
        // The array keeps one place per child, so its indexes match the children and the child
        // without a renderer leaves null at 1.
        Assert.Equal(2, t.mat!.Length);
        Assert.Null(t.mat[1]);
        host.Step();
        // The first frame paints the starting value before it is raised; the first visible change,
        // 0 + 2 × 0.1 = 0.2, comes a frame later.
        Assert.Equal(0f, r.Material.Color.a, 4);
        host.Step();
        Assert.Equal(0.2f, r.Material.Color.a, 4);
        host.RunFrames(3); // 0.4, then 0.6: the frame that sees 0.6 ≥ 0.5 still paints it
        Assert.Equal(0.6f, r.Material.Color.a, 4);
        Assert.False(t.Enabled);
        host.Step();
        Assert.Equal(0.6f, r.Material.Color.a, 4);
    }

    [Fact]
    public void Fades_out_from_the_maximum()
    {
        var (t, r) = Lines(display: false);
        mode.ChangeState(GameMode.States.EnterAnimation);
        mode.ChangeState(GameMode.States.Preparation);
        host.Step();
        Assert.Equal(0.5f, r.Material.Color.a, 4);
        // After 0.5 the values go 0.3, 0.1, −0.1, so the end is passed within these four frames.
        host.RunFrames(4);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void Entered_from_another_state_it_switches_itself_off_and_changes_no_colour()
    {
        var (t, r) = Lines(display: true);
        var before = r.Material.Color;
        // The target state is right but the state before it is Resolve, not EnterAnimation. The
        // materials are then not collected, which is why mat stays null.
        mode.ChangeState(GameMode.States.Resolve);
        mode.ChangeState(GameMode.States.Preparation);
        Assert.False(t.Enabled);
        Assert.Null(t.mat);
        host.RunFrames(3);
        Assert.Equal(before, r.Material.Color);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Left_before_its_end_the_lines_take_their_end_opacity(bool display, float end)
    {
        var (t, r) = Lines(display);
        mode.ChangeState(GameMode.States.EnterAnimation);
        mode.ChangeState(GameMode.States.Preparation);
        // Two frames leave the fade halfway: 0.2 on the way in, 0.3 on the way out. Neither is an
        // end value, so the check after the state change proves that leaving the state sets the
        // opacity.
        host.RunFrames(2);
        Assert.True(t.Enabled);
        Assert.NotEqual(end, r.Material.Color.a);
        // A piece dropped while the lines come back: the game leaves preparation for the gravity check.
        mode.ChangeState(GameMode.States.Gravity);
        // No frame is stepped in between, so the end opacity must be written by the state change
        // itself.
        Assert.False(t.Enabled);
        Assert.Equal(end, r.Material.Color.a, 4);
    }
}
