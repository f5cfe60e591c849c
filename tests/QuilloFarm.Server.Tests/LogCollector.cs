/*
 * Turns log entries into text held in memory: the loggers created for the different categories all
 * append to the one thread-safe queue of the provider that made them.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace QuilloFarm.Server.Tests;

/// <summary>Keeps every log line of every category, at every level.</summary>
public sealed class LogCollector : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(LogCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception's full text, stack trace included, follows the message, so one entry may
        /// span several text lines; without an exception it ends in a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
