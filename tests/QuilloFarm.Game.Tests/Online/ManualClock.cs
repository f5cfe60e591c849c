/*
 * Hands out a settable time as a TimeProvider, locked so a read on another thread cannot see a
 * half-written value.
 */
namespace QuilloFarm.Game.Tests.Online;

/// <summary>The server's clock, moved by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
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
}
