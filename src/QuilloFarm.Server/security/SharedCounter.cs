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

    // The caller's session mark checked first: a revoked session's attempt is not counted. Then the hash fields the
    // caller also needs (KEYS[3..], their fields ARGV[2..]), read in the same call.
    const string IncrementUnlessMarked = """
        if redis.call('EXISTS', KEYS[1]) == 1 then return { -1 } end
        local n = redis.call('INCR', KEYS[2])
        if n == 1 then redis.call('PEXPIRE', KEYS[2], ARGV[1]) end
        local got = { n }
        for i = 3, #KEYS do got[i - 1] = redis.call('HGET', KEYS[i], ARGV[i - 1]) end
        return got
        """;

    /// <summary>
    /// Counts one attempt unless <paramref name="mark"/> exists (then counts nothing and answers Marked): one round
    /// trip for both, which also reads <paramref name="reads"/> when the attempt is counted (null where unset).
    /// </summary>
    public async ValueTask<(bool Marked, bool Taken, TimeSpan RetryAfter, RedisValue[] Read)> TryAcquireUnlessMarkedAsync(RedisKey mark, string key,
        int limit, TimeSpan window, DateTimeOffset now, IReadOnlyList<(RedisKey Hash, RedisValue Field)>? reads = null)
    {
        var (slot, left) = Slot(key, window, now);
        reads ??= [];
        RedisKey[] keys = [mark, slot, .. reads.Select(r => r.Hash)];
        RedisValue[] args = [(long)(window.TotalMilliseconds * 2), .. reads.Select(r => r.Field)];
        var got = (RedisResult[])(await db.ScriptEvaluateAsync(IncrementUnlessMarked, keys, args))!;
        var n = (long)got[0];
        if (n < 0) return (true, false, TimeSpan.Zero, []);
        var read = got.Skip(1).Select(r => (RedisValue)r).ToArray();
        return n <= limit ? (false, true, TimeSpan.Zero, read) : (false, false, left, read);
    }

    public bool IsSpent(string key, int limit, TimeSpan window, DateTimeOffset now, out TimeSpan retryAfter)
    {
        var (slot, left) = Slot(key, window, now);
        var n = (long?)db.StringGet(slot) ?? 0;
        retryAfter = n >= limit ? left : TimeSpan.Zero;
        return n >= limit;
    }
}
