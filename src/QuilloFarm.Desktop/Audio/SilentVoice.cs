namespace QuilloFarm.Desktop.Audio;

/// <summary>Plays nothing but keeps time, so "is it still playing" answers as it would with sound.</summary>
internal sealed class SilentVoice(TimeSpan duration, Func<TimeSpan> clock) : IVoice
{
    private TimeSpan? _startedAt;
    private bool _loop;

    public float Volume { set { } }

    public bool IsPlaying => _startedAt is { } t && (_loop || clock() - t < duration);

    public void Play(bool loop)
    {
        _loop = loop;
        _startedAt = clock();
    }

    public void Stop() => _startedAt = null;

    public void Dispose() => Stop();
}
