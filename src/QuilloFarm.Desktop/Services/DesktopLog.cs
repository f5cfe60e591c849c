using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// The platform log on the desktop: one line per message on standard error, "[kind] message", with the stack trace
/// of errors indented below. Errors, failed assertions and exceptions are counted (a smoke run with any fails) and
/// the last few are kept for the test-mode overlay.
/// </summary>
public sealed class DesktopLog(TextWriter output) : LogBase
{
    private const int Kept = 5;
    private readonly Queue<string> _recentErrors = new();
    private int _errorCount;

    public DesktopLog() : this(Console.Error) { }

    public int ErrorCount => Volatile.Read(ref _errorCount);

    /// <summary>The last few errors, oldest first.</summary>
    public IReadOnlyList<string> RecentErrors
    {
        get { lock (_recentErrors) return _recentErrors.ToArray(); }
    }

    protected override void Write(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Assert or LogKind.Exception)
        {
            Interlocked.Increment(ref _errorCount);
            lock (_recentErrors)
            {
                _recentErrors.Enqueue(message);
                while (_recentErrors.Count > Kept) _recentErrors.Dequeue();
            }
        }
        var label = kind switch
        {
            LogKind.Log => "info",
            LogKind.Warning => "warning",
            LogKind.Assert => "error",
            LogKind.Exception => "error",
            _ => "error",
        };
        output.WriteLine($"[{label}] {message}");
        if (stackTrace.Length > 0 && kind != LogKind.Log)
            foreach (var line in stackTrace.TrimEnd().Split('\n')) output.WriteLine("    " + line.TrimEnd());
    }
}
