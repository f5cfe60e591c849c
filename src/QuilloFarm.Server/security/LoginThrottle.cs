using System.Collections.Concurrent;
using StackExchange.Redis;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Slows password guessing without locking the owner out. Failed sign-ins are counted per login name and address,
/// per address, and per name over all addresses; past each free allowance every further failure doubles the wait
/// before the next try (up to <see cref="MaxDelay"/>). The owner signing in from an address where the name has
/// signed in before is held back only by that address's own failures, so a guesser elsewhere cannot shut them out.
/// Counts are forgotten a window after the last failure. In memory, per process; or in Redis when
/// <paramref name="shared"/> is given, counted across every node (each counter's update is one script, so two nodes
/// counting at once never lose a failure).
/// </summary>
/// <param name="shared">the Redis database and the installation's key prefix, or null</param>
public sealed class LoginThrottle(int freePerNameAndAddress, int freePerAddress, int freePerName, TimeSpan window, TimeProvider time,
    (IDatabase Db, string Prefix)? shared = null)
{
    public static readonly TimeSpan MaxDelay = TimeSpan.FromMinutes(15);
    const int MaxTracked = 200_000;
    // How long Redis remembers that a name signed in from an address (in memory: until the process ends).
    static readonly TimeSpan KnownFor = TimeSpan.FromDays(30);

    sealed class Counter
    {
        public int Failures;
        public DateTimeOffset Last;
        public DateTimeOffset BlockedUntil;
    }

    readonly ConcurrentDictionary<string, Counter> _pairs = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Counter> _addresses = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Counter> _names = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, DateTimeOffset> _known = new(StringComparer.Ordinal);

    static string Pair(string name, string address) => address + "\n" + name;

    /// <summary>How long this name must wait before trying from this address; zero when it may try now.</summary>
    public async ValueTask<TimeSpan> WaitForAsync(string name, string address)
    {
        var now = time.GetUtcNow();
        if (shared is { } s)
        {
            var ms = (long)await s.Db.ScriptEvaluateAsync(WaitScript, Keys(s.Prefix, name, address, known: true), [now.ToUnixTimeMilliseconds()]);
            return TimeSpan.FromMilliseconds(ms);
        }
        var wait = Remaining(_pairs, Pair(name, address), now);
        wait = Longer(wait, Remaining(_addresses, address, now));
        if (!_known.ContainsKey(Pair(name, address))) wait = Longer(wait, Remaining(_names, name, now));
        return wait;
    }

    public async ValueTask FailedAsync(string name, string address)
    {
        var now = time.GetUtcNow();
        if (shared is { } s)
        {
            await s.Db.ScriptEvaluateAsync(FailScript, Keys(s.Prefix, name, address, known: false),
                [now.ToUnixTimeMilliseconds(), (long)window.TotalMilliseconds, (long)MaxDelay.TotalMilliseconds, freePerNameAndAddress, freePerAddress, freePerName]);
            return;
        }
        Count(_pairs, Pair(name, address), freePerNameAndAddress, now);
        Count(_addresses, address, freePerAddress, now);
        Count(_names, name, freePerName, now);
    }

    public async ValueTask SucceededAsync(string name, string address)
    {
        if (shared is { } s)
        {
            var keys = Keys(s.Prefix, name, address, known: true);
            var batch = s.Db.CreateBatch();
            var forget = batch.KeyDeleteAsync(keys[0]);
            var remember = batch.StringSetAsync(keys[3], "1", KnownFor);
            batch.Execute();
            await Task.WhenAll(forget, remember);
            return;
        }
        _pairs.TryRemove(Pair(name, address), out _);
        if (_known.Count > MaxTracked) _known.Clear();
        _known[Pair(name, address)] = time.GetUtcNow();
    }

    // The pair's, the address's and the name's counters, and (for the wait) the mark of a name known at the address.
    static RedisKey[] Keys(string prefix, string name, string address, bool known)
    {
        var pair = Pair(name, address);
        RedisKey[] keys = [prefix + "login:pair:" + pair, prefix + "login:address:" + address, prefix + "login:name:" + name];
        return known ? [.. keys, prefix + "login:known:" + pair] : keys;
    }

    // Counters are hashes: f failures, l the last failure and b the end of the wait, in Unix milliseconds.
    const string WaitScript = """
        local now = tonumber(ARGV[1])
        local function left(k)
          local b = tonumber(redis.call('HGET', k, 'b') or '0')
          if b > now then return b - now end
          return 0
        end
        local w = math.max(left(KEYS[1]), left(KEYS[2]))
        if redis.call('EXISTS', KEYS[4]) == 0 then w = math.max(w, left(KEYS[3])) end
        return w
        """;

    const string FailScript = """
        local now, window, most = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        for i = 1, 3 do
          local k = KEYS[i]
          local free = tonumber(ARGV[3 + i])
          local f = tonumber(redis.call('HGET', k, 'f') or '0')
          local b = tonumber(redis.call('HGET', k, 'b') or '0')
          if now - tonumber(redis.call('HGET', k, 'l') or '0') >= window then f = 0 end
          f = f + 1
          if f > free then b = now + math.min(most, 1000 * 2 ^ math.min(f - free - 1, 20)) end
          redis.call('HSET', k, 'f', f, 'l', now, 'b', b)
          redis.call('PEXPIRE', k, math.max(window, b - now) + 1000)
        end
        return 0
        """;

    TimeSpan Remaining(ConcurrentDictionary<string, Counter> counters, string key, DateTimeOffset now)
    {
        if (!counters.TryGetValue(key, out var c)) return TimeSpan.Zero;
        lock (c) return c.BlockedUntil > now ? c.BlockedUntil - now : TimeSpan.Zero;
    }

    void Count(ConcurrentDictionary<string, Counter> counters, string key, int free, DateTimeOffset now)
    {
        if (counters.Count > MaxTracked) Sweep(counters, now);
        var c = counters.GetOrAdd(key, _ => new Counter());
        lock (c)
        {
            if (now - c.Last >= window) c.Failures = 0;
            c.Last = now;
            c.Failures++;
            var over = c.Failures - free;
            if (over <= 0) return;
            var delay = TimeSpan.FromSeconds(Math.Min(MaxDelay.TotalSeconds, Math.Pow(2, Math.Min(over - 1, 20))));
            c.BlockedUntil = now + delay;
        }
    }

    void Sweep(ConcurrentDictionary<string, Counter> counters, DateTimeOffset now)
    {
        foreach (var (key, c) in counters)
            if (now - c.Last >= window && c.BlockedUntil <= now) counters.TryRemove(key, out _);
    }

    static TimeSpan Longer(TimeSpan a, TimeSpan b) => a > b ? a : b;
}
