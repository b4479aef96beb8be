/*
 * Gathers what the loggers write into one shared list, which doubles as the lock, so a test can
 * read it while the server is still logging.
 */
using Microsoft.Extensions.Logging;

namespace Nerimo.Server.Tests;

/// <summary>A logger provider that keeps every line in memory, for tests that check what the service said.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly List<string> _lines = new();

    public List<string> Lines
    {
        // A copy, so callers can enumerate it while new lines arrive.
        get { lock (_lines) return _lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(LogLines owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Gives "Error: some text"; the exception shows up only if the formatter includes it.
            lock (owner._lines) owner._lines.Add(logLevel + ": " + formatter(state, exception));
        }
    }
}
