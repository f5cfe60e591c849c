using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine;

/// <summary>
/// An ordinary audio player on an object (music, long sounds), played through the host's audio. Deactivating or
/// destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioPlayer? _player;
    private string? _clip;
    private float _volume = 1f;
    private bool _loop;

    public string? Clip
    {
        get => _clip;
        set { _clip = value; if (_player != null) _player.Clip = value; }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_player != null) _player.Volume = _volume; }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_player != null) _player.Loop = value; }
    }

    public bool IsPlaying => _player?.IsPlaying ?? false;

    /// <summary>Plays the clip from its start.</summary>
    public void Play() => Player.Play();

    public void Stop() => _player?.Stop();

    private IAudioPlayer Player
    {
        get
        {
            if (_player != null) return _player;
            _player = World.Services.Get<Platform>().Audio.CreatePlayer();
            _player.Clip = _clip;
            _player.Volume = _volume;
            _player.Loop = _loop;
            return _player;
        }
    }

    protected internal override void OnDisable() => Stop();
}
