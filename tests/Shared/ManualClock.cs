/*
 * Returns one held instant until Set or Advance changes it; the shared lock keeps server threads
 * from reading a half-written DateTimeOffset.
 */
namespace QuilloFarm.Tests.Shared;

/// <summary>The server's clock, moved by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (this) return _now;
    }

    public void Set(DateTimeOffset now)
    {
        lock (this) _now = now;
    }

    public void Advance(TimeSpan by)
    {
        lock (this) _now += by;
    }
}
