namespace QuilloFarm.Server.WebConsole;

/// <summary>Game requests per minute over the last hour, in memory; the status page shows the sum.</summary>
public sealed class RequestCounter(TimeProvider time)
{
    const int Minutes = 60;
    readonly long[] _minute = new long[Minutes];
    readonly long[] _count = new long[Minutes];

    public void Count()
    {
        var m = time.GetUtcNow().ToUnixTimeSeconds() / 60;
        var slot = (int)(m % Minutes);
        // Every game request passes here: the lock is taken only when a minute begins.
        if (Volatile.Read(ref _minute[slot]) != m)
            lock (_count)
                if (_minute[slot] != m)
                {
                    _count[slot] = 0;
                    Volatile.Write(ref _minute[slot], m);
                }
        Interlocked.Increment(ref _count[slot]);
    }

    public long LastHour()
    {
        var m = time.GetUtcNow().ToUnixTimeSeconds() / 60;
        long sum = 0;
        lock (_count)
            for (var i = 0; i < Minutes; i++)
                if (m - _minute[i] < Minutes) sum += _count[i];
        return sum;
    }
}
