namespace QuilloFarm.Engine;

/// <summary>
/// A running tween: it moves one value from a start to an end over <see cref="Duration"/>, stepped once per frame by
/// its world's <see cref="TweenRunner"/> at <see cref="FrameStage.Tweens"/>. Make one with the runner's <c>To</c>
/// methods or an extension such as <see cref="TransformTweens.TweenMove"/>, then configure it at once with the
/// <see cref="TweenSettings"/> methods (delay, ease, loops, callbacks…), before the frame's tween step.
/// <para>Semantics:</para>
/// <list type="bullet">
/// <item>The start value is read when the tween starts, at its first step after the delay (unless <c>From</c> gave it).</item>
/// <item>A tween never completes synchronously: even one of length 0 reaches its end, and fires its callbacks, at
/// the next tween step.</item>
/// <item><see cref="Kill"/> stops it where it is: no end value, no callback, unless asked to complete.</item>
/// <item>Deactivating the target's object leaves its tweens running; destroying it (or the target component) stops
/// them silently at their next step.</item>
/// <item>Loops count legs: with <see cref="LoopType.Yoyo"/>, one round trip (there and back) is 2 loops, so an odd
/// count ends at the end value and an even count back at the start.</item>
/// <item>Game-time tweens advance by the clock's scaled frame time (stalled at time scale 0), real-time ones by the
/// unscaled frame time; either is multiplied by the tween's own <see cref="TimeScale"/>.</item>
/// </list>
/// </summary>
public abstract class Tween
{
    private readonly GameObject? _ownerObject;
    private readonly Component? _ownerComponent;
    private TweenState _state;
    private float _delayElapsed;
    private float _legTime;
    private long _completedLoops;
    private float _timeScale = 1f;
    private Ease _ease;
    private EaseCurve? _curve;
    private Func<float, float>? _easeFunction;
    internal Action? completed;
    internal Action? updated;

    /// <summary>How many times the tween was run again; the runner's place for an earlier run holds an older one.</summary>
    internal int generation;

    private protected Tween(TweenRunner runner, object? target, float duration)
    {
        CheckDuration(duration);
        Runner = runner;
        Target = target;
        Duration = duration;
        _ease = runner.DefaultEase;
        IsRealTime = runner.DefaultIgnoreTimeScale;
        (_ownerObject, _ownerComponent) = target switch
        {
            Component c => (c.GameObject, c),
            Transform t => (t.GameObject, null),
            GameObject g => (g, null),
            _ => ((GameObject?)null, (Component?)null),
        };
    }

    public TweenRunner Runner { get; }

    /// <summary>What the tween is addressed by for <see cref="TweenRunner.Kill(object, bool)"/> (a transform, a renderer…).</summary>
    public object? Target { get; }

    /// <summary>An optional key to kill a group of tweens by (<see cref="TweenRunner.KillById"/>).</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds per leg. For a speed-based tween this is the speed until it starts, then distance ÷ speed.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds waited before the start, in the tween's own time mode.</summary>
    public float Delay { get; internal set; }

    /// <summary>Legs to run: 1 by default, a negative number for endless.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Runs on the unscaled (real) frame time instead of game time.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>The duration given was a speed in units per second.</summary>
    public bool IsSpeedBased { get; internal set; }

    /// <summary>The end given is an offset added to the start value when the tween starts.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Multiplies this tween's frame time; 0 holds it where it is. May be changed at any time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A tween's time scale must be a finite number, 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Still running (waiting out its delay or moving).</summary>
    public bool IsActive => _state == TweenState.Running;

    /// <summary>Ended normally (or by a completing kill), with its end value applied.</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>Stopped before its end by a kill, an error, or the loss of its target.</summary>
    public bool IsKilled => _state == TweenState.Killed;

    /// <summary>The start value has been taken (the delay is over).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Legs finished so far.</summary>
    public long CompletedLoops => _completedLoops;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> it stays where it is and no callback runs; with it, it jumps
    /// to its final value and runs its update and completion callbacks now. A finished tween ignores this.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state != TweenState.Running) return;
        if (!complete || IsTargetGone)
        {
            _state = TweenState.Killed;
            return;
        }
        if (!IsStarted) Begin();
        Finish();
    }

    /// <summary>Jumps to the end and runs the callbacks now (same as <c>Kill(complete: true)</c>).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// A routine wait that lasts while the tween runs (completed or killed both end it). Routines step before tweens,
    /// so the routine goes on in the frame after the tween's last step.
    /// </summary>
    public WaitWhile WaitForEnd() => new(() => IsActive);

    /// <summary>Can run again as a new tween: it has ended.</summary>
    internal bool IsRenewable => _state != TweenState.Running;

    /// <summary>Everything back to how a tween is made, as if new, with the runner's defaults read now.</summary>
    private protected void Renew(float duration)
    {
        CheckDuration(duration);
        generation++;
        _state = TweenState.Running;
        _delayElapsed = 0f;
        _legTime = 0f;
        _completedLoops = 0;
        _timeScale = 1f;
        UseEase(Runner.DefaultEase);
        IsRealTime = Runner.DefaultIgnoreTimeScale;
        completed = null;
        updated = null;
        Id = null;
        Duration = duration;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsSpeedBased = false;
        IsRelative = false;
        IsStarted = false;
    }

    private static void CheckDuration(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
    }

    internal void UseEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        _easeFunction = null;
    }

    internal void UseEase(EaseCurve curve)
    {
        _curve = curve;
        _easeFunction = null;
    }

    internal void UseEase(Func<float, float> ease)
    {
        _easeFunction = ease;
        _curve = null;
    }

    internal void EnsureNotStarted(string setting)
    {
        if (IsStarted) throw new InvalidOperationException($"{setting} must be set before the tween starts.");
    }

    /// <summary>False for kinds that have no distance to divide by a speed.</summary>
    internal virtual bool CanBeSpeedBased => true;

    internal void Step(float frameSeconds)
    {
        if (_state != TweenState.Running) return;
        if (IsTargetGone)
        {
            _state = TweenState.Killed;
            return;
        }
        var dt = frameSeconds * _timeScale;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
        }
        if (!IsStarted) Begin();
        if (Duration <= 0f)
        {
            Finish();
            return;
        }

        _legTime += dt;
        if (_legTime >= Duration)
        {
            var legs = (long)(_legTime / Duration);
            if (Loops >= 0 && _completedLoops + legs >= Loops)
            {
                Finish();
                return;
            }
            _completedLoops += legs;
            _legTime -= legs * Duration;
        }
        var t = Math.Min(_legTime / Duration, 1f);
        var backward = LoopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
        Apply(EaseAt(backward ? 1f - t : t));
        if (_state == TweenState.Running && updated != null) Runner.World.Guard(updated);
    }

    /// <summary>Marks the tween dead after its step threw (the runner reports the error).</summary>
    internal void Abort() => _state = TweenState.Killed;

    /// <summary>Takes the start value (and anything derived from it, such as a relative end or a path).</summary>
    private protected abstract void OnStart();

    /// <summary>Sets the target to the value at eased progress <paramref name="eased"/> (0 = start, 1 = end; may overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>The distance from start to end, for speed-based durations; called right after <see cref="OnStart"/>.</summary>
    private protected virtual float Distance() => 0f;

    private bool IsTargetGone => _ownerComponent is { isDestroyed: true } || _ownerObject is { IsDestroyed: true };

    private void Begin()
    {
        IsStarted = true;
        OnStart();
        if (IsSpeedBased)
        {
            var distance = Distance();
            Duration = float.IsFinite(distance) ? distance / Duration : 0f;
        }
    }

    private void Finish()
    {
        // Yoyo legs alternate, so an even number of them ends where it began.
        var endsAtStart = Loops > 0 && LoopType == LoopType.Yoyo && Loops % 2 == 0;
        if (Loops > 0) _completedLoops = Loops;
        _state = TweenState.Completed;
        Apply(EaseAt(endsAtStart ? 0f : 1f));
        var run = generation;
        if (updated != null) Runner.World.Guard(updated);
        // Run again by its own last update, it is a new run: this end is not the new run's to announce.
        if (completed != null && run == generation) Runner.World.Guard(completed);
    }

    private float EaseAt(float t) =>
        _easeFunction != null ? _easeFunction(t)
        : _curve != null ? _curve.EvaluateProgress(t)
        : Eases.Evaluate(_ease, t);
}
