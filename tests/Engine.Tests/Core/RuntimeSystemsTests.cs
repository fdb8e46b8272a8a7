/*
 * Checks that a run has a fixed list of systems in a fixed order, and that state asked for through
 * Local belongs to one run. Each test enters a headless host, which makes its run current, so the
 * static accessors answer for that run.
 */
namespace Blockwalk.Engine.Tests.Core;

/// <summary>The engine systems a run makes, their order, and the state each run keeps for itself.</summary>
public class RuntimeSystemsTests
{
    /// <summary>
    /// Compared by exact type and position, so adding, removing or moving a system means changing
    /// this list too.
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
        // Touches one system before any frame has run, to show that the first use does not decide
        // the order; "none" falls through to the runtime and touches no system.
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

    private sealed class Counter
    {
        public int Count;
    }

    [Fact]
    public void A_runs_own_state_is_made_at_the_first_ask_and_never_seen_by_another_run()
    {
        using var first = new HeadlessHost().Enter();
        first.Runtime.Local<Counter>().Count = 2;
        Assert.Same(first.Runtime.Local<Counter>(), first.Runtime.Local<Counter>());

        using var second = new HeadlessHost().Enter();
        // A count of 0 shows a fresh object, as the first run's already holds 2.
        Assert.Equal(0, second.Runtime.Local<Counter>().Count);
        second.Runtime.Local<Counter>().Count = 5;
        Assert.Equal(2, first.Runtime.Local<Counter>().Count);
    }
}
