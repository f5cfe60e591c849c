namespace QuilloFarm.Engine.Services;

/// <summary>
/// A low-latency player for short effects: clips are decoded once into memory and played on a fixed set of
/// tracks. When every track is busy the player picks the track a new play takes over.
/// </summary>
public interface IEffectPlayer
{
    /// <summary>(Re)starts the player with <paramref name="trackCount"/> tracks, dropping every loaded clip and every handle.</summary>
    void Init(int trackCount);

    /// <summary>Loads the clip named <paramref name="clipName"/> and returns its handle.</summary>
    /// <exception cref="ArgumentException">The host has no clip of that name.</exception>
    int Load(string clipName);

    /// <summary>Plays a loaded clip at <paramref name="volume"/> (0 to 1), looping when <paramref name="loop"/> is true.</summary>
    void Play(int handle, float volume, bool loop);

    /// <summary>Stops every play of the clip.</summary>
    void Stop(int handle);
}
