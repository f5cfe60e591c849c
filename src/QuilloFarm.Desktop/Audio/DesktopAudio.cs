using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Audio;

/// <summary>
/// Plays the synthesized clips through MonoGame's sound effects. Each clip is turned into a sound effect the first
/// time it is played. When there is no sound device the first attempt fails, is logged once, and from then on every
/// player keeps time silently: the game goes on muted and never sees an error.
/// </summary>
public sealed class DesktopAudio : IAudio, IDisposable
{
    private readonly Dictionary<string, PcmClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly Func<TimeSpan> _clock;

    /// <param name="clips">The clips the game may play, by name.</param>
    /// <param name="log">Hears once when sound is unavailable.</param>
    /// <param name="muted">Start muted (no device is touched at all).</param>
    /// <param name="clock">Test seam: the time silent players keep.</param>
    public DesktopAudio(IEnumerable<PcmClip> clips, ILog log, bool muted = false, Func<TimeSpan>? clock = null)
    {
        foreach (var clip in clips) _clips[clip.Name] = clip;
        _log = log;
        IsMuted = muted;
        var watch = Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed);
        Effects = new DesktopEffectPlayer(this);
    }

    /// <summary>True once sound turned out to be unavailable (or muting was asked for).</summary>
    public bool IsMuted { get; private set; }

    public IEffectPlayer Effects { get; }

    public IAudioPlayer CreatePlayer() => new DesktopAudioPlayer(this);

    public bool HasClip(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        return _clips.ContainsKey(clipName);
    }

    /// <summary>Adds or replaces a clip (the art project's sounds arrive after start-up).</summary>
    public void AddClip(PcmClip clip) => _clips[clip.Name] = clip;

    internal PcmClip Clip(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"No clip named '{name}'.", nameof(name));

    /// <summary>A new voice for one play of <paramref name="clip"/>: a real sound instance while sound works.</summary>
    internal IVoice CreateVoice(PcmClip clip)
    {
        lock (_effects)
        {
            if (Effect(clip) is { } effect)
            {
                try
                {
                    return new SoundVoice(effect.CreateInstance());
                }
                catch (Exception e) when (IsUnavailable(e))
                {
                    Mute(e);
                }
            }
        }
        return new SilentVoice(clip.Duration, _clock);
    }

    /// <summary>
    /// Makes the sound effects of <paramref name="clipNames"/> (those it holds) ahead of their first play, from any
    /// thread: the first one also opens the sound device, together tens of milliseconds the first frame that plays them
    /// would otherwise wait for (the farm's music starts with the farm).
    /// </summary>
    public void Prepare(IEnumerable<string> clipNames)
    {
        foreach (var name in clipNames)
        {
            lock (_effects)
            {
                if (_clips.TryGetValue(name, out var clip)) Effect(clip);
            }
        }
    }

    // Under the lock: the clip's effect, made the first time; null once sound is unavailable.
    private SoundEffect? Effect(PcmClip clip)
    {
        if (IsMuted) return null;
        if (_effects.TryGetValue(clip.Name, out var effect)) return effect;
        try
        {
            effect = new SoundEffect(clip.ToLittleEndianBytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            Mute(e);
            return null;
        }
        _effects[clip.Name] = effect;
        return effect;
    }

    private static bool IsUnavailable(Exception e) =>
        e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException or InvalidOperationException;

    private void Mute(Exception e)
    {
        IsMuted = true;
        _log.Warning($"Sound is unavailable ({e.GetType().Name}: {e.Message}); playing muted.");
    }

    public void Dispose()
    {
        lock (_effects)
        {
            foreach (var e in _effects.Values) e.Dispose();
            _effects.Clear();
        }
    }
}
