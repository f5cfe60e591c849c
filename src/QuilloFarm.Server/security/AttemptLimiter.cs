using System.Collections.Concurrent;

namespace QuilloFarm.Server.Security;

/// <summary>Fixed-window counter per key (client address, account); in memory, per process.</summary>
public sealed class AttemptLimiter(int limit, TimeSpan window, TimeProvider time)
{
    readonly ConcurrentDictionary<string, Window> _windows = new();

    sealed class Window
    {
        public DateTimeOffset Start;
        public int Count;
    }

    /// <summary>Counts one attempt; false when the key has used up its window.</summary>
    public bool TryAcquire(string key) => TryAcquire(key, out _);

    /// <summary>Counts one attempt; false, with the time until the window ends, when the key has used it up.</summary>
    public bool TryAcquire(string key, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        var now = time.GetUtcNow();
        var w = _windows.GetOrAdd(key, _ => new Window { Start = now });
        lock (w)
        {
            if (now - w.Start >= window)
            {
                w.Start = now;
                w.Count = 0;
            }
            if (w.Count >= limit)
            {
                retryAfter = w.Start + window - now;
                return false;
            }
            w.Count++;
        }
        if (_windows.Count > 100_000) Sweep(now);
        return true;
    }

    /// <summary>Whether the key has used up its window, without counting; with the time until the window ends.</summary>
    public bool IsSpent(string key, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        var now = time.GetUtcNow();
        if (!_windows.TryGetValue(key, out var w)) return false;
        lock (w)
        {
            if (now - w.Start >= window || w.Count < limit) return false;
            retryAfter = w.Start + window - now;
            return true;
        }
    }

    void Sweep(DateTimeOffset now)
    {
        foreach (var (key, w) in _windows)
            if (now - w.Start >= window) _windows.TryRemove(key, out _);
    }
}
