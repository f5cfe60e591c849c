using System.Collections.Concurrent;

namespace QuilloFarm.Engine.Headless;

/// <summary>
/// Where the fakes put their completions so they arrive later, as a real platform's would. Either forwards to
/// a host's main-thread queue (a world's Post) or keeps them until <see cref="RunPending"/>.
/// </summary>
public sealed class CallbackQueue
{
    private readonly Action<Action>? _forward;
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <param name="forward">The host's main-thread queue; null keeps callbacks here.</param>
    public CallbackQueue(Action<Action>? forward = null)
    {
        _forward = forward;
    }

    /// <summary>Callbacks waiting for <see cref="RunPending"/> (always 0 when forwarding).</summary>
    public int PendingCount => _pending.Count;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_forward is not null)
            _forward(callback);
        else
            _pending.Enqueue(callback);
    }

    /// <summary>Runs the callbacks queued so far; ones they queue in turn wait for the next call.</summary>
    public void RunPending()
    {
        for (var count = _pending.Count; count > 0 && _pending.TryDequeue(out var callback); count--)
            callback();
    }
}
