namespace QuilloFarm.Engine;

/// <summary>
/// Plays a controller's states on a sprite: the renderer (or any <see cref="ISpriteTarget"/>) on its object unless
/// <see cref="Target"/> names another. Advanced once per frame after tweens, in game time unless
/// <see cref="UpdateMode"/> says otherwise; while its object is inactive it stands still.
/// <para>Each frame: transitions whose conditions hold are taken (the new state starts at its first frame), then the
/// clip moves on by the frame's time × <see cref="Speed"/> × the state's speed, firing every event it passes in clip
/// order — each once, including frames skipped by a long step, and again on each loop. An exit-time transition is
/// taken at the moment the clip reaches it, the rest of the step going to the next state. Transitions on parameters
/// are still taken at speed 0 or time scale 0: the state follows its parameters, only the clip stands still.</para>
/// <para>Disabled (or its object deactivated), it goes back to the default state with default parameters unless
/// <see cref="KeepStateOnDisable"/>; whatever is played from then on, enable hooks included, stands.</para>
/// </summary>
public sealed class Animator : Component
{
    // Transitions taken in one step at most, so that a cycle of zero-length states cannot hang the frame.
    private const int MaxTransitionsPerStep = 16;

    // Tolerance in frames, so that time summed from frame durations lands on the frame it is meant to.
    private const double FrameEpsilon = 1e-6;

    private RuntimeAnimatorController? _controller;
    private ISpriteTarget? _target;
    private float[] _values = [];
    private AnimatorState? _state;
    private double _time;
    private bool _fresh;
    private int _entries;
    private float _speed = 1f;
    private AnimationClip? _shownClip;
    private int _shownFrame = -1;
    private readonly List<(int Frame, int Index)> _due = new();
    internal int systemSlot = -1;

    /// <summary>
    /// The controller or override set played. Changing to one over the same underlying controller (applying a clip
    /// set) keeps the state, its time and the parameters; any other starts over in the default state.
    /// </summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            var same = value != null && _controller != null && value.Controller == _controller.Controller;
            _controller = value;
            if (!same) Rebind();
            ShowFrame(force: true);
        }
    }

    /// <summary>Where frames go; null means the first <see cref="ISpriteTarget"/> on this object.</summary>
    public ISpriteTarget? Target
    {
        get => _target;
        set
        {
            _target = value;
            ShowFrame(force: true);
        }
    }

    /// <summary>Multiplies playback; 0 pauses (no frames, no events). Negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0 && !float.IsNaN(value) ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public bool KeepStateOnDisable { get; set; }

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;

    /// <summary>The clip playing after overrides.</summary>
    public AnimationClip? CurrentClip => _controller?.Resolve(_state?.Clip);

    /// <summary>Clip seconds played in the current state (not wrapped by loops).</summary>
    public double StateTime => _time;

    /// <summary>Passes of the clip played in the current state: 0.5 half-way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => CurrentClip is { Length: > 0 } clip ? (float)(_time / clip.Length) : _state != null ? 1f : 0f;

    /// <summary>The clip frame showing, or −1 without a clip or frames.</summary>
    public int CurrentFrame => FrameAt(CurrentClip, _time);

    public bool IsPlaying(string stateName) => _state?.Name == stateName;

    public bool HasState(string stateName) => _controller?.Controller.FindState(stateName) != null;

    /// <summary>
    /// Plays <paramref name="stateName"/>: from its first frame when <paramref name="fromStart"/>, otherwise
    /// continuing if it is already the state playing. False (and a warning) when there is no such state.
    /// </summary>
    public bool Play(string stateName, bool fromStart = false)
    {
        var state = _controller?.Controller.FindState(stateName);
        if (state == null)
        {
            Warn("state:" + stateName, $"Animator on '{GameObject?.Name}' has no state '{stateName}'{(_controller == null ? " (no controller)" : "")}.");
            return false;
        }
        if (fromStart || state != _state) Enter(state);
        ShowFrame(force: true);
        return true;
    }

    public void SetInteger(string parameter, int value) => Set(parameter, AnimatorParameterType.Int, value);

    public void SetFloat(string parameter, float value) => Set(parameter, AnimatorParameterType.Float, value);

    public int GetInteger(string parameter) => (int)Get(parameter);

    public float GetFloat(string parameter) => Get(parameter);

    protected internal override void OnEnable()
    {
        AnimatorSystem.For(World).Register(this);
        ShowFrame(force: true);
    }

    protected internal override void OnDisable()
    {
        AnimatorSystem.For(World).Unregister(this);
        // Reset now rather than on enable, so a state played by a sibling's enable hook is not undone.
        if (!KeepStateOnDisable) Rebind();
    }

    /// <summary>Moves the animator on by <paramref name="seconds"/> of its clock (before speeds).</summary>
    internal void Advance(float seconds)
    {
        if (_controller == null || _state == null) return;
        var remaining = (double)(seconds > 0 ? seconds : 0f) * _speed;
        var entries = _entries;
        for (var taken = 0; taken <= MaxTransitionsPerStep;)
        {
            if (TakeTransition())
            {
                taken++;
                continue;
            }
            var rate = (double)_state.Speed;
            if (remaining <= 0 || rate <= 0) break;
            var target = _time + remaining * rate;
            var end = Math.Min(target, NextExitPoint(_time, target));
            var from = _time;
            var before = _entries;
            Run(from, end);
            if (_entries != before || !IsActiveAndEnabled) return; // an event played another state or switched us off
            _time = end;
            remaining = end >= target ? 0 : remaining - (end - from) / rate;
        }
        ShowFrame(force: _entries != entries);
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _fresh = true;
        _entries++;
    }

    private void Rebind()
    {
        var controller = _controller?.Controller;
        var parameters = controller?.Parameters ?? [];
        _values = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++) _values[i] = parameters[i].DefaultValue;
        if (controller?.DefaultState is { } state) Enter(state);
        else
        {
            _state = null;
            _time = 0;
            _entries++;
        }
    }

    private bool TakeTransition()
    {
        var any = _controller!.Controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == _state && !t.CanTransitionToSelf) continue;
            if (Holds(t))
            {
                Enter(t.Destination);
                return true;
            }
        }
        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Enter(own[i].Destination);
                return true;
            }
        }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && _time < ExitPoint(t) - FrameEpsilon / RateOf(CurrentClip)) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = _controller!.Controller.ParameterIndex(c.Parameter);
            if (p < 0 || !c.Holds(_values[p])) return false;
        }
        return true;
    }

    private double ExitPoint(AnimatorTransition t) => t.ExitTime * (double)(CurrentClip?.Length ?? 0f);

    private double NextExitPoint(double from, double to)
    {
        var next = double.PositiveInfinity;
        Consider(_controller!.Controller.AnyStateTransitions, ref next);
        Consider(_state!.Transitions, ref next);
        return next;

        void Consider(IReadOnlyList<AnimatorTransition> transitions, ref double next)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (!t.HasExitTime) continue;
                var at = ExitPoint(t);
                if (at > from && at <= to && at < next) next = at;
            }
        }
    }

    /// <summary>Fires the events of clip time (from, to] — [from, to] right after entering the state.</summary>
    private void Run(double from, double to)
    {
        var clip = CurrentClip;
        var inclusive = _fresh;
        _fresh = false;
        if (clip == null || clip.Events.Count == 0 || clip.Frames.Count == 0) return;
        var count = clip.Frames.Count;
        var fromF = from * clip.FrameRate + FrameEpsilon;
        var toF = to * clip.FrameRate + FrameEpsilon;
        var firstPass = clip.Loop ? Math.Max(0, (int)Math.Floor(fromF / count) - 1) : 0;
        var lastPass = clip.Loop ? (int)Math.Floor(toF / count) : 0;
        var entries = _entries;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            _due.Clear();
            for (var i = 0; i < clip.Events.Count; i++)
            {
                double at = (double)pass * count + clip.Events[i].Frame;
                if (at <= toF && (inclusive ? at >= 0 : at > fromF)) _due.Add((clip.Events[i].Frame, i));
            }
            _due.Sort();
            for (var k = 0; k < _due.Count; k++)
            {
                Fire(clip, clip.Events[_due[k].Index]);
                if (_entries != entries || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Fire(AnimationClip clip, AnimationEvent e)
    {
        var system = AnimatorSystem.For(World);
        if (!system.Events.Dispatch(GameObject, e))
            Warn("event:" + clip.Name + ":" + e.Function, $"Animation event '{e.Function}' of clip '{clip.Name}' on '{GameObject.Name}' has no receiver.");
    }

    private void ShowFrame(bool force)
    {
        if (GameObject == null) return;
        var clip = CurrentClip;
        var frame = FrameAt(clip, _time);
        if (!force && clip == _shownClip && frame == _shownFrame) return;
        _shownClip = clip;
        _shownFrame = frame;
        if (_state == null) return;
        var target = _target ?? GameObject.GetComponent<ISpriteTarget>();
        if (target != null) target.Sprite = frame >= 0 ? clip!.Frames[frame] : null;
    }

    private static int FrameAt(AnimationClip? clip, double time)
    {
        if (clip == null || clip.Frames.Count == 0) return -1;
        var count = clip.Frames.Count;
        var index = (long)Math.Floor(time * clip.FrameRate + FrameEpsilon);
        return clip.Loop ? (int)(index % count) : (int)Math.Min(index, count - 1);
    }

    private static double RateOf(AnimationClip? clip) => clip?.FrameRate ?? 1f;

    private void Set(string parameter, AnimatorParameterType type, float value)
    {
        var i = _controller?.Controller.ParameterIndex(parameter) ?? -1;
        if (i < 0)
        {
            Warn("param:" + parameter, $"Animator on '{GameObject?.Name}' has no parameter '{parameter}'.");
            return;
        }
        if (_controller!.Controller.Parameters[i].Type != type)
        {
            Warn("type:" + parameter, $"Animator parameter '{parameter}' on '{GameObject?.Name}' is not {(type == AnimatorParameterType.Int ? "an int" : "a float")}.");
            return;
        }
        _values[i] = value;
    }

    private float Get(string parameter)
    {
        var i = _controller?.Controller.ParameterIndex(parameter) ?? -1;
        return i < 0 ? 0f : _values[i];
    }

    private void Warn(string key, string message)
    {
        if (GameObject == null) return;
        AnimatorSystem.For(World).WarnOnce(key, message);
    }
}
