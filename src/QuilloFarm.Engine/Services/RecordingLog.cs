namespace QuilloFarm.Engine.Services;

/// <summary>A log that keeps every message in memory, for tests and the headless host.</summary>
public sealed class RecordingLog : LogBase
{
    private readonly List<LogEntry> _entries = [];
    private readonly TextWriter? _echo;

    /// <param name="echo">Also writes each message here, when given (handy when a test fails).</param>
    public RecordingLog(TextWriter? echo = null)
    {
        _echo = echo;
    }

    /// <summary>Every message so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    /// <summary>The texts of the messages of one kind, oldest first.</summary>
    public IReadOnlyList<string> MessagesOf(LogKind kind) =>
        Entries.Where(e => e.Kind == kind).Select(e => e.Message).ToArray();

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    protected override void Write(string message, string stackTrace, LogKind kind)
    {
        lock (_entries)
            _entries.Add(new LogEntry(message, stackTrace, kind));
        _echo?.WriteLine($"{kind}: {message}");
    }
}
