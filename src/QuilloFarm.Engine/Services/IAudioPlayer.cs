namespace QuilloFarm.Engine.Services;

/// <summary>An ordinary audio player for music and long sounds: one clip at a time.</summary>
public interface IAudioPlayer
{
    /// <summary>The name of the clip to play, or null for none. Changing it stops the current play.</summary>
    string? Clip { get; set; }

    /// <summary>Volume from 0 to 1; takes effect at once, also while playing.</summary>
    float Volume { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    /// <summary>Plays the clip from its start (restarting it when already playing); without a clip, nothing plays.</summary>
    void Play();

    void Stop();
}
