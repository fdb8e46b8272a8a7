using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The X display a test draws on: an Xvfb of each test thread's own, started on the thread's first use and
/// kept for the tests that thread runs after it. Test classes run side by side, and a window test owns its
/// whole screen (the pointer, the keyboard's focus, the clipboard, the screenshot of the root window), so no two
/// running tests ever share one; the tests a thread runs come one after the other, as they did on one display.
/// </summary>
public static partial class TestDisplay
{
    [ThreadStatic]
    private static string? mine;

    private static readonly List<Process> Servers = new();

    static TestDisplay() => AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();

    public static string Name => mine ??= Open();

    private static bool Works(string name)
    {
        using var probe = Process.Start(new ProcessStartInfo("xdpyinfo", $"-display {name}") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    private static string Open()
    {
        // Xvfb picks a free number itself and says it once it listens, so parallel threads and other runs on the
        // machine never race for one. -noreset: without it the server resets when its last client leaves and
        // refuses the next window meanwhile. The shell around it stops the server when the test host is gone,
        // however it ended (a host killed outright runs no exit handler); both are in a session of their own, so
        // nothing sent to the terminal's jobs stops them and leaves a server behind.
        var psi = new ProcessStartInfo("setsid")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add("-c");
        // Told to stop (the run's end), the shell stops its server first.
        psi.ArgumentList.Add("x=; stop() { [ -n \"$x\" ] && kill $x 2>/dev/null; [ -n \"$x\" ] && kill -CONT $x 2>/dev/null; exit 0; }; trap stop TERM HUP INT; "
                             + "Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -noreset </dev/null 2>/dev/null & x=$!; "
                             + "while kill -0 \"$1\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1 & wait $!; done; stop");
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var server = Process.Start(psi)!;
        lock (Servers) Servers.Add(server);
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
            throw new InvalidOperationException("Xvfb did not start");
        string name = ":" + number.Result.Trim();
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000)
        {
            if (Works(name)) return name;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("Xvfb did not answer on " + name);
    }

    // A polite stop: the shell stops its server on it. A kill would end the shell first and leave the server behind.
    private static void StopAll()
    {
        lock (Servers)
        {
            foreach (var s in Servers)
            {
                try
                {
                    if (!s.HasExited) _ = Kill(s.Id, Terminate);
                }
                catch (InvalidOperationException) { }
            }
        }
    }

    private const int Terminate = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
