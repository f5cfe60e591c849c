using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>A desktop has nothing to vibrate.</summary>
public sealed class NoHaptics : IHaptics
{
    public void Play(HapticKind kind) { }
}
