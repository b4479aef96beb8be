namespace Nerimo.Platform;

/// <summary>
/// The engine log: information, warning and error lines to the console and to an in-memory
/// sink that tests read. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object _lock = new();
    private static readonly List<LogEntry> _entries = new();

    /// <summary>Keep at most this many lines in memory; the oldest are dropped.</summary>
    public static int Capacity = 20000;

    /// <summary>Write lines to the console as well (off in tests to keep output readable).</summary>
    public static bool ToConsole = true;

    /// <summary>Lowest level printed to the console.</summary>
    public static LogLevel ConsoleLevel = LogLevel.Info;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // A password in an address (a service URL, say) never reaches the console or the log file.
        var entry = new LogEntry(level, UrlCredentials.Redact(message ?? string.Empty));
        lock (_lock)
        {
            if (_entries.Count >= Capacity && Capacity > 0) _entries.RemoveRange(0, _entries.Count / 2);
            _entries.Add(entry);
        }
        if (ToConsole && level >= ConsoleLevel)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(prefix + entry.Message);
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept so far.</summary>
    public static List<LogEntry> Entries
    {
        get { lock (_lock) return new List<LogEntry>(_entries); }
    }

    /// <summary>True when a line of the level contains the text.</summary>
    public static bool Contains(LogLevel level, string text)
    {
        lock (_lock)
        {
            foreach (var e in _entries)
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Number of lines of the level containing the text.</summary>
    public static int Count(LogLevel level, string text)
    {
        int n = 0;
        lock (_lock)
        {
            foreach (var e in _entries)
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public static void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}
