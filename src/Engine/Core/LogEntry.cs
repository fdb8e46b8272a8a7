namespace Blockwalk.Engine;

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => Level switch
    {
        LogLevel.Error => "[error] " + Text,
        LogLevel.Warning => "[warning] " + Text,
        LogLevel.Debug => "[debug] " + Text,
        _ => Text,
    };
}
