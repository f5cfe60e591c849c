/*
 * Appends each haptic kind passed to Play to an in-memory list, which Played exposes in call
 * order.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>Haptics that remember what was played.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticKind> _played = [];

    public IReadOnlyList<HapticKind> Played => _played;

    public void Play(HapticKind kind) => _played.Add(kind);
}
