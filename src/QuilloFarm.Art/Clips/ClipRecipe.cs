using QuilloFarm.Engine;

namespace QuilloFarm.Art.Clips;

/// <summary>A clip by the names of its frame pictures (a name may repeat to hold a pose) and its events.</summary>
public sealed record ClipRecipe(string Name, IReadOnlyList<string> Frames, float FrameRate, bool Loop, IReadOnlyList<AnimationEvent> Events)
{
    public ClipRecipe(string name, IReadOnlyList<string> frames, float frameRate, bool loop) : this(name, frames, frameRate, loop, []) { }
}
