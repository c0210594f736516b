/*
 * Acts as a logging provider whose loggers all write to one shared queue, so a test can search the
 * service's whole output whatever category or level it came from.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>Keeps every log line the service writes, so tests can look through them.</summary>
public sealed class LogLines : ILoggerProvider
{
    /// <summary>
    /// Loggers are called from many threads at once, so the queue has to be a concurrent one.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// Each read copies the queue, so a test can go through the lines while the service keeps
    /// logging.
    /// </summary>
    public IReadOnlyCollection<string> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception's full text is part of the line, so searches also cover messages and stack
        /// traces.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
