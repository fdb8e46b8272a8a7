namespace Blockwalk.Engine;

/// <summary>
/// Keeps every log line of a run so tests (and the debug overlay) can read them back in order; on the
/// desktop it also writes each line to the run's log file and echoes it to the console (debug lines
/// only when verbose).
/// </summary>
public sealed class LogSink
{
    private readonly List<LogEntry> lines = new();
    private readonly object gate = new();
    private StreamWriter? file;

    /// <summary>Echo each line to the console as it arrives (the desktop host turns this on).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Echo debug lines too (the program's --verbose).</summary>
    public bool Verbose { get; set; }

    /// <summary>
    /// Developer (debug) lines are kept, written to the file and echoed when verbose; when off they are dropped as
    /// they arrive, and those who make such lines ask <see cref="Log.DebugEnabled"/> first and make none.
    /// </summary>
    public bool DeveloperLines { get; set; } = true;

    /// <summary>
    /// The most lines kept in memory (0: all of them). A long run that writes its lines to a file keeps only its
    /// latest ones: each level says a few dozen, and a day of play would otherwise keep them all.
    /// </summary>
    public int MaxKeptLines { get; set; }

    /// <summary>The file every line goes to, when one is open.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? LineWritten;

    public IReadOnlyList<LogEntry> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
    public IEnumerable<string> Debugs => Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Text);

    /// <summary>
    /// Starts writing every line, from now on, to <paramref name="path"/> (the previous run's file is kept
    /// beside it with ".1" added). False, with the reason on the log, when the file cannot be made.
    /// </summary>
    public bool OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            lock (gate)
            {
                file?.Dispose();
                file = writer;
                FilePath = path;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"The log file {path} cannot be written ({e.Message}): the log stays on the console");
            return false;
        }
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Debug && !DeveloperLines) return;
        var entry = new LogEntry(level, text);
        lock (gate)
        {
            lines.Add(entry);
            // The oldest quarter goes at once, so that trimming costs little per line.
            if (MaxKeptLines > 0 && lines.Count > MaxKeptLines) lines.RemoveRange(0, lines.Count - MaxKeptLines * 3 / 4);
            if (file is not null)
            {
                try { file.WriteLine(FileLine(entry)); }
                catch (IOException) { } // a full disk loses log lines, never the game
            }
        }
        if (EchoToConsole && (level != LogLevel.Debug || Verbose))
        {
            if (level is LogLevel.Info or LogLevel.Debug) Console.Out.WriteLine(entry.ToString());
            else Console.Error.WriteLine(entry.ToString());
        }
        LineWritten?.Invoke(entry);
    }

    // The file's line is put together in a kept buffer: a line written during play makes no string of its own.
    private char[] lineBuffer = new char[256];

    private ReadOnlySpan<char> FileLine(in LogEntry entry)
    {
        var marker = LogEntry.Marker(entry.Level);
        int length = marker.Length + entry.Text.Length;
        if (lineBuffer.Length < length) lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
        marker.CopyTo(lineBuffer);
        entry.Text.CopyTo(0, lineBuffer, marker.Length, entry.Text.Length);
        return lineBuffer.AsSpan(0, length);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more lines kept in memory, so that lines announced ahead (the points of a
    /// walk) are kept as they come without the store growing then.
    /// </summary>
    public void Reserve(int count)
    {
        lock (gate) lines.EnsureCapacity(lines.Count + count);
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

    /// <summary>Closes the log file (the lines kept in memory stay).</summary>
    public void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }
}
