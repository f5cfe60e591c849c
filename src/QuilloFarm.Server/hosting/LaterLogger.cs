using Microsoft.Extensions.Logging;

namespace QuilloFarm.Server.Hosting;

/// <summary>A logger for what runs before the host's own logger exists: each message waits for it, then goes there.</summary>
sealed class LaterLogger : ILogger
{
    readonly TaskCompletionSource<ILogger> _target = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Where messages go from now on (and those that were waiting).</summary>
    public void Become(ILogger target) => _target.TrySetResult(target);

    ILogger Target => _target.Task.GetAwaiter().GetResult();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Target.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => Target.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Target.Log(logLevel, eventId, state, exception, formatter);
}
