using System.Diagnostics;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The X display the tests draw on: $DISPLAY when it answers (test.sh starts Xvfb), else a private
/// Xvfb on a free display number, started on first use and stopped when the test run ends.
/// </summary>
public static class TestDisplay
{
    private static readonly Lazy<string> Display = new(Open);
    private static Process? xvfb;

    public static string Name => Display.Value;

    private static bool Works(string name)
    {
        using var probe = Process.Start(new ProcessStartInfo("xdpyinfo", $"-display {name}") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    private static string Open()
    {
        // A display given but not answering (another run's Xvfb held its number) is replaced by our own.
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env) && Works(env)) return env;
        int number = Enumerable.Range(100, 100).First(n => !File.Exists($"/tmp/.X{n}-lock"));
        string name = ":" + number;
        // -noreset: without it the server resets when its last client leaves and refuses the next window meanwhile.
        xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{name} -screen 0 1920x1080x24 -nolisten tcp -noreset")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb?.Kill(); } catch (InvalidOperationException) { } };
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000)
        {
            if (Works(name)) return name;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("Xvfb did not start on " + name);
    }
}
