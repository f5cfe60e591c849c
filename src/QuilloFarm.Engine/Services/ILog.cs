namespace QuilloFarm.Engine.Services;

/// <summary>
/// The platform log. Every message goes to the log's output and then to each listener, in the order they were
/// added. Safe to call from any thread; listeners run on the thread that logged.
/// </summary>
public interface ILog
{
    void Log(string message);

    void Warning(string message);

    /// <summary>Writes an error with the caller's stack trace.</summary>
    void Error(string message);

    /// <summary>Writes an assertion failure with the caller's stack trace when <paramref name="condition"/> is false.</summary>
    void Assert(bool condition, string message);

    /// <summary>Writes an exception as "TypeName: message" with the stack trace where it was thrown.</summary>
    void Exception(Exception exception);

    void AddListener(LogListener listener);

    /// <summary>Removes one registration of <paramref name="listener"/>; nothing happens when it is not registered.</summary>
    void RemoveListener(LogListener listener);
}
