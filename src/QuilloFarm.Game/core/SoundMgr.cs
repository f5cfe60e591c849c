/*
 * Loads the game's sounds by clip name and plays them at volumes taken from the stored settings.
 * LoadSound must run first: it fills a list of effect handles for the low-latency player and a
 * dictionary of ordinary players, and the play methods look names up in these. PlaySfx tries the
 * effects and then the ordinary players, while the music and loop methods use only the ordinary
 * players. A name without a usable clip is logged and nothing plays.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Core;

/// <summary>
/// Plays music and effects. Short effects go through the host's low-latency player (3 tracks); music and long
/// sounds each get an ordinary player on an object under "Sound". Outlives reloads of the game world.
/// </summary>
public sealed class SoundMgr : Component
{
    private const int TrackCount = 3;

    public static SoundMgr instance { get; private set; } = null!;

    /// <summary>The object with one audio player made for each long sound.</summary>
    public Template? soundPrefab;

    public string[] _sfxAudioClip = [];
    public string[] _bgmAudioClip = [];

    /// <summary>
    /// Pairs each effect's name with the handle Effects.Load gave for it, which Effects.Play needs.
    /// </summary>
    public readonly List<AudioData> _audioData = new();
    public readonly Dictionary<string, AudioSource> _sound = new();
    public AudioSource? currentBgm;

    public float bgmVol = 1f;
    public float sfxVol = 1f;
    /// <summary>
    /// A factor on top of the player's music setting: 0.5 with bgmVol 0.8 plays at 0.4. Changing it
    /// alone does not touch music already playing; PlayBgm and SetBgmVolume apply it.
    /// </summary>
    public float bgmVolAdjust = 1f;

    public float BgmVolAdjust => bgmVolAdjust;

    private IEffectPlayer Effects => World.Platform.Audio.Effects;
    private ILog Log => World.Platform.Log;

    protected override void Awake()
    {
        instance = this;
        Effects.Init(TrackCount);
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer manager that has taken over is kept.
        if (instance == this) instance = null!;
    }

    public void LoadSound()
    {
        var holder = World.Find("Sound") ?? World.Create("Sound", Transform);

        _sound.Clear();
        Effects.Init(TrackCount);
        _audioData.Clear();

        foreach (var clip in _sfxAudioClip)
        {
            if (!World.Platform.Audio.HasClip(clip))
            {
                Log.Warning("NO SOUND -> " + clip);
                continue;
            }
            _audioData.Add(new AudioData(clip, Effects.Load(clip)));
        }

        foreach (var clip in _bgmAudioClip)
        {
            // Reuses an object already bearing the clip's name, so loading again makes no second
            // player; naming the object after the clip below is what lets it be found.
            var go = World.Find(clip) ?? MakeSoundObject(clip);
            go.Transform.SetParent(holder.Transform);
            go.Name = clip;
            var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
            // A missing clip still gets an entry, but with a null Clip, which the play and stop
            // methods treat as no sound.
            source.Clip = World.Platform.Audio.HasClip(clip) ? clip : null;
            _sound[clip] = source;
        }

        var settings = World.Platform.Settings;
        bgmVol = settings.GetFloat("bgmVol", 1f);
        sfxVol = settings.GetFloat("sfxVol", 1f);
    }

    public void PlayBgm(string name, bool isLoop)
    {
        // The old music stops before the lookup, so an unknown name leaves silence.
        currentBgm?.Stop();
        if (!_sound.TryGetValue(name, out var player) || player.Clip == null)
        {
            Log.Log("NO SOUND -> " + name);
            return;
        }
        player.Volume = bgmVolAdjust * bgmVol;
        currentBgm = player;
        player.Loop = isLoop;
        player.Play();
    }

    public void PlaySfx(string name, bool isLoop = false, float volumeAdjust = 0.5f)
    {
        // At volume 0 nothing starts, not even a loop, so raising the volume later does not bring
        // the sound in.
        if (sfxVol == 0) return;
        var data = _audioData.Find(a => a.name == name);
        if (data != null)
        {
            Effects.Play(data.ptr, sfxVol * volumeAdjust, isLoop);
            return;
        }
        Log.Log("NO SOUND -> " + name);
        // A name that is not a loaded effect may still be a long sound, played through its own
        // player.
        if (_sound.TryGetValue(name, out var player) && player.Clip != null)
        {
            player.Volume = sfxVol * volumeAdjust;
            player.Loop = isLoop;
            player.Play();
        }
        else Log.Log("NO SOUND -> " + name);
    }

    /// <summary>Plays a long sound once even at effect volume 0 (silent but running) and returns its player.</summary>
    public AudioSource? PlayIgnorelessSfx(string name, float volumeAdjust = 0.5f)
    {
        if (!_sound.TryGetValue(name, out var player) || player.Clip == null)
        {
            Log.Log("NO SOUND -> " + name);
            return null;
        }
        // There is no early return at volume 0 here, so the caller gets a running player either
        // way.
        player.Volume = sfxVol * volumeAdjust;
        player.Loop = false;
        player.Play();
        return player;
    }

    public void PlayLoopSfx(string name, bool isLoop = true, float volumeAdjust = 0.5f)
    {
        if (!_sound.TryGetValue(name, out var player) || player.Clip == null)
        {
            Log.Log("NO SOUND -> " + name);
            return;
        }
        player.Volume = sfxVol * volumeAdjust;
        player.Loop = isLoop;
        player.Play();
    }

    public void StopLoopSfx(string name)
    {
        if (!_sound.TryGetValue(name, out var player) || player.Clip == null)
        {
            Log.Log("NO SOUND -> " + name);
            return;
        }
        player.Stop();
    }

    /// <summary>Music volume from the settings screen: stored and applied to the playing music.</summary>
    public void SetBgmVolume(float volume)
    {
        bgmVol = Math.Clamp(volume, 0f, 1f);
        World.Platform.Settings.SetFloat("bgmVol", bgmVol);
        // Uses the same product as PlayBgm, so the level does not jump when the next music starts.
        if (currentBgm != null) currentBgm.Volume = bgmVolAdjust * bgmVol;
    }

    public void SetSfxVolume(float volume)
    {
        // Sounds already playing keep their level; the new volume counts from the next play call.
        sfxVol = Math.Clamp(volume, 0f, 1f);
        World.Platform.Settings.SetFloat("sfxVol", sfxVol);
    }

    private GameObject MakeSoundObject(string clip)
    {
        if (soundPrefab != null) return World.Instantiate(soundPrefab, System.Numerics.Vector3.Zero);
        var go = World.Create(clip);
        go.AddComponent<AudioSource>();
        return go;
    }
}
