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
        var clips = new List<SoundClip>();
        var music = Task.Run(Sound.Music.Create);
        clips.AddRange(SoundEffects.All());
        clips.Add(music.GetAwaiter().GetResult());
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }
}
