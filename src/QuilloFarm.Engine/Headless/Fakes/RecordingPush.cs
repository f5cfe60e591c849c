using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>A push client whose readiness the test chooses and whose topic changes are recorded.</summary>
public sealed class RecordingPush : IPush
{
    private readonly CallbackQueue _callbacks;
    private readonly HashSet<string> _topics = new(StringComparer.Ordinal);
    private readonly List<string> _changes = [];

    public RecordingPush(CallbackQueue callbacks)
    {
        _callbacks = callbacks;
    }

    public event Action<string>? TokenReceived;

    public event Action<string>? MessageReceived;

    /// <summary>What the readiness check reports.</summary>
    public bool ReadySucceeds { get; set; } = true;

    public string ReadyStatus { get; set; } = "Available";

    public int ReadyChecks { get; private set; }

    /// <summary>The topics subscribed now.</summary>
    public IReadOnlyCollection<string> Topics => _topics;

    /// <summary>Every change in order: "+topic" for a subscription, "-topic" for leaving one.</summary>
    public IReadOnlyList<string> Changes => _changes;

    public void CheckReady(Action<bool, string> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        ReadyChecks++;
        var (succeeds, status) = (ReadySucceeds, ReadyStatus);
        _callbacks.Post(() => completed(succeeds, status));
    }

    public void Subscribe(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        _topics.Add(topic);
        _changes.Add("+" + topic);
    }

    public void Unsubscribe(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        _topics.Remove(topic);
        _changes.Add("-" + topic);
    }

    public void ReceiveToken(string token) => TokenReceived?.Invoke(token);

    public void ReceiveMessage(string sender) => MessageReceived?.Invoke(sender);
}
