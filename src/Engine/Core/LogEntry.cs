namespace Blockwalk.Engine;

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => Marker(Level) + Text;

    /// <summary>What a line of the level starts with in the log file and on the console.</summary>
    internal static string Marker(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Debug => "[debug] ",
        _ => "",
    };
}
