namespace Blockwalk.Engine;

/// <summary>The engine log: error, warning, plain and debug lines, written to the running game's sink.</summary>
public static class Log
{
    [RunFree("where a thread with no run of its own writes: the console")]
    private static readonly LogSink Fallback = new() { EchoToConsole = true };

    /// <summary>The sink of the running game, or a console sink when no game runs (tools, early start-up).</summary>
    public static LogSink Sink => GameRuntime.CurrentOrNull?.Log ?? Fallback;

    public static void Info(string text) => Sink.Write(LogLevel.Info, text);
    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);
    public static void Error(string text) => Sink.Write(LogLevel.Error, text);

    /// <summary>A line for developers and tests only: kept in the log, shown on the console only when verbose.</summary>
    public static void Debug(string text) => Sink.Write(LogLevel.Debug, text);

    /// <summary>Whether developer lines are kept: a line that costs something to put together is only made when they are.</summary>
    public static bool DebugEnabled => Sink.DeveloperLines;
}
