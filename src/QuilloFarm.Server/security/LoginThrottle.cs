using System.Collections.Concurrent;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Slows password guessing without locking the owner out. Failed sign-ins are counted per login name and address,
/// per address, and per name over all addresses; past each free allowance every further failure doubles the wait
/// before the next try (up to <see cref="MaxDelay"/>). The owner signing in from an address where the name has
/// signed in before is held back only by that address's own failures, so a guesser elsewhere cannot shut them out.
/// Counts are forgotten a window after the last failure. In memory, per process.
/// </summary>
public sealed class LoginThrottle(int freePerNameAndAddress, int freePerAddress, int freePerName, TimeSpan window, TimeProvider time)
{
    public static readonly TimeSpan MaxDelay = TimeSpan.FromMinutes(15);
    const int MaxTracked = 200_000;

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
    public TimeSpan WaitFor(string name, string address)
    {
        var now = time.GetUtcNow();
        var wait = Remaining(_pairs, Pair(name, address), now);
        wait = Longer(wait, Remaining(_addresses, address, now));
        if (!_known.ContainsKey(Pair(name, address))) wait = Longer(wait, Remaining(_names, name, now));
        return wait;
    }

    public void Failed(string name, string address)
    {
        var now = time.GetUtcNow();
        Count(_pairs, Pair(name, address), freePerNameAndAddress, now);
        Count(_addresses, address, freePerAddress, now);
        Count(_names, name, freePerName, now);
    }

    public void Succeeded(string name, string address)
    {
        _pairs.TryRemove(Pair(name, address), out _);
        if (_known.Count > MaxTracked) _known.Clear();
        _known[Pair(name, address)] = time.GetUtcNow();
    }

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
