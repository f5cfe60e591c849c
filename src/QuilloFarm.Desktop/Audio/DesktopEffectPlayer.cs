using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Audio;

/// <summary>
/// Short effects on a fixed number of tracks. A play takes a free track, else the track whose play started longest
/// ago. Handles stay unique across <see cref="Init"/> calls, so a handle from before a re-initialisation is refused.
/// </summary>
internal sealed class DesktopEffectPlayer(DesktopAudio audio) : IEffectPlayer
{
    private readonly List<string> _loaded = new();
    private Track[] _tracks = [];
    private int _firstHandle = 1;
    private long _plays;

    public void Init(int trackCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(trackCount);
        foreach (var t in _tracks) t.Voice?.Dispose();
        _firstHandle += _loaded.Count + 1;
        _loaded.Clear();
        _tracks = new Track[trackCount];
        for (var i = 0; i < trackCount; i++) _tracks[i] = new Track();
    }

    public int Load(string clipName)
    {
        if (_tracks.Length == 0) throw new InvalidOperationException("The effect player was used before Init.");
        _loaded.Add(audio.Clip(clipName));
        return _firstHandle + _loaded.Count - 1;
    }

    public void Play(int handle, float volume, bool loop)
    {
        var clip = ClipOf(handle);
        var track = _tracks.FirstOrDefault(t => t.Voice is not { IsPlaying: true }) ?? _tracks.MinBy(t => t.StartedAt)!;
        track.Voice?.Dispose();
        track.Voice = audio.CreateVoice(clip);
        track.Handle = handle;
        track.StartedAt = ++_plays;
        track.Voice.Volume = volume;
        track.Voice.Play(loop);
    }

    public void Stop(int handle)
    {
        ClipOf(handle);
        foreach (var t in _tracks)
            if (t.Handle == handle) t.Voice?.Stop();
    }

    /// <summary>The handle each track last played and whether it is still sounding (for tests).</summary>
    internal IEnumerable<(int Handle, bool Playing)> Tracks => _tracks.Select(t => (t.Handle, t.Voice?.IsPlaying ?? false));

    private string ClipOf(int handle)
    {
        var index = handle - _firstHandle;
        if (index < 0 || index >= _loaded.Count)
            throw new ArgumentException($"Effect handle {handle} is not loaded in the current Init.", nameof(handle));
        return _loaded[index];
    }

    private sealed class Track
    {
        public IVoice? Voice;
        public int Handle;
        public long StartedAt;
    }
}
