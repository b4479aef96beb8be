namespace Nerimo.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Details for finding a fault; kept in memory, not printed unless asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
