namespace Blockwalk.Engine;

/// <summary>
/// The one place where state that outlives a scene (static singletons, locks, counters) is put back
/// to its start: every registered reset runs when a run starts and again when it ends, so nothing of
/// one run (a test host, a window) reaches the next.
/// </summary>
public static class RunWideState
{
    private static readonly List<Action> resets = new();
    private static readonly object gate = new();

    /// <summary>Adds a reset (once; registering the same method again changes nothing).</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
        {
            if (!resets.Contains(reset)) resets.Add(reset);
        }
    }

    /// <summary>Runs every reset in the order they were registered.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (gate) all = resets.ToArray();
        foreach (var reset in all) reset();
    }
}
