namespace QuilloFarm.Server.Hosting;

/// <summary>
/// Lets at most a few lines of one kind through per window, so a client sending bad requests cannot fill the log;
/// the first line after a quiet window says how many were held back.
/// </summary>
public sealed class LogThrottle(int perWindow, TimeSpan window, TimeProvider time)
{
    readonly object _gate = new();
    DateTimeOffset _start;
    int _count;
    int _suppressed;

    /// <summary>True when this line may be written; <paramref name="suppressed"/> counts those held back before it.</summary>
    public bool Allow(out int suppressed)
    {
        var now = time.GetUtcNow();
        lock (_gate)
        {
            suppressed = 0;
            if (now - _start >= window)
            {
                suppressed = _suppressed;
                _start = now;
                _count = 0;
                _suppressed = 0;
            }
            if (_count >= perWindow)
            {
                _suppressed++;
                return false;
            }
            _count++;
            return true;
        }
    }
}
