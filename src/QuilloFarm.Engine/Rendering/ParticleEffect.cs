namespace QuilloFarm.Engine;

/// <summary>A looping sparkle effect the host draws around its object while playing.</summary>
public sealed class ParticleEffect : Component
{
    public bool IsPlaying { get; private set; }
    public string Effect { get; set; } = "sparkle";
    public int SortingOrder { get; set; }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}
