namespace QuilloFarm.Engine;

/// <summary>
/// A switch to <see cref="Destination"/>, taken at once (the new state starts at its first frame) when every condition
/// holds — and, with <see cref="HasExitTime"/>, only once the current state has played <see cref="ExitTime"/> passes
/// of its clip (1 = when the clip ends).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>In passes of the clip since the state began (1 = the end of the first pass).</summary>
    public float ExitTime { get; private set; } = 1f;

    /// <summary>
    /// For transitions from any state: whether it may restart the state it leads to while that state plays.
    /// Off by default, so that "status = 2 → back" holds the back pose instead of restarting it every frame.
    /// </summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition on a parameter the controller declares.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold)
    {
        if (_controller.FindParameter(parameter) == null)
            throw new ArgumentException($"Controller '{_controller.Name}' has no parameter '{parameter}'.", nameof(parameter));
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float passes = 1f)
    {
        if (!(passes >= 0) || float.IsInfinity(passes))
            throw new ArgumentOutOfRangeException(nameof(passes), passes, "Exit time is a number of passes, 0 or more.");
        HasExitTime = true;
        ExitTime = passes;
        return this;
    }
}
