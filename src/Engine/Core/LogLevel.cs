namespace Blockwalk.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Lines for developers and tests (where things are on screen, what a scene did): the log file only, unless verbose.</summary>
    Debug,
}
