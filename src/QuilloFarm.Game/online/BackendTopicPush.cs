using System.Text.Json;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.Online;

/// <summary>
/// Topic messages over the game's own backend connection, where the platform has no push-messaging service (the
/// desktop): while subscribed, each topic is long-polled for the messages after the last one seen, and every new
/// message is handed to the main thread. Only messages posted after the subscription are delivered.
/// </summary>
public sealed class BackendTopicPush : IDisposable
{
    public const int WaitSeconds = 20;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    private readonly Func<BackendClient?> _client;
    private readonly Action<Action> _post;
    private readonly Dictionary<string, CancellationTokenSource> _subscribed = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _lastSeen = new(StringComparer.Ordinal);

    /// <param name="client">The backend client of the moment (it is made again at each start-up).</param>
    /// <param name="post">Runs an action on the main thread.</param>
    public BackendTopicPush(Func<BackendClient?> client, Action<Action> post)
    {
        _client = client;
        _post = post;
    }

    /// <summary>Raised on the main thread with (topic, message) for each new message of a subscribed topic.</summary>
    public event Action<string, string>? MessageReceived;

    public IReadOnlyCollection<string> Topics => _subscribed.Keys;

    /// <summary>Whether the topic's subscription has learned the latest message id and now waits for new ones.</summary>
    public bool IsListening(string topic) => _subscribed.ContainsKey(topic) && _lastSeen.ContainsKey(topic);

    public void Subscribe(string topic)
    {
        if (_subscribed.ContainsKey(topic)) return;
        var stop = new CancellationTokenSource();
        _subscribed[topic] = stop;
        _ = Task.Run(() => PollAsync(topic, stop.Token));
    }

    public void Unsubscribe(string topic)
    {
        if (!_subscribed.Remove(topic, out var stop)) return;
        _lastSeen.TryRemove(topic, out _);
        stop.Cancel();
        stop.Dispose();
    }

    public void Dispose()
    {
        foreach (var topic in _subscribed.Keys.ToArray()) Unsubscribe(topic);
    }

    private async Task PollAsync(string topic, CancellationToken stop)
    {
        long? last = null;
        while (!stop.IsCancellationRequested)
        {
            var answer = _client() is { IsSignedIn: true } client ? await client.PollTopicAsync(topic, last, last == null ? 0 : WaitSeconds, stop).ConfigureAwait(false) : null;
            if (stop.IsCancellationRequested) return;
            if (answer == null || !Read(answer.Json, out var latest, out var messages))
            {
                // Not signed in yet, or the server is away: ask again a little later.
                try { await Task.Delay(RetryDelay, stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                continue;
            }
            last = latest;
            _lastSeen[topic] = latest;
            foreach (var text in messages)
                _post(() =>
                {
                    if (_subscribed.ContainsKey(topic)) MessageReceived?.Invoke(topic, text);
                });
        }
    }

    private static bool Read(JsonElement json, out long last, out List<string> messages)
    {
        last = 0;
        messages = [];
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("last", out var l) || !l.TryGetInt64(out last)) return false;
        if (!json.TryGetProperty("messages", out var list) || list.ValueKind != JsonValueKind.Array) return true;
        foreach (var m in list.EnumerateArray())
            if (m.ValueKind == JsonValueKind.Object && m.TryGetProperty("message", out var t) && t.ValueKind == JsonValueKind.String) messages.Add(t.GetString()!);
        return true;
    }
}
