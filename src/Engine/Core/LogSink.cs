namespace Blockwalk.Engine;

/// <summary>Keeps every log line of a run so tests (and the debug overlay) can read them back in order.</summary>
public sealed class LogSink
{
    private readonly List<LogEntry> lines = new();
    private readonly object gate = new();

    /// <summary>Echo each line to the console as it arrives (the desktop host turns this on).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? LineWritten;

    public IReadOnlyList<LogEntry> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        lock (gate) lines.Add(entry);
        if (EchoToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(entry.ToString());
            else Console.Error.WriteLine(entry.ToString());
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>True when some line of the given level contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var l in lines)
                if ((level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
