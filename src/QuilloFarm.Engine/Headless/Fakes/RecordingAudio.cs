using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>Audio output that plays nothing and records every sound started.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly HashSet<string>? _clips;
    private readonly List<AudioPlay> _plays = [];
    private readonly List<RecordingAudioPlayer> _players = [];

    /// <param name="clips">The clip names the host has; null means any name exists.</param>
    public RecordingAudio(IEnumerable<string>? clips = null)
    {
        _clips = clips is null ? null : new HashSet<string>(clips, StringComparer.Ordinal);
        Effects = new RecordingEffectPlayer(this);
    }

    IEffectPlayer IAudio.Effects => Effects;

    public RecordingEffectPlayer Effects { get; }

    /// <summary>Every sound started, effects and ordinary players together, oldest first.</summary>
    public IReadOnlyList<AudioPlay> Plays => _plays;

    public IReadOnlyList<RecordingAudioPlayer> Players => _players;

    /// <summary>The names of the clips started, oldest first.</summary>
    public IEnumerable<string> PlayedClips => _plays.Select(p => p.Clip);

    public IAudioPlayer CreatePlayer()
    {
        var player = new RecordingAudioPlayer(this);
        _players.Add(player);
        return player;
    }

    public bool HasClip(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        return _clips?.Contains(clipName) ?? true;
    }

    public void ClearPlays() => _plays.Clear();

    internal void Record(AudioPlay play) => _plays.Add(play);
}
