namespace QuilloFarm.Desktop;

/// <summary>
/// The host's own log: one line per entry on standard error, "[kind] message". Errors are counted (a smoke run with
/// any fails) and the last few are kept for the test-mode overlay.
/// </summary>
public sealed class HostLog(TextWriter output)
{
    private readonly Lock _gate = new();
    private readonly Queue<string> _recentErrors = new();

    public HostLog() : this(Console.Error) { }

    public int ErrorCount { get; private set; }

    /// <summary>Diagnostic lines are written only when set (test mode).</summary>
    public bool Verbose { get; set; }

    public IReadOnlyCollection<string> RecentErrors
    {
        get { lock (_gate) return _recentErrors.ToArray(); }
    }

    public void Info(string message) => Write("info", message);

    public void Debug(string message)
    {
        if (Verbose) Write("debug", message);
    }

    public void Warning(string message) => Write("warning", message);

    public void Error(string message)
    {
        lock (_gate)
        {
            ErrorCount++;
            _recentErrors.Enqueue(message);
            while (_recentErrors.Count > 5) _recentErrors.Dequeue();
        }
        Write("error", message);
    }

    private void Write(string kind, string message)
    {
        lock (_gate) output.WriteLine($"[{kind}] {message}");
    }
}
