namespace QuilloFarm.Engine;

/// <summary>
/// An animator's asset, built in code: named states with clips, int and float parameters, and transitions between
/// states (or from any state) on those parameters or at a clip's end. The first state added is the default one.
/// <para>Transitions from any state are tried before the current state's own, each list in the order added; the first
/// that holds is taken.</para>
/// </summary>
public sealed class AnimatorController(string name) : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _stateOrder = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<AnimationClip> _baseClips = new();

    public override string Name { get; } = name;
    public override AnimatorController Controller => this;
    public override AnimationClip? Resolve(AnimationClip? baseClip) => baseClip;

    public IReadOnlyList<AnimatorState> States => _stateOrder;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters when it gets this controller or is re-enabled; the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    internal IReadOnlyList<AnimationClip> BaseClips => _baseClips;

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        if (_states.ContainsKey(stateName)) throw new ArgumentException($"Controller '{Name}' already has a state '{stateName}'.", nameof(stateName));
        if (!(speed >= 0) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed is 0 or more.");
        var state = new AnimatorState(this, stateName, clip, speed);
        _states.Add(stateName, state);
        _stateOrder.Add(state);
        DefaultState ??= state;
        if (clip != null && !_baseClips.Contains(clip)) _baseClips.Add(clip);
        return state;
    }

    public AnimatorState? FindState(string stateName) => _states.GetValueOrDefault(stateName);

    public AnimatorState GetState(string stateName) =>
        FindState(stateName) ?? throw new ArgumentException($"Controller '{Name}' has no state '{stateName}'.", nameof(stateName));

    public AnimatorController AddInt(string parameter, int defaultValue = 0) => AddParameter(parameter, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddFloat(string parameter, float defaultValue = 0f) => AddParameter(parameter, AnimatorParameterType.Float, defaultValue);

    public AnimatorParameter? FindParameter(string parameter)
    {
        foreach (var p in _parameters)
            if (p.Name == parameter) return p;
        return null;
    }

    internal int ParameterIndex(string parameter)
    {
        for (var i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == parameter) return i;
        return -1;
    }

    /// <summary>A transition taken from whatever state plays.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = NewTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string destination) => AddAnyStateTransition(GetState(destination));

    internal AnimatorTransition NewTransition(AnimatorState destination)
    {
        if (FindState(destination.Name) != destination)
            throw new ArgumentException($"State '{destination.Name}' belongs to another controller than '{Name}'.", nameof(destination));
        return new AnimatorTransition(this, destination);
    }

    private AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue)
    {
        if (FindParameter(parameter) != null) throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter}'.", nameof(parameter));
        _parameters.Add(new AnimatorParameter(parameter, type, defaultValue));
        return this;
    }
}
