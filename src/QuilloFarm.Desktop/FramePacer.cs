namespace QuilloFarm.Desktop;

/// <summary>
/// Holds the frame loop to a frame rate whether or not the display's vertical sync works: each frame is due one period
/// after the last, and a frame that ran late does not make the next ones hurry to catch up.
/// </summary>
public sealed class FramePacer
{
    private double _due = double.NegativeInfinity;

    /// <summary>How long to wait (seconds) before the frame starting at <paramref name="now"/> may run.</summary>
    public double WaitBefore(double now, int framesPerSecond)
    {
        if (framesPerSecond <= 0) return 0;
        var period = 1.0 / framesPerSecond;
        var wait = Math.Max(0, _due - now);
        var start = now + wait;
        // Late by more than a frame: start the count again from here rather than run a burst of frames.
        _due = _due > double.NegativeInfinity && start - _due < period ? _due + period : start + period;
        return wait;
    }
}
