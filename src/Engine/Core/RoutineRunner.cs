/*
 * Drives coroutines as stacks of enumerators, where the top one runs and a nested one must end
 * before its parent goes on. Start runs a body at once up to its first wait; later passes of Run,
 * at the frame or physics point, pick the routines whose wait belongs to that point and hand them
 * to Advance. Stopping only marks a routine, and Run drops the marked ones from the list when its
 * pass ends.
 */
using System.Collections;

namespace Blockwalk.Engine;

/// <summary>Resumes the scene's routines at the two points of the frame where they may continue.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> snapshot = new();
    private readonly EngineClock clock;

    public RoutineRunner(EngineClock clock) => this.clock = clock;

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator body)
    {
        var co = new Coroutine(owner, body);
        // Listed before its first section runs, so a body that stops its owner's routines right
        // away also stops itself.
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        // Marked rather than removed, because StopAll calls this while enumerating the running
        // list.
        co.IsFinished = true;
        co.stack.Clear();
    }

    public void StopAll(Component owner)
    {
        foreach (var co in running)
            if (ReferenceEquals(co.owner, owner)) Stop(co);
    }

    /// <summary>Frame point: resume every routine whose wait is over (not those waiting for a physics step).</summary>
    public void RunFrame() => Run(physics: false);

    /// <summary>Physics point: resume routines that wait for a physics step.</summary>
    public void RunAfterPhysicsStep() => Run(physics: true);

    private void Run(bool physics)
    {
        // A resumed body may call Start and append to the running list, which would break a
        // foreach over it, so the pass walks a copy.
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsFinished) continue;
            if (!co.owner.gameObject.IsLiveHierarchy || co.owner.IsDestroyed)
            {
                Stop(co);
                continue;
            }
            if (physics != co.waitsPhysics) continue;
            if (!Ready(co)) continue;
            Advance(co);
        }
        running.RemoveAll(static c => c.IsFinished);
    }

    private bool Ready(Coroutine co) => co.wait switch
    {
        null => true,
        WaitForSeconds => clock.Time >= co.resumeAt,
        WaitUntil w => w.Condition(),
        IAsyncOperation op => op.IsDone,
        Coroutine other => other.IsFinished,
        WaitForPhysicsStep => true,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        co.wait = null;
        co.waitsPhysics = false;
        while (co.stack.Count > 0 && !co.IsFinished)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"A routine of {co.owner.GetType().Name} on '{co.owner.gameObject.Name}' failed: {e}");
                Stop(co);
                return;
            }
            // The routine may have stopped itself (switched its object off, stopped all routines).
            if (co.IsFinished) return;
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    co.wait = s;
                    // A wait of 0.5 seconds yielded at time 10 gives 10.5, and the first frame
                    // pass at or after that time resumes the routine.
                    co.resumeAt = clock.Time + s.Seconds;
                    return;
                case WaitForPhysicsStep:
                    co.wait = y;
                    co.waitsPhysics = true;
                    return;
                case Coroutine other when other.IsFinished:
                    // Nothing is left to wait for, so the same body continues without losing a
                    // pass.
                    continue;
                default:
                    // A yielded null also lands here, and Ready accepts it at the next frame pass.
                    co.wait = y;
                    return;
            }
        }
        co.IsFinished = true;
    }
}
