using System.Collections.Concurrent;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Fixed-window counter per key (client address, account): in memory, per process, or in Redis when
/// <paramref name="shared"/> is given, counted across every node.
/// </summary>
public sealed class AttemptLimiter(int limit, TimeSpan window, TimeProvider time, SharedCounter? shared = null)
{
    readonly ConcurrentDictionary<string, Window> _windows = new();
    // Keys added since the last sweep: the dictionary's own Count takes every one of its locks, on every call.
    int _added;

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
        if (shared is not null) return shared.TryAcquire(key, limit, window, now, out retryAfter);
        if (!_windows.TryGetValue(key, out var w))
        {
            w = _windows.GetOrAdd(key, _ => new Window { Start = now });
            if (Interlocked.Increment(ref _added) > 100_000) Sweep(now);
        }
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
        return true;
    }

    /// <summary>Counts one attempt; without a shared counter it answers at once.</summary>
    public async ValueTask<(bool Taken, TimeSpan RetryAfter)> TryAcquireAsync(string key)
    {
        if (shared is not null) return await shared.TryAcquireAsync(key, limit, window, time.GetUtcNow());
        return (TryAcquire(key, out var wait), wait);
    }

    /// <summary>
    /// With a shared counter, counts one attempt unless <paramref name="mark"/> is set in Redis, in one round trip;
    /// null without one.
    /// </summary>
    public async ValueTask<(bool Marked, bool Taken, TimeSpan RetryAfter, StackExchange.Redis.RedisValue[] Read)?> TryAcquireUnlessMarkedAsync(string key,
        StackExchange.Redis.RedisKey mark, IReadOnlyList<(StackExchange.Redis.RedisKey Hash, StackExchange.Redis.RedisValue Field)>? reads = null) =>
        shared is null ? null : await shared.TryAcquireUnlessMarkedAsync(mark, key, limit, window, time.GetUtcNow(), reads);

    /// <summary>Whether the key has used up its window, without counting; with the time until the window ends.</summary>
    public bool IsSpent(string key, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        var now = time.GetUtcNow();
        if (shared is not null) return shared.IsSpent(key, limit, window, now, out retryAfter);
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
        Volatile.Write(ref _added, _windows.Count);
    }
}
