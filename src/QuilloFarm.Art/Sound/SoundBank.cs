namespace QuilloFarm.Art.Sound;

/// <summary>Every sound the game names, synthesized in code: the music, the effects and the notification sound.</summary>
public static class SoundBank
{
    /// <summary>The name of the looping music.</summary>
    public const string Music = "KelvraDaviza_bgm";

    /// <summary>The notification sound; platforms that want a file get <see cref="SoundClip.ToWav"/> of it.</summary>
    public const string Notification = "default";

    public static IReadOnlyDictionary<string, SoundClip> Create()
    {
        var makers = SoundEffects.All().Prepend(Sound.Music.Create).ToArray();
        var clips = new SoundClip[makers.Length];
        Parallel.For(0, makers.Length, i => clips[i] = makers[i]());
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }
}
