using System.Globalization;
using StackExchange.Redis;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Attempt counters in Redis, shared by every node. Windows are aligned to the server's clock (the window number is
/// part of the key), so nodes agree on them without agreeing on when a key's first attempt came; a key expires in
/// Redis two windows later.
/// </summary>
/// <param name="prefix">the installation's prefix and the limiter's own name</param>
public sealed class SharedCounter(IDatabase db, string prefix)
{
    const string Increment = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    (RedisKey Key, TimeSpan Left) Slot(string key, TimeSpan window, DateTimeOffset now)
    {
        var number = now.UtcTicks / window.Ticks;
        var left = TimeSpan.FromTicks((number + 1) * window.Ticks - now.UtcTicks);
        return (prefix + number.ToString(CultureInfo.InvariantCulture) + ":" + key, left);
    }

    public bool TryAcquire(string key, int limit, TimeSpan window, DateTimeOffset now, out TimeSpan retryAfter)
    {
        var (slot, left) = Slot(key, window, now);
        var n = (long)db.ScriptEvaluate(Increment, [slot], [(long)(window.TotalMilliseconds * 2)]);
        retryAfter = n > limit ? left : TimeSpan.Zero;
        return n <= limit;
    }

    public async ValueTask<(bool Taken, TimeSpan RetryAfter)> TryAcquireAsync(string key, int limit, TimeSpan window, DateTimeOffset now)
    {
        var (slot, left) = Slot(key, window, now);
        var n = (long)await db.ScriptEvaluateAsync(Increment, [slot], [(long)(window.TotalMilliseconds * 2)]);
        return n <= limit ? (true, TimeSpan.Zero) : (false, left);
    }

    // The caller's session mark checked first: a revoked session's attempt is not counted.
    const string IncrementUnlessMarked = """
        if redis.call('EXISTS', KEYS[1]) == 1 then return -1 end
        local n = redis.call('INCR', KEYS[2])
        if n == 1 then redis.call('PEXPIRE', KEYS[2], ARGV[1]) end
        return n
        """;

    /// <summary>
    /// Counts one attempt unless <paramref name="mark"/> exists (then counts nothing and answers Marked): one round
    /// trip for both.
    /// </summary>
    public async ValueTask<(bool Marked, bool Taken, TimeSpan RetryAfter)> TryAcquireUnlessMarkedAsync(RedisKey mark, string key, int limit,
        TimeSpan window, DateTimeOffset now)
    {
        var (slot, left) = Slot(key, window, now);
        var n = (long)await db.ScriptEvaluateAsync(IncrementUnlessMarked, [mark, slot], [(long)(window.TotalMilliseconds * 2)]);
        if (n < 0) return (true, false, TimeSpan.Zero);
        return n <= limit ? (false, true, TimeSpan.Zero) : (false, false, left);
    }

    public bool IsSpent(string key, int limit, TimeSpan window, DateTimeOffset now, out TimeSpan retryAfter)
    {
        var (slot, left) = Slot(key, window, now);
        var n = (long?)db.StringGet(slot) ?? 0;
        retryAfter = n >= limit ? left : TimeSpan.Zero;
        return n >= limit;
    }
}
