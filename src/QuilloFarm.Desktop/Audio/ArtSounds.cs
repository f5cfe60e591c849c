using QuilloFarm.Art.Sound;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Audio;

/// <summary>The art project's synthesized sounds as clips the host plays.</summary>
public static class ArtSounds
{
    public static PcmClip ToPcm(SoundClip sound) => new(sound.Name, sound.SampleRate, sound.Channels, sound.Samples);

    public static IEnumerable<PcmClip> ToPcm(IEnumerable<SoundClip> sounds) => sounds.Select(ToPcm);
}
