namespace QuilloFarm.Desktop.Audio;

/// <summary>One play of one clip on the output (a sound instance, or a silent stand-in when there is no device).</summary>
internal interface IVoice : IDisposable
{
    float Volume { set; }
    bool IsPlaying { get; }
    void Play(bool loop);
    void Stop();
}
