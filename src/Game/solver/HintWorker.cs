using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>
/// Works hints out on one thread of its own, so that no frame waits for the solver. The thread makes the
/// level's <see cref="HintPlanner"/> (its board and its replay are headless runs of that thread), uses it, and
/// disposes of it; nothing else touches them. The main thread hands in requests and polls
/// <see cref="TryTake"/> once a frame; a newer request cancels and replaces an older one, so only the answer to
/// the newest request ever comes back.
/// </summary>
public sealed class HintWorker : IDisposable
{
    private readonly object gate = new();
    private readonly Thread thread;
    private (LevelData Level, string Name)? wanted;
    // The newest request's pieces, copied in under the lock; the worker copies them out into its own list. Both
    // are kept, so that a request costs the frame that makes it no allocation.
    private readonly List<(int Entry, int X, int Y)> asked = new(16);
    private int waiting = -1;
    private CancellationTokenSource? running;
    // Whether what runs is a request (not the level's first way worked out ahead, which a request only waits for).
    private bool runningRequest;
    private HintAnswer? answer;
    private int newest;
    private bool stopping;

    public HintWorker()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Hints" };
        thread.Start();
    }

    /// <summary>Whether a request is waiting or being worked out.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return waiting >= 0 || running is not null;
        }
    }

    /// <summary>
    /// The level being played: its planner is made on the worker at once and works out its first way that wins
    /// ahead of any request, which makes the hints along it free. A request for another level waits for this.
    /// </summary>
    public void Prepare(LevelData level, string name)
    {
        lock (gate)
        {
            if (wanted is { } w && ReferenceEquals(w.Level, level) && w.Name == name) return;
            wanted = (level, name);
            Drop(warmUpToo: true);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>No level is played any more: the planner (a whole level of its own) is let go on the worker.</summary>
    public void Unload()
    {
        lock (gate)
        {
            wanted = null;
            Drop(warmUpToo: true);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Asks for the hint for these pieces on the grid of the prepared level; the id of the request.</summary>
    public int Ask(IReadOnlyList<(int Entry, int X, int Y)> onGrid)
    {
        lock (gate)
        {
            Drop();
            asked.Clear();
            for (int i = 0; i < onGrid.Count; i++) asked.Add(onGrid[i]);
            waiting = ++newest;
            Monitor.PulseAll(gate);
            return newest;
        }
    }

    /// <summary>Forgets what was asked: a request waiting, one being worked out, an answer not yet taken.</summary>
    public void Cancel()
    {
        lock (gate)
        {
            Drop();
            newest++;
        }
    }

    /// <summary>The answer to the newest request, once it is there (polled once a frame).</summary>
    public bool TryTake(out HintAnswer taken)
    {
        lock (gate)
        {
            taken = answer!;
            answer = null;
            return taken is not null;
        }
    }

    // A newer request stops an older one; the first way worked out ahead is what the next request needs, so only a
    // new level, letting the level go, or the end stops that.
    private void Drop(bool warmUpToo = false)
    {
        waiting = -1;
        answer = null;
        if (runningRequest || warmUpToo) running?.Cancel();
    }

    private void Loop()
    {
        HintPlanner? planner = null;
        var onGrid = new List<(int Entry, int X, int Y)>(16);
        try
        {
            while (true)
            {
                int job;
                (LevelData Level, string Name)? level;
                CancellationTokenSource cancel;
                lock (gate)
                {
                    while (!stopping && waiting < 0 && (wanted is null ? planner is null : Matches(planner, wanted.Value)))
                        Monitor.Wait(gate);
                    if (stopping) return;
                    job = waiting;
                    waiting = -1;
                    onGrid.Clear();
                    onGrid.AddRange(asked);
                    level = wanted;
                    cancel = running = new CancellationTokenSource();
                    runningRequest = job >= 0;
                }
                HintAnswer? result = null;
                try
                {
                    if (level is null || !Matches(planner, level.Value))
                    {
                        planner?.Dispose();
                        planner = null;
                    }
                    if (level is { } l && planner is null)
                    {
                        planner = new HintPlanner(l.Level, l.Name);
                        planner.FirstWay(cancel.Token);
                    }
                    if (job >= 0) result = new HintAnswer(job, planner?.Next(onGrid, cancel.Token), null);
                }
                catch (OperationCanceledException)
                {
                }
                catch (Exception e)
                {
                    if (job >= 0) result = new HintAnswer(job, null, e.GetBaseException().Message);
                    // A planner that failed is made again for the next request.
                    planner?.Dispose();
                    planner = null;
                }
                lock (gate)
                {
                    running = null;
                    if (result is not null && result.Request == newest && !cancel.IsCancellationRequested) answer = result;
                    cancel.Dispose();
                }
            }
        }
        finally
        {
            planner?.Dispose();
        }
    }

    private static bool Matches(HintPlanner? planner, (LevelData Level, string Name) level) =>
        planner is not null && ReferenceEquals(planner.Level, level.Level) && planner.LevelName == level.Name;

    /// <summary>Stops the thread (after the arrangement it is on) and disposes of its planner there.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Drop(warmUpToo: true);
            Monitor.PulseAll(gate);
        }
        thread.Join();
    }
}
