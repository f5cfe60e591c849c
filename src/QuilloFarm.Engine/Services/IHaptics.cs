namespace QuilloFarm.Engine.Services;

/// <summary>Haptic feedback; hosts without a vibrator do nothing.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}
