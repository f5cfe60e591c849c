namespace QuilloFarm.Engine;

/// <summary>
/// The world's clocks, advanced once per frame by the host with the real time the frame took. Game time is scaled by
/// <see cref="TimeScale"/> (0 stops it, and with it game-time waits, scaled tweens and animators); real time is not.
/// </summary>
public sealed class GameClock
{
    /// <summary>Game time since the world began, in seconds (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the world began, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, capped like <see cref="DeltaTime"/> so that a stall does not jump animations.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since the world began (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>A frame never counts for more than this (a window drag or a debugger stop would otherwise fast-forward the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Real seconds since start, uncapped: what a wall clock would say.</summary>
    public double RealtimeSinceStartup { get; private set; }

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        var capped = (float)Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * Math.Max(TimeScale, 0f);
        UnscaledTime += capped;
        Time += DeltaTime;
        FrameCount++;
    }
}
