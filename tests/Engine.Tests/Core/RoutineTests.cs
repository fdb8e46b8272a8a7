/*
 * Covers what a coroutine can yield and when it resumes: seconds, null, physics steps, operations,
 * conditions, nested iterators and other routines. Make builds a host with a fixed frame time and
 * an owner component; tests start local iterators on that owner and step frames by hand. Results
 * are exact counts or log entries, so the frame time given to Make decides the expected numbers.
 */
using System.Collections;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private sealed class Done : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The host is returned still entered, and the caller must dispose it, which the tests do with
    /// a using variable.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frame).Enter();
        var owner = new GameObject("owner").AddComponent<Host>();
        return (host, owner);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_waits_whole_seconds_of_game_time()
    {
        var (host, owner) = Make(0.1f);
        using var _ = host;
        var marks = new List<(string, double)>();
        IEnumerator Body()
        {
            marks.Add(("start", host.Runtime.Clock.Time));
            yield return new WaitForSeconds(0.25f);
            marks.Add(("after", host.Runtime.Clock.Time));
        }
        owner.StartCoroutine(Body());
        // The first mark is there before any frame has run, because StartCoroutine runs the body
        // up to its first yield.
        Assert.Single(marks);
        host.RunFrames(2); // t = 0.2
        Assert.Single(marks);
        host.Step(); // t = 0.3
        Assert.Equal(2, marks.Count);
        // The wait of 0.25 s ends between the frames at 0.2 and 0.3, so it resumes at 0.3. Five
        // decimals leave room for float rounding.
        Assert.Equal(0.3, marks[1].Item2, 5);
    }

    [Fact]
    public void Null_waits_one_frame_and_physics_waits_resume_after_each_step()
    {
        var (host, owner) = Make(0.04f); // two physics steps of 0.02 s per frame
        using var _ = host;
        int frames = 0, steps = 0;
        IEnumerator EachFrame() { while (true) { frames++; yield return null; } }
        // The wait comes before the count, so starting the routine adds nothing: 3 frames of 2
        // steps give 6.
        IEnumerator EachStep() { while (true) { yield return WaitForPhysicsStep.Instance; steps++; } }
        owner.StartCoroutine(EachFrame());
        owner.StartCoroutine(EachStep());
        host.RunFrames(3);
        Assert.Equal(4, frames); // once at start, then once per frame
        Assert.Equal(6, steps);
        Assert.Equal(6, host.Runtime.Clock.PhysicsStepCount);
    }

    [Fact]
    public void Waits_for_operations_conditions_nested_iterators_and_other_routines()
    {
        var (host, owner) = Make();
        using var _ = host;
        var op = new Done();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-end"); }
        IEnumerator Body()
        {
            yield return op;
            log.Add("op");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Inner();
            log.Add("nested");
        }
        var main = owner.StartCoroutine(Body());
        // Yielding the handle from StartCoroutine waits for that routine to finish, so "watcher"
        // must come after "nested".
        IEnumerator Watcher() { yield return main; log.Add("watcher"); }
        owner.StartCoroutine(Watcher());
        host.RunFrames(3);
        // Three frames pass with the operation unfinished, and the body has not moved past its
        // first yield.
        Assert.Empty(log);
        op.IsDone = true;
        host.Step();
        // In this frame the body goes on from the operation to the condition and waits there,
        // since flag is still false.
        Assert.Equal(new[] { "op" }, log);
        flag = true;
        host.RunFrames(3);
        Assert.Equal(new[] { "op", "flag", "inner", "inner-end", "nested", "watcher" }, log);
        Assert.True(main.IsFinished);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_switched_off_or_destroyed()
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Tick());
        host.Step();
        owner.GameObject.SetActive(false);
        // Read after switching off. Switching the object on again must not revive the routine, so
        // the count stays here through six more frames.
        int at = ticks;
        host.RunFrames(3);
        owner.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(at, ticks);

        owner.StartCoroutine(Tick());
        EngineObject.Destroy(owner.GameObject);
        // Destruction happens at the end of this frame, and the routine may still tick before it,
        // so the count is read afterwards.
        host.Step();
        at = ticks;
        host.RunFrames(3);
        Assert.Equal(at, ticks);
    }
}
