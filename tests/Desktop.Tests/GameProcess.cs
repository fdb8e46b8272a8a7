using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The real program started from the build output under the test display, with its log lines
/// collected, its window found through xdotool, and the whole process tree ended on disposal.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (gate) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gate) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string WindowId { get; private set; } = "";
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public static GameProcess Start(params string[] args) => Start(null, args);

    public static GameProcess Start(IDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Blockwalk.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["BLOCKWALK_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "blockwalk-desktop-test-" + Guid.NewGuid().ToString("N"));
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new GameProcess(Process.Start(psi)!);
    }

    /// <summary>Waits for a log line matching the pattern; its match, or a failure naming what was seen.</summary>
    public Match WaitForLine(string pattern, int timeoutMs = 30000)
    {
        var re = new Regex(pattern);
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            foreach (var l in Lines)
            {
                var m = re.Match(l);
                if (m.Success) return m;
            }
            if (process.HasExited)
            {
                process.WaitForExit();
                foreach (var l in Lines)
                {
                    var m = re.Match(l);
                    if (m.Success) return m;
                }
                break;
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"No line matching '{pattern}' within {timeoutMs} ms (exited: {process.HasExited}). Output:\n" + string.Join("\n", Lines.TakeLast(40)));
    }

    public bool WaitForExit(int timeoutMs) => process.WaitForExit(timeoutMs);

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
    }
}
