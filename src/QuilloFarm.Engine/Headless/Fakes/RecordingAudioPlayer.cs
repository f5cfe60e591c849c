using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>An ordinary player that plays until stopped (or <see cref="Finish"/>) and records each start.</summary>
public sealed class RecordingAudioPlayer : IAudioPlayer
{
    private readonly RecordingAudio _audio;
    private string? _clip;

    internal RecordingAudioPlayer(RecordingAudio audio)
    {
        _audio = audio;
    }

    public string? Clip
    {
        get => _clip;
        set
        {
            if (value is not null && !_audio.HasClip(value))
                throw new ArgumentException($"No clip named '{value}'.", nameof(value));
            if (value != _clip)
                IsPlaying = false;
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        if (_clip is null)
            return;
        IsPlaying = true;
        PlayCount++;
        _audio.Record(new AudioPlay(_clip, Volume, Loop, IsEffect: false));
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Ends a non-looping play as if the clip had run out.</summary>
    public void Finish()
    {
        if (!Loop)
            IsPlaying = false;
    }
}
