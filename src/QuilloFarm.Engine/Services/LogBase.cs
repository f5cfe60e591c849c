using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// Shared behaviour of the logs: kinds, stack traces and listener dispatch. Subclasses decide where output goes.
/// </summary>
/// <remarks>
/// A listener that throws is reported to the output and does not stop the others. A message logged from inside
/// a listener goes to the output only, so a listener that logs cannot loop.
/// </remarks>
public abstract class LogBase : ILog
{
    private readonly List<LogListener> _listeners = [];
    private readonly Lock _gate = new();
    private bool _dispatching;

    public void Log(string message) => Emit(message, "", LogKind.Log);

    public void Warning(string message) => Emit(message, "", LogKind.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error(string message) => Emit(message, CallerStack(), LogKind.Error);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Assert(bool condition, string message)
    {
        if (!condition)
            Emit(message, CallerStack(), LogKind.Assert);
    }

    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Emit($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogKind.Exception);
    }

    public void AddListener(LogListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate)
            _listeners.Add(listener);
    }

    public void RemoveListener(LogListener listener)
    {
        lock (_gate)
            _listeners.Remove(listener);
    }

    /// <summary>Writes one message to this log's output.</summary>
    protected abstract void Write(string message, string stackTrace, LogKind kind);

    private void Emit(string message, string stackTrace, LogKind kind)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            Write(message, stackTrace, kind);
            if (_dispatching || _listeners.Count == 0)
                return;
            _dispatching = true;
            try
            {
                foreach (var listener in _listeners.ToArray())
                {
                    try
                    {
                        listener(message, stackTrace, kind);
                    }
                    catch (Exception e)
                    {
                        Write($"Log listener failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);
                    }
                }
            }
            finally
            {
                _dispatching = false;
            }
        }
    }

    // Skips this method and the public Error/Assert frame so the trace starts at the caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerStack() => new StackTrace(2, fNeedFileInfo: true).ToString();
}
