using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>An effect player that checks its use (initialised, known clips, live handles) and records plays.</summary>
public sealed class RecordingEffectPlayer : IEffectPlayer
{
    private readonly RecordingAudio _audio;
    private readonly List<string> _loaded = [];
    private readonly HashSet<int> _looping = [];

    // Handles stay unique across re-initialisations, so a stale handle is caught.
    private int _firstHandle;

    internal RecordingEffectPlayer(RecordingAudio audio)
    {
        _audio = audio;
    }

    /// <summary>Tracks of the last <see cref="Init"/>; 0 before the first.</summary>
    public int TrackCount { get; private set; }

    public int InitCount { get; private set; }

    /// <summary>The clips loaded since the last <see cref="Init"/>, in load order.</summary>
    public IReadOnlyList<string> Loaded => _loaded;

    /// <summary>Clips currently looping.</summary>
    public IEnumerable<string> Looping => _looping.Select(ClipOf);

    public void Init(int trackCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(trackCount);
        _firstHandle += _loaded.Count + 1;
        _loaded.Clear();
        _looping.Clear();
        TrackCount = trackCount;
        InitCount++;
    }

    public int Load(string clipName)
    {
        if (TrackCount == 0)
            throw new InvalidOperationException("The effect player was used before Init.");
        if (!_audio.HasClip(clipName))
            throw new ArgumentException($"No clip named '{clipName}'.", nameof(clipName));
        _loaded.Add(clipName);
        return _firstHandle + _loaded.Count - 1;
    }

    public void Play(int handle, float volume, bool loop)
    {
        var clip = ClipOf(handle);
        if (loop)
            _looping.Add(handle);
        _audio.Record(new AudioPlay(clip, volume, loop, IsEffect: true));
    }

    public void Stop(int handle)
    {
        ClipOf(handle);
        _looping.Remove(handle);
    }

    private string ClipOf(int handle)
    {
        var index = handle - _firstHandle;
        if (index < 0 || index >= _loaded.Count)
            throw new ArgumentException($"Effect handle {handle} is not loaded in the current Init.", nameof(handle));
        return _loaded[index];
    }
}
