/*
 * Keeps push callers working with no service behind them: topics live in a per-instance set, and
 * readiness failures go out through the supplied poster.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>The desktop has no push-messaging service: the readiness check says so, topics are only remembered.</summary>
public sealed class DesktopPush(Action<Action> postToMainThread) : IPush
{
    public const string Unavailable = "Push messaging is not available on the desktop.";
    private readonly HashSet<string> _topics = new(StringComparer.Ordinal);

    /// <summary>
    /// Handlers are discarded, not stored, so subscribing keeps no reference to them.
    /// </summary>
    public event Action<string>? TokenReceived
    {
        add { }
        remove { }
    }

    public event Action<string>? MessageReceived
    {
        add { }
        remove { }
    }

    public IReadOnlyCollection<string> Topics => _topics;

    public void CheckReady(Action<bool, string> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        // Handed to the poster, which decides when the callback runs.
        postToMainThread(() => completed(false, Unavailable));
    }

    /// <summary>
    /// Subscribing twice keeps one entry, so one Unsubscribe removes it; case matters.
    /// </summary>
    public void Subscribe(string topic) => _topics.Add(topic);

    public void Unsubscribe(string topic) => _topics.Remove(topic);
}
