/*
 * Checks two properties of a run: its systems keep one fixed order whichever is used first, and
 * registered reset actions fire at the right moments. The order test touches one system through
 * its static accessor, runs frames and compares the list of types. The reset test uses a static
 * flag that a registered action clears, and watches it across two overlapping hosts.
 */
namespace Blockwalk.Engine.Tests.Core;

/// <summary>The engine systems a run makes, their order, and the run-wide reset between runs.</summary>
public class RuntimeSystemsTests
{
    /// <summary>
    /// The expected order, compared element by element: adding or moving a system in the runtime
    /// means changing this list.
    /// </summary>
    private static readonly Type[] FrameOrder =
    {
        typeof(PhysicsWorld2D), typeof(UIEventSystem), typeof(AudioSystem), typeof(AnimationSystem), typeof(Downloader), typeof(CameraRegistry),
    };

    public static TheoryData<string> FirstTouched() => new() { "animation", "downloads", "interface", "physics", "audio", "none" };

    [Theory]
    [MemberData(nameof(FirstTouched))]
    public void Systems_run_in_one_order_whichever_a_scene_touches_first(string first)
    {
        using var host = new HeadlessHost().Enter();
        // The access happens before the first frame, when a system created on demand would have
        // come first in the list. "none" falls to the default arm and touches no system.
        object touched = first switch
        {
            "animation" => AnimationSystem.Current,
            "downloads" => Downloader.Current,
            "interface" => UIEventSystem.Current,
            "physics" => PhysicsWorld2D.Current,
            "audio" => AudioSystem.Current,
            _ => host.Runtime,
        };
        Assert.NotNull(touched);
        host.RunFrames(2);
        Assert.Equal(FrameOrder, host.Runtime.Systems.Select(s => s.GetType()));
        // The accessors only look the run's systems up.
        Assert.Same(host.Runtime.Physics, PhysicsWorld2D.Current);
        Assert.Same(host.Runtime.Interface, UIEventSystem.Current);
        Assert.Same(host.Runtime.Audio, AudioSystem.Current);
        Assert.Same(host.Runtime.Animation, AnimationSystem.Current);
        Assert.Same(host.Runtime.Downloads, Downloader.Current);
    }

    private static bool dirty;
    /// <summary>
    /// Kept in a field so that both registrations pass the same delegate.
    /// </summary>
    private static readonly Action Clean = static () => dirty = false;

    [Fact]
    public void Run_wide_state_is_reset_when_a_run_starts_and_when_the_newest_run_ends()
    {
        RunWideState.Register(Clean);
        RunWideState.Register(Clean); // once only: a second registration changes nothing

        // The flag is set again before each step, so a false afterwards proves that this step did
        // the reset.
        dirty = true;
        var first = new HeadlessHost();
        Assert.False(dirty);

        dirty = true;
        var second = new HeadlessHost();
        Assert.False(dirty);

        dirty = true;
        first.Dispose();
        Assert.True(dirty); // an older run ending leaves the newer one's state alone

        // The second host is the newest, so its end resets the state.
        second.Dispose();
        Assert.False(dirty);
    }
}
