namespace QuilloFarm.Engine;

/// <summary>What an <see cref="Animator"/> plays: a controller, or an override set wrapping one.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }

    /// <summary>The states, parameters and transitions underneath any overrides.</summary>
    public abstract AnimatorController Controller { get; }

    /// <summary>Every distinct base clip the states use, in state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => Controller.BaseClips;

    /// <summary>The clip played in place of <paramref name="baseClip"/>.</summary>
    public abstract AnimationClip? Resolve(AnimationClip? baseClip);

    public override string ToString() => Name;
}
