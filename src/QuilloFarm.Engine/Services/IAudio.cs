namespace QuilloFarm.Engine.Services;

/// <summary>The host's sound output.</summary>
public interface IAudio
{
    /// <summary>The low-latency player for short effects.</summary>
    IEffectPlayer Effects { get; }

    /// <summary>Makes a new ordinary player with no clip, volume 1 and no looping.</summary>
    IAudioPlayer CreatePlayer();

    /// <summary>Whether the host has a clip of this name.</summary>
    bool HasClip(string clipName);
}
