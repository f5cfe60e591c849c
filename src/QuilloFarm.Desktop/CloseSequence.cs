namespace QuilloFarm.Desktop;

/// <summary>
/// Closing in order: once begun, the game has been told it went to the background; the process may end as soon as
/// no work is pending, and at the latest when the grace period is over.
/// </summary>
public sealed class CloseSequence(TimeSpan grace)
{
    private double _deadline;

    public bool IsClosing { get; private set; }

    /// <summary>Starts closing at <paramref name="now"/> (seconds); true only the first time.</summary>
    public bool Begin(double now)
    {
        if (IsClosing) return false;
        IsClosing = true;
        _deadline = now + grace.TotalSeconds;
        return true;
    }

    /// <summary>Whether the process may end now.</summary>
    public bool MayEnd(double now, bool workPending) => IsClosing && (!workPending || now >= _deadline);
}
