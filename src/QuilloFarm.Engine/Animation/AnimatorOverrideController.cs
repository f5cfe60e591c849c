namespace QuilloFarm.Engine;

/// <summary>
/// Wraps a controller and plays other clips in place of some of its base clips, keeping its states, parameters and
/// transitions. Animators using it pick up applied changes at once, keeping their state and time.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip> _overrides = new(ReferenceEqualityComparer.Instance);

    public AnimatorOverrideController(RuntimeAnimatorController baseController)
    {
        BaseController = baseController;
        Name = baseController.Name + " (override)";
    }

    public override string Name { get; }
    public RuntimeAnimatorController BaseController { get; }
    public override AnimatorController Controller => BaseController.Controller;

    public int OverridesCount => _overrides.Count;

    public override AnimationClip? Resolve(AnimationClip? baseClip)
    {
        if (baseClip == null) return null;
        return _overrides.TryGetValue(baseClip, out var replacement) ? replacement : BaseController.Resolve(baseClip);
    }

    /// <summary>The replacement of the base clip named <paramref name="baseClipName"/>; setting null removes it.</summary>
    public AnimationClip? this[string baseClipName]
    {
        get => FindBase(baseClipName) is { } clip ? _overrides.GetValueOrDefault(clip) : null;
        set => Set(FindBase(baseClipName) ?? throw new KeyNotFoundException($"'{Name}' has no base clip named '{baseClipName}'."), value);
    }

    /// <summary>Every base clip paired with its current replacement (null when none), in base clip order.</summary>
    public AnimationClipOverrides GetOverrides()
    {
        var set = new AnimationClipOverrides();
        foreach (var clip in AnimationClips) set.Add(new(clip, _overrides.GetValueOrDefault(clip)));
        return set;
    }

    /// <summary>Takes every pair of <paramref name="overrides"/>; pairs whose base clip this controller does not use are ignored.</summary>
    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        var clips = AnimationClips;
        foreach (var pair in overrides)
            if (clips.Contains(pair.Key)) Set(pair.Key, pair.Value);
    }

    private void Set(AnimationClip baseClip, AnimationClip? replacement)
    {
        if (replacement == null || replacement == baseClip) _overrides.Remove(baseClip);
        else _overrides[baseClip] = replacement;
    }

    private AnimationClip? FindBase(string name)
    {
        foreach (var clip in AnimationClips)
            if (clip.Name == name) return clip;
        return null;
    }
}
