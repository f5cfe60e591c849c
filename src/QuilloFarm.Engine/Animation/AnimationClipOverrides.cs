namespace QuilloFarm.Engine;

/// <summary>
/// A replaceable clip set read from an override controller: (base clip, replacement) pairs addressed by the base
/// clip's name. Change entries, then give the set back with <see cref="AnimatorOverrideController.ApplyOverrides"/>.
/// </summary>
public sealed class AnimationClipOverrides : List<KeyValuePair<AnimationClip, AnimationClip?>>
{
    public AnimationClipOverrides() { }

    public AnimationClipOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> pairs) : base(pairs) { }

    /// <summary>
    /// The replacement for the base clip named <paramref name="baseClipName"/> (null: the base clip plays). Setting a
    /// name no base clip has is an error, so a misspelt clip set fails loudly instead of silently keeping the old look.
    /// </summary>
    public AnimationClip? this[string baseClipName]
    {
        get
        {
            foreach (var pair in this)
                if (pair.Key.Name == baseClipName) return pair.Value;
            return null;
        }
        set
        {
            var found = false;
            for (var i = 0; i < Count; i++)
            {
                if (this[i].Key.Name != baseClipName) continue;
                this[i] = new KeyValuePair<AnimationClip, AnimationClip?>(this[i].Key, value);
                found = true;
            }
            if (!found) throw new KeyNotFoundException($"No base clip named '{baseClipName}' in this clip set.");
        }
    }

    public bool Contains(string baseClipName)
    {
        foreach (var pair in this)
            if (pair.Key.Name == baseClipName) return true;
        return false;
    }
}
