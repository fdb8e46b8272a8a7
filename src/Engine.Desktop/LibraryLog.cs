using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// What the native libraries under the window would print on their own goes through the game's log
/// instead: raylib's trace log at warning and above (as warnings and errors), and the sound library's
/// probing chatter (ALSA, while the audio device is looked for) as debug lines of the log file.
/// One window per process, so one log receives them.
/// </summary>
public static unsafe class LibraryLog
{
    private static readonly object Gate = new();
    private static LogSink? sink;
    private static List<(LogLevel, string)>? held;
    // Set by the host only while raylib opens the window.
    private static Action<string>? windowFailed;

    /// <summary>Sends the libraries' messages to <paramref name="log"/> from now on (and those held for it).</summary>
    public static void Attach(LogSink log)
    {
        List<(LogLevel, string)>? waiting;
        lock (Gate)
        {
            sink = log;
            waiting = held;
            held = null;
        }
        if (waiting is not null)
            foreach (var (level, line) in waiting) log.Write(level, line);
        Route();
    }

    /// <summary>
    /// Keeps the libraries' messages until <see cref="Attach"/> names the run's log: the host rasterises fonts
    /// on a worker before the run's log is known, and raylib would otherwise print them on the console.
    /// </summary>
    public static void Hold()
    {
        lock (Gate)
        {
            sink = null;
            held = new List<(LogLevel, string)>();
        }
        // The sound card is looked for on a worker meanwhile: ALSA's chatter waits too.
        Route();
    }

    // raylib's and ALSA's messages come to us, wherever they go from here.
    private static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        QuietAlsa();
    }

    /// <summary>Stops routing to the log (its run is over); raylib then stays quiet below errors.</summary>
    public static void Detach(LogSink log)
    {
        lock (Gate)
            if (ReferenceEquals(sink, log)) sink = null;
    }

    // raylib calls back on whichever thread logs (the window's, or the worker rasterising fonts).
    private static void Deliver(LogLevel level, string line)
    {
        LogSink? log;
        lock (Gate)
        {
            log = sink;
            if (log is null)
            {
                held?.Add((level, line));
                return;
            }
        }
        log.Write(level, line);
    }

    /// <summary>
    /// Runs <paramref name="open"/> (raylib opening the window); a window-system failure reported meanwhile calls
    /// <paramref name="failed"/> with what went wrong, before raylib goes on. raylib 5.5 does not stop when its
    /// window system fails to start or to make the window: it draws through OpenGL functions it never loaded, or
    /// asks where a window that was never made stands, and the process dies of a segmentation fault. The host
    /// ends the program from <paramref name="failed"/> with a line saying why instead.
    /// </summary>
    public static void WhileOpeningWindow(Action open, Action<string> failed)
    {
        windowFailed = failed;
        try
        {
            open();
        }
        finally
        {
            windowFailed = null;
        }
    }

    // GLFW's error codes that mean the window system did not start or the window (with its OpenGL) was not made.
    private const int ApiUnavailable = 65542, VersionUnavailable = 65543, PlatformError = 65544, FormatUnavailable = 65545, PlatformUnavailable = 65550;
    private const string GlfwError = "GLFW: Error: ";

    /// <summary>Why the window cannot open, when a raylib message says it will not; null for every other message.</summary>
    public static string? WindowFailure(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)) return "the window system did not start";
        if (message.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal)) return "the window was not made";
        if (!message.StartsWith(GlfwError, StringComparison.Ordinal)) return null;
        // "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig"
        var rest = message[GlfwError.Length..];
        int space = rest.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0 || !int.TryParse(rest[..space], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)) return null;
        const string Description = "Description: ";
        int d = rest.IndexOf(Description, StringComparison.Ordinal);
        var what = d < 0 ? rest : rest[(d + Description.Length)..];
        return code switch
        {
            VersionUnavailable => what + " (the game needs OpenGL 3.3)",
            ApiUnavailable or FormatUnavailable or PlatformUnavailable => what,
            // Most platform errors are failures to make the window; a few are passing notes (a broken gamma ramp).
            PlatformError when what.Contains("Failed to create", StringComparison.Ordinal) || what.Contains("Failed to open", StringComparison.Ordinal) => what,
            _ => null,
        };
    }

    /// <summary>The level a raylib message gets in the game's log, and its text.</summary>
    public static (LogLevel Level, string Text) Classify(TraceLogLevel level, string message)
    {
        // A glyph drawn taller than the font's size (an accent over a descender) is still packed whole
        // into the atlas: nothing is wrong on screen, so it is a developer's note, not a warning.
        if (message.StartsWith("FONT: Character", StringComparison.Ordinal) && message.Contains("bigger than expected font size", StringComparison.Ordinal))
            return (LogLevel.Debug, "raylib: " + message);
        // The audio host says this in the game's own words right after ("No audio device found ...").
        if (message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal))
            return (LogLevel.Debug, "raylib: " + message);
        return (level >= TraceLogLevel.Error ? LogLevel.Error : level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Debug, "raylib: " + message);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var (lv, line) = Classify((TraceLogLevel)level, message);
            Deliver(lv, line);
            if (windowFailed is { } failed && WindowFailure(message) is string why) failed(why);
        }
        catch (Exception e)
        {
            // Nothing may escape into native code.
            try
            {
                Deliver(LogLevel.Debug, "raylib message unreadable: " + e.Message);
            }
            catch (Exception)
            {
                // Not even that one.
            }
        }
    }

    // ---- ALSA ----

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (SetAlsaErrorHandler(&OnAlsaMessage) != 0) Deliver(LogLevel.Debug, "ALSA kept its own error printer");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing of it can print either.
        }
    }

    // ALSA's handler is variadic; only the fixed arguments are read, which every C calling convention of Linux allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            Deliver(LogLevel.Debug, $"ALSA: {Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)} ({Marshal.PtrToStringUTF8((IntPtr)file)}:{line})");
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
