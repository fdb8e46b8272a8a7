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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        QuietAlsa();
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        // The sound card is looked for on a worker meanwhile: ALSA's chatter waits too.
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
            var (lv, line) = Classify((TraceLogLevel)level, Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)));
            Deliver(lv, line);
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
