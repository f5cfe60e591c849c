namespace QuilloFarm.Engine;

/// <summary>A named state of a controller: the clip it plays (before overrides), its speed and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        _controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The base clip; an override controller may play another in its place. Null shows nothing.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>A way out of this state to <paramref name="destination"/>; it needs a condition or an exit time.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = _controller.NewTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransition(string destination) => AddTransition(_controller.GetState(destination));

    public override string ToString() => Name;
}
