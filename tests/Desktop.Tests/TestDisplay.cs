using System.Diagnostics;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The X display the tests draw on: $DISPLAY when set (test.sh starts Xvfb), else a private Xvfb
/// started on first use and stopped when the test run ends.
/// </summary>
public static class TestDisplay
{
    private static readonly Lazy<string> Display = new(Open);
    private static Process? xvfb;

    public static string Name => Display.Value;

    private static string Open()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return env;
        const string name = ":96";
        xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{name} -screen 0 1920x1080x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb?.Kill(); } catch (InvalidOperationException) { } };
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000)
        {
            using var probe = Process.Start(new ProcessStartInfo("xdpyinfo", $"-display {name}") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
            probe.WaitForExit();
            if (probe.ExitCode == 0) return name;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("Xvfb did not start on " + name);
    }
}
