using System.Globalization;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The real program started from the build output under the test display, in a data folder of its own.
/// What a user sees on the console is <see cref="Lines"/>; the game's own log file, with every line
/// (developer lines included), is <see cref="LogLines"/>, and that is what the waits read. Its window is
/// found through xdotool, points of the game's picture map to the display through the host's own
/// letterbox fit, and the whole process tree ends on disposal.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> console = new();
    private readonly List<string> log = new();
    private readonly object gate = new();
    private readonly string dataDir;
    private readonly string logPath;
    private long logOffset;
    private readonly StringBuilder partial = new();

    private GameProcess(Process process, string dataDir, string logDir)
    {
        this.process = process;
        this.dataDir = dataDir;
        logPath = Path.Combine(logDir, BlockwalkApp.LogFileName);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (gate) console.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gate) console.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string WindowId { get; private set; } = "";
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>What the program printed on its console (standard output and error).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return console.ToArray(); }
    }

    /// <summary>The lines of the game's log file so far, as the game wrote them (debug lines without their marker).</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (gate)
            {
                ReadLog();
                return log.ToArray();
            }
        }
    }

    public static GameProcess Start(params string[] args) => Start(null, args);

    public static GameProcess Start(IDictionary<string, string>? environment, params string[] args) =>
        StartIn(AppContext.BaseDirectory, environment, args);

    /// <summary>The program started from <paramref name="workingDirectory"/> as its current folder.</summary>
    public static GameProcess StartIn(string workingDirectory, IDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Blockwalk.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var dataDir = Path.Combine(Path.GetTempPath(), "blockwalk-desktop-test-" + Guid.NewGuid().ToString("N"));
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["BLOCKWALK_DATA_DIR"] = dataDir;
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new GameProcess(Process.Start(psi)!, dataDir, psi.Environment["BLOCKWALK_DATA_DIR"] is { Length: > 0 } given ? given : dataDir);
    }

    private void ReadLog()
    {
        if (!File.Exists(logPath)) return;
        using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length < logOffset) logOffset = 0;
        stream.Seek(logOffset, SeekOrigin.Begin);
        var buffer = new byte[stream.Length - logOffset];
        int read = stream.Read(buffer, 0, buffer.Length);
        logOffset += read;
        partial.Append(Encoding.UTF8.GetString(buffer, 0, read));
        // Only whole lines: the game may be writing the next one.
        var text = partial.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        foreach (var line in text[..end].Split('\n'))
        {
            var l = line.TrimEnd('\r');
            log.Add(l.StartsWith("[debug] ", StringComparison.Ordinal) ? l["[debug] ".Length..] : l);
        }
        partial.Clear().Append(text[(end + 1)..]);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, polling; fails naming <paramref name="what"/> and the last lines.</summary>
    public void WaitUntil(Func<bool> condition, string what, int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return;
            if (process.HasExited)
            {
                process.WaitForExit();
                if (condition()) return;
                break;
            }
            Thread.Sleep(50);
        }
        throw TimedOut(what);
    }

    // The sound library's probing chatter says nothing about a wait: the game's own lines are what tell why.
    private Xunit.Sdk.XunitException TimedOut(string what) =>
        new($"Timed out waiting for {what} (exited: {process.HasExited}). Log:\n" + string.Join("\n", LogLines.Where(l => !l.StartsWith("ALSA: ", StringComparison.Ordinal)).TakeLast(40)) + "\nConsole:\n" + string.Join("\n", Lines.TakeLast(20)));

    /// <summary>Waits for a log line matching the pattern and returns its match.</summary>
    public Match WaitForLine(string pattern, int timeoutMs = 30000)
    {
        var re = new Regex(pattern);
        Match? found = null;
        WaitUntil(() =>
        {
            foreach (var l in LogLines)
            {
                var m = re.Match(l);
                if (m.Success) { found = m; return true; }
            }
            return false;
        }, $"a line matching '{pattern}'", timeoutMs);
        return found!;
    }

    /// <summary>The log's lines of one kind from line <paramref name="from"/> on, read back, in the order the game wrote them.</summary>
    public IReadOnlyList<T> Said<T>(int from = 0) where T : class, IDeveloperLine<T> => Read<T>(LogLines.Skip(from)).ToList();

    private static IEnumerable<T> Read<T>(IEnumerable<string> lines) where T : class, IDeveloperLine<T>
    {
        foreach (var l in lines)
            if (T.TryParse(l, out var line)) yield return line;
    }

    /// <summary>How many lines of one kind the log holds that pass <paramref name="where"/>.</summary>
    public int Count<T>(Func<T, bool> where) where T : class, IDeveloperLine<T> => Said<T>().Count(where);

    /// <summary>How many times the log holds <paramref name="line"/>.</summary>
    public int Count<T>(T line) where T : class, IDeveloperLine<T> => Count<T>(l => l.Equals(line));

    /// <summary>Where in the log the first line of one kind that passes <paramref name="where"/> is, or -1.</summary>
    public int IndexOf<T>(Func<T, bool> where) where T : class, IDeveloperLine<T>
    {
        var lines = LogLines;
        for (int i = 0; i < lines.Count; i++)
            if (T.TryParse(lines[i], out var line) && where(line)) return i;
        return -1;
    }

    /// <summary>Waits until the log holds <paramref name="nth"/> lines of one kind that pass <paramref name="where"/>; the last of them.</summary>
    public T WaitFor<T>(Func<T, bool>? where = null, int timeoutMs = 30000, int nth = 1) where T : class, IDeveloperLine<T>
    {
        T? found = null;
        WaitUntil(() =>
        {
            var hits = Said<T>().Where(where ?? (_ => true)).Take(nth).ToList();
            if (hits.Count < nth) return false;
            found = hits[^1];
            return true;
        }, nth + " " + typeof(T).Name + (where is null ? "" : " of the kind asked"), timeoutMs);
        return found!;
    }

    /// <summary>Waits until the log holds <paramref name="line"/>.</summary>
    public T WaitFor<T>(T line, int timeoutMs = 30000) where T : class, IDeveloperLine<T>
    {
        WaitUntil(() => Said<T>().Contains(line), "the line '" + line + "'", timeoutMs);
        return line;
    }

    /// <summary>Waits until the log holds exactly <paramref name="line"/> (a line with nothing to take apart).</summary>
    public void WaitForExact(string line, int timeoutMs = 30000) => WaitUntil(() => LogLines.Contains(line), "the line '" + line + "'", timeoutMs);

    /// <summary>A point a line gave in the game's picture, as display coordinates (see the other overload).</summary>
    public (int X, int Y) ToDisplay(PicturePoint at, PictureSize picture) => ToDisplay(at.X, at.Y, picture.Width, picture.Height);

    /// <summary>
    /// Waits for a log line of the character's walk (its points, the state it ends in) while the walk goes on:
    /// it fails once no new line has come for <paramref name="quietMs"/>, or after <paramref name="limitMs"/>.
    /// Game time moves at most a tenth of a second a frame, so on a busy machine a walk takes longer in wall time
    /// than any fixed wait written for a quiet one; each of its points still writes a line.
    /// </summary>
    public T WaitForWalkLine<T>(Func<T, bool> where, int quietMs = 20000, int limitMs = 180000) where T : class, IDeveloperLine<T>
    {
        var sw = Stopwatch.StartNew();
        int seen = -1;
        long lastNews = 0;
        while (true)
        {
            var lines = LogLines;
            if (Read<T>(lines).FirstOrDefault(where) is { } found) return found;
            if (lines.Count != seen)
            {
                seen = lines.Count;
                lastNews = sw.ElapsedMilliseconds;
            }
            if (process.HasExited || sw.ElapsedMilliseconds - lastNews > quietMs || sw.ElapsedMilliseconds > limitMs)
            {
                if (process.HasExited) process.WaitForExit();
                // One last look, then the usual report.
                if (Read<T>(LogLines).FirstOrDefault(where) is { } late) return late;
                throw TimedOut($"a {typeof(T).Name} of the kind asked while the walk went on");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for <paramref name="line"/> while the walk goes on (see the other overload).</summary>
    public T WaitForWalkLine<T>(T line, int quietMs = 20000, int limitMs = 180000) where T : class, IDeveloperLine<T> =>
        WaitForWalkLine<T>(l => l.Equals(line), quietMs, limitMs);

    /// <summary>How many log lines contain <paramref name="text"/>.</summary>
    public int Count(string text) => LogLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public bool WaitForExit(int timeoutMs)
    {
        if (!process.WaitForExit(timeoutMs)) return false;
        // The timed wait does not wait for the console streams to be read to their end; this one does.
        process.WaitForExit();
        return true;
    }

    /// <summary>Finds the program's window (waiting for it to be mapped).</summary>
    public string FindWindow()
    {
        var output = X.Run("xdotool", $"search --sync --onlyvisible --pid {process.Id}", timeoutMs: 20000);
        WindowId = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
        return WindowId;
    }

    /// <summary>The window's position and size on the display.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var shell = X.Run("xdotool", $"getwindowgeometry --shell {WindowId}");
        int Get(string key) => int.Parse(Regex.Match(shell, key + "=(\\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>
    /// A point of the game's picture, in the screen coordinates the game logs (pixels, y downward, picture
    /// of <paramref name="pictureW"/> x <paramref name="pictureH"/>), as display coordinates, through the
    /// same letterbox the window uses.
    /// </summary>
    public (int X, int Y) ToDisplay(float px, float py, float pictureW, float pictureH)
    {
        var g = Geometry();
        var box = Letterbox.Fit(g.Width, g.Height);
        return ((int)(g.X + box.X + px / pictureW * box.Width), (int)(g.Y + box.Y + py / pictureH * box.Height));
    }

    /// <summary>A press and release at a display point, held a few frames as a finger would be.</summary>
    public static void Click(int x, int y)
    {
        X.MoveMouse(x, y);
        Thread.Sleep(100);
        X.Run("xdotool", "mousedown 1");
        Thread.Sleep(150);
        X.Run("xdotool", "mouseup 1");
    }

    /// <summary>
    /// Carries the first piece of the strip with the mouse from <paramref name="from"/> (a point of the piece) to
    /// <paramref name="to"/>, and lets go once the game says the piece is over cell (<paramref name="column"/>,
    /// <paramref name="line"/>); <paramref name="whileHeld"/> runs just before the release. The pointer moves
    /// on only once the game has seen the press: a busy machine draws a frame in a third of a second or more, and
    /// a press it first sees with the pointer already gone misses the piece; a piece let go before it has grown
    /// back, or before it has caught up with the pointer, is no drop at all.
    /// </summary>
    public void DragFirstPiece((int X, int Y) from, (int X, int Y) to, int column, int line, Action? whileHeld = null)
    {
        X.MoveMouse(from.X, from.Y);
        Thread.Sleep(100);
        int mark = LogLines.Count;
        X.Run("xdotool", "mousedown 1");
        var pressed = new PieceStatusLine(0, Blockwalk.Game.Core.PuzzlePieceDrag.Estatut.ClickingFromGarbage);
        WaitUntil(() => Said<PieceStatusLine>(mark).Contains(pressed), "the game to see the press on the piece");
        for (int i = 1; i <= 12; i++)
        {
            X.MoveMouse(from.X + (to.X - from.X) * i / 12, from.Y + (to.Y - from.Y) * i / 12);
            Thread.Sleep(40);
        }
        var over = new PieceCellLine(0, (column, line));
        WaitUntil(() => Said<PieceCellLine>(mark).LastOrDefault(l => l.Piece == 0) == over, "the held piece over cell " + column + "," + line);
        whileHeld?.Invoke();
        X.Run("xdotool", "mouseup 1");
    }

    /// <summary>Types keys into the window: pointer on it and focus given (there is no window manager to do it).</summary>
    public void Keys(string keys)
    {
        if (process.HasExited)
            throw new Xunit.Sdk.XunitException($"The game had ended before the keys '{keys}'. Log:\n" + string.Join("\n", LogLines.TakeLast(30)));
        try
        {
            var g = Geometry();
            X.MoveMouse(g.X + g.Width / 2, g.Y + 10);
            X.Run("xdotool", $"windowfocus --sync {WindowId}");
            Thread.Sleep(100);
            X.Run("xdotool", $"key {keys}");
        }
        catch (Exception e) when (process.WaitForExit(2000))
        {
            // The window went while the keys were on their way: what the game did last says why.
            throw new Xunit.Sdk.XunitException($"The game ended while the keys '{keys}' were sent ({e.Message.Split('\n')[0]}). Log:\n" + string.Join("\n", LogLines.TakeLast(30)));
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
