/*
 * Collects the server's log output in memory, so a test can read it while the server still runs.
 * Every logger appends to the queues of the one provider that made it, whatever its category. The
 * queues are concurrent because server threads may log while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quillory.Server.Tests.Support;

/// <summary>Keeps every log line the server writes, at every level, so a test can search them.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>The lines written at error level or above.</summary>
    public IReadOnlyCollection<string> Errors => _errors;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A null exception formats as empty text, so a line without one ends in a space.
            var line = $"{category} {formatter(state, exception)} {exception}";
            capture._lines.Enqueue(line);
            if (logLevel >= LogLevel.Error)
                capture._errors.Enqueue(line);
        }
    }
}
