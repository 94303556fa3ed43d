using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Roadvane.TestKit;

/// <summary>
/// Collects log lines so tests can check what the game reported. Lines are never dropped: the game's
/// log check at the end of the test must see every error line.
/// </summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines.ToArray();

    public bool Contains(string text, LogLevel? level = null) =>
        _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal) && (level == null || l.Level == level));

    public int Count(string text) => _lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(new LogLine(logLevel, formatter(state, exception), exception));
    }
}
