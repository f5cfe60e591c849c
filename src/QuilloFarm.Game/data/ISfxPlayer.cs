namespace QuilloFarm.Game.Data;

/// <summary>Plays the short interface effects; the sound manager is the one implementation.</summary>
public interface ISfxPlayer
{
    void PlaySfx(string name, bool isLoop, float volumeAdjust);
}
