using System.Diagnostics;

namespace Blockwalk.Desktop.Tests;

/// <summary>Runs X tools (xdotool, ImageMagick) against the test display with a time limit.</summary>
public static class X
{
    public static string Run(string tool, string args, int timeoutMs = 10000)
    {
        var psi = new ProcessStartInfo(tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = TestDisplay.Name;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new Xunit.Sdk.XunitException($"'{tool} {args}' did not finish within {timeoutMs} ms");
        }
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"'{tool} {args}' failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>
    /// Moves the pointer and waits until it is there. xdotool's --sync waits for a motion, so a move onto the
    /// point where the pointer already rests (the display keeps it between tests) would wait for ever, and a
    /// window that got no motion does not know where the pointer is: step off the point first.
    /// </summary>
    public static void MoveMouse(int x, int y)
    {
        var at = Run("xdotool", "getmouselocation --shell");
        if (at.Contains($"X={x}\n", StringComparison.Ordinal) && at.Contains($"Y={y}\n", StringComparison.Ordinal))
            Run("xdotool", $"mousemove --sync {x + 1} {y}");
        Run("xdotool", $"mousemove --sync {x} {y}");
    }

    /// <summary>
    /// Grabs the display until <paramref name="shows"/> holds of the picture or <paramref name="timeoutMs"/> has
    /// passed, and returns the last one: for a scene the game has said is at rest, whose frame may still be on
    /// its way to the display while a busy machine draws slowly.
    /// </summary>
    public static Blockwalk.Engine.Texture2D ScreenshotWhen(string name, Func<Blockwalk.Engine.Texture2D, bool> shows, int timeoutMs = 10000)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var shot = Screenshot(name);
            if (shows(shot) || sw.ElapsedMilliseconds > timeoutMs) return shot;
            Thread.Sleep(200);
        }
    }

    /// <summary>Grabs the whole display into a PNG under artifacts/screenshots and returns it decoded.</summary>
    public static Blockwalk.Engine.Texture2D Screenshot(string name)
    {
        var path = Path.Combine(Artifacts.Screenshots, name + ".png");
        Run("import", $"-window root -depth 8 PNG32:{path}", 20000);
        var tex = Blockwalk.Engine.Texture2D.FromPng(File.ReadAllBytes(path), out var error);
        return tex ?? throw new Xunit.Sdk.XunitException($"Screenshot {path} unreadable: {error}");
    }
}
