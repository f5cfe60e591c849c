using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// A one-shot wait in game time read from a frame update: due once its seconds have passed and at least one frame
/// has begun since it was started, so a wait of 0 means "the next frame", as a routine's would.
/// </summary>
public sealed class WalkTimer
{
    private double _at = double.NaN;
    private long _startFrame;

    public bool IsRunning => !double.IsNaN(_at);

    public void Start(GameClock clock, float seconds)
    {
        _at = clock.Time + Math.Max(0f, seconds);
        _startFrame = clock.FrameCount;
    }

    public void Stop() => _at = double.NaN;

    public bool IsDue(GameClock clock) => IsRunning && clock.FrameCount > _startFrame && clock.Time >= _at - 1e-9;
}
