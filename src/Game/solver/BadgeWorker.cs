using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>
/// Judges levels for the editor's badge on one thread of its own, so that a search never holds up a frame. The
/// editor asks with a copy of the level at every change; a newer question stops the search of an older one,
/// whose answer is dropped. The editor takes the answer once a frame with <see cref="TryTake"/>. Everything the
/// search builds (its board, its replay, their runs) is made, used and thrown away on the worker's thread.
/// </summary>
public sealed class BadgeWorker : IDisposable
{
    private readonly object gate = new();
    private readonly Thread thread;
    private readonly Func<LevelData, string, Func<bool>, BadgeAnswer?> judge;
    private (LevelData Level, string Look, int Id)? asked;
    private (BadgeAnswer Answer, int Id)? answered;
    private int latest;
    private bool stopping;

    public BadgeWorker() : this(Remembering()) { }

    // The real judge, keeping the gravity check's verdicts between questions of one look; only the worker's thread
    // ever reads or writes them.
    private static Func<LevelData, string, Func<bool>, BadgeAnswer?> Remembering()
    {
        var byLook = new Dictionary<string, Dictionary<string, bool>>(StringComparer.Ordinal);
        return (level, look, cancelled) =>
        {
            if (!byLook.TryGetValue(look, out var judged)) byLook[look] = judged = new Dictionary<string, bool>(StringComparer.Ordinal);
            return WinBadge.Judge(level, look, cancelled, judged);
        };
    }

    /// <summary>A worker that answers with <paramref name="judge"/> (the real one is <see cref="WinBadge.Judge"/>).</summary>
    public BadgeWorker(Func<LevelData, string, Func<bool>, BadgeAnswer?> judge)
    {
        this.judge = judge;
        thread = new Thread(Run) { IsBackground = true, Name = "Badge" };
        thread.Start();
    }

    // The newest question whose answer was taken (or forgotten).
    private int settled;

    /// <summary>Whether the newest question's answer has not been taken yet.</summary>
    public bool Busy
    {
        get { lock (gate) return settled != latest; }
    }

    /// <summary>Asks about <paramref name="level"/>, which the worker keeps and nobody else may touch afterwards; returns the question's number.</summary>
    public int Ask(LevelData level, string look)
    {
        lock (gate)
        {
            int id = ++latest;
            asked = (level, look, id);
            answered = null;
            Monitor.PulseAll(gate);
            return id;
        }
    }

    /// <summary>Forgets every question asked: nothing is answered until the next one.</summary>
    public void Forget()
    {
        lock (gate)
        {
            settled = ++latest;
            asked = null;
            answered = null;
        }
    }

    /// <summary>The answer to the newest question, once, when it is ready.</summary>
    public bool TryTake(out BadgeAnswer answer, out int id)
    {
        lock (gate)
        {
            if (answered is { } a && a.Id == latest)
            {
                answered = null;
                settled = a.Id;
                (answer, id) = a;
                return true;
            }
        }
        answer = null!;
        id = 0;
        return false;
    }

    private bool Superseded(int id)
    {
        lock (gate) return stopping || id != latest;
    }

    private void Run()
    {
        while (true)
        {
            (LevelData Level, string Look, int Id) job;
            lock (gate)
            {
                while (asked is null && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                job = asked!.Value;
                asked = null;
            }
            BadgeAnswer? answer;
            try
            {
                answer = judge(job.Level, job.Look, () => Superseded(job.Id));
            }
            catch (Exception e)
            {
                // A fault in one search must not end the worker: the badge stays grey for that level, and the
                // editor writes the fault on its own log (this thread's run is the search's, not the game's).
                answer = new BadgeAnswer(BadgeVerdict.NotYet, 0, null, false, e.GetType().Name + ": " + e.Message);
            }
            lock (gate)
                if (answer is not null && job.Id == latest && !stopping) answered = (answer, job.Id);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        // A search stops at its next arrangement; a slow replay being built is left to end on its own.
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
