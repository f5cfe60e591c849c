using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Audio;

/// <summary>
/// Plays the synthesized clips through MonoGame's sound effects. Each clip is turned into a sound effect the first
/// time it is played; the sound library then holds its own copy of the samples, so the clip's are let go (the music
/// alone is 3 MB). When there is no sound device the first attempt fails, is logged once, and from then on every
/// player keeps time silently: the game goes on muted and never sees an error.
/// </summary>
public sealed class DesktopAudio : IAudio, IDisposable
{
    // The clips whose samples have not been handed to the sound library yet, and how long every clip plays.
    private readonly Dictionary<string, PcmClip> _clips = new(StringComparer.Ordinal);
    // Read without the lock: a player asking for a clip on the frame thread does not wait for an effect being made.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, TimeSpan> _durations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly Func<TimeSpan> _clock;

    /// <param name="clips">The clips the game may play, by name.</param>
    /// <param name="log">Hears once when sound is unavailable.</param>
    /// <param name="muted">Start muted (no device is touched at all).</param>
    /// <param name="clock">Test seam: the time silent players keep.</param>
    public DesktopAudio(IEnumerable<PcmClip> clips, ILog log, bool muted = false, Func<TimeSpan>? clock = null)
    {
        _log = log;
        foreach (var clip in clips) AddClip(clip);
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
        return _durations.ContainsKey(clipName);
    }

    /// <summary>
    /// Adds a clip (the art project's sounds arrive after start-up). A clip of a name already played keeps the sound it
    /// was played with.
    /// </summary>
    public void AddClip(PcmClip clip)
    {
        lock (_effects)
        {
            if (_effects.ContainsKey(clip.Name)) return;
            _clips[clip.Name] = clip;
            _durations[clip.Name] = clip.Duration;
        }
    }

    /// <summary>Checks that <paramref name="name"/> is a clip, for players that take a name before they play it.</summary>
    internal string Clip(string name) =>
        _durations.ContainsKey(name) ? name : throw new ArgumentException($"No clip named '{name}'.", nameof(name));

    /// <summary>A new voice for one play of the clip <paramref name="name"/>: a real sound instance while sound works.</summary>
    internal IVoice CreateVoice(string name)
    {
        var duration = _durations.TryGetValue(name, out var d) ? d : throw new ArgumentException($"No clip named '{name}'.", nameof(name));
        lock (_effects)
        {
            if (Effect(name) is { } effect)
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
        return new SilentVoice(duration, _clock);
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
                if (_durations.ContainsKey(name)) Effect(name);
            }
        }
    }

    // Under the lock: the clip's effect, made the first time; null once sound is unavailable.
    private SoundEffect? Effect(string name)
    {
        if (IsMuted) return null;
        if (_effects.TryGetValue(name, out var effect)) return effect;
        // A clip handed to its effect is gone from the clips; after Dispose so is the effect.
        if (!_clips.TryGetValue(name, out var clip)) return null;
        try
        {
            effect = new SoundEffect(clip.ToLittleEndianBytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            Mute(e);
            return null;
        }
        _effects[name] = effect;
        _clips.Remove(name);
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
