/*
 * Carries what the embedded account service logs over into the game's own log. Loggers made for
 * different categories share one GameLog and drop the category name, so the "Accounts: " prefix is
 * what tells these lines apart.
 */
using Microsoft.Extensions.Logging;
using Tidewrack.Engine.Logging;
using EngineLevel = Tidewrack.Engine.Logging.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Tidewrack.Services;

/// <summary>Sends the embedded service's log lines to the game's log.</summary>
internal sealed class GameLogProvider(GameLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log);

    public void Dispose()
    {
    }

    private sealed class Logger(GameLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Trace and Debug are refused here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Critical passes the first test and becomes Error.
            var level = logLevel >= LogLevel.Error ? EngineLevel.Error : logLevel == LogLevel.Warning ? EngineLevel.Warning : EngineLevel.Info;
            log.Write(level, "Accounts: " + formatter(state, exception));
        }
    }
}
