using System.Numerics;

namespace QuilloFarm.Engine.Headless;

/// <summary>
/// Runs a world without a window: frames of a fixed injected length, scripted touches and keys. Scenario tests play
/// the game through this, so every helper returns the host for chaining.
/// </summary>
public sealed class HeadlessHost
{
    private const int PointerId = 0;

    public HeadlessHost(World world, double frameSeconds = 1.0 / 60)
    {
        World = world;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }

    /// <summary>The real time each frame takes.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>Frames run by this host.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs before each frame with the frame's real length (tests move a fake device clock with it).</summary>
    public event Action<TimeSpan>? BeforeFrame;

    public HeadlessHost Frame()
    {
        BeforeFrame?.Invoke(TimeSpan.FromSeconds(FrameSeconds));
        World.RunFrame(FrameSeconds);
        FramesRun++;
        return this;
    }

    public HeadlessHost Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
        return this;
    }

    /// <summary>Runs frames until <paramref name="time"/> of real time has passed.</summary>
    public HeadlessHost Advance(TimeSpan time)
    {
        var frames = (int)Math.Ceiling(time.TotalSeconds / FrameSeconds - 1e-9);
        return Frames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public HeadlessHost RunUntil(Func<bool> condition, int maxFrames = 60 * 60, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return this;
            Frame();
        }
        if (condition()) return this;
        throw new TimeoutException($"Still waiting after {maxFrames} frames{(what == null ? "" : " for " + what)}.");
    }

    /// <summary>Puts a finger down at a screen pixel (origin bottom-left); it stays down until released.</summary>
    public HeadlessHost Press(Vector2 screen)
    {
        World.Input.SetPointer(new PointerSample(PointerId, screen, true));
        return Frame();
    }

    public HeadlessHost Move(Vector2 screen)
    {
        World.Input.SetPointer(new PointerSample(PointerId, screen, true));
        return Frame();
    }

    public HeadlessHost Release()
    {
        World.Input.ReleaseAll();
        return Frame();
    }

    /// <summary>Down one frame, up the next.</summary>
    public HeadlessHost Tap(Vector2 screen) => Press(screen).Release();

    /// <summary>Presses on the first point, drags through the rest one frame each, releases on the last.</summary>
    public HeadlessHost Sweep(params Vector2[] points)
    {
        if (points.Length == 0) return this;
        Press(points[0]);
        for (var i = 1; i < points.Length; i++) Move(points[i]);
        return Release();
    }

    /// <summary>Taps the screen point over a world position seen by the main camera.</summary>
    public HeadlessHost TapWorld(Vector3 world) => Tap(ScreenOf(world));

    public Vector2 ScreenOf(Vector3 world) =>
        (Camera.Main(World) ?? throw new InvalidOperationException("The world has no main camera.")).WorldToScreenPoint(world);

    public HeadlessHost BackKey()
    {
        World.Input.PressBackKey();
        return Frame();
    }

    public HeadlessHost Type(string text)
    {
        World.Input.Type(text);
        return Frame();
    }
}
