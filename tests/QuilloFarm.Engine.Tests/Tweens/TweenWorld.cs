using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.Tests.Core;

namespace QuilloFarm.Engine.Tests.Tweens;

/// <summary>A world stepped in frames of <see cref="FrameSeconds"/> with one float value to tween and a tally of callbacks.</summary>
internal sealed class TweenWorld
{
    public const double FrameSeconds = 0.25;

    public TweenWorld()
    {
        (World, Host) = Worlds.New();
        Host.FrameSeconds = FrameSeconds;
        Runner = World.Tweens();
        Runner.DefaultEase = Ease.Linear;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public TweenRunner Runner { get; }
    public float Value;
    public int Completions;
    public int Updates;

    /// <summary>A linear tween of <see cref="Value"/> that counts its callbacks.</summary>
    public Tweener<float> ValueTo(float end, float duration, object? target = null) =>
        Runner.To(target, () => Value, v => Value = v, end, duration)
            .OnComplete(() => Completions++)
            .OnUpdate(() => Updates++);

    public TweenWorld Frames(int n)
    {
        Host.Frames(n);
        return this;
    }
}
