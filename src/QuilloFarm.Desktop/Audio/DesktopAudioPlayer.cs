/*
 * Keeps at most one voice, made by DesktopAudio at the first Play after a clip change and reused
 * by later plays, while clip, volume and loop outlive it.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Audio;

/// <summary>An ordinary player: one clip, restarted by each play.</summary>
internal sealed class DesktopAudioPlayer(DesktopAudio audio) : IAudioPlayer
{
    private string? _clip;
    private float _volume = 1f;
    private IVoice? _voice;

    public string? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    public bool Loop { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        // An unknown name is accepted by the setter and ignored here, where CreateVoice would
        // throw.
        if (_clip == null || !audio.HasClip(_clip)) return;
        _voice ??= audio.CreateVoice(_clip);
        _voice.Volume = _volume;
        // Loop is read only here, so a change during playback waits for the next Play.
        _voice.Play(Loop);
    }

    public void Stop() => _voice?.Stop();
}
