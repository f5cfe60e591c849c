using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// Owns and steps every tween of one world, once per frame at <see cref="FrameStage.Tweens"/> (after updates and
/// routines, before animators and late updates). Reach it with <see cref="WorldTweens.Tweens"/>.
/// <para>Tweens made before the step of a frame take their first step in it; tweens made during the step (from a
/// tween's callback) take theirs in the next frame. Callbacks may start and kill tweens freely. An exception from a
/// getter, setter or ease ends that tween and is reported to the world; one from a callback is only reported.</para>
/// <para>The generic <c>To</c> methods are the building block for tweening anything: a target to address the tween by,
/// a getter, a setter and the end value. A new kind is an extension method over them, for instance:</para>
/// <code>
/// public static Tweener&lt;float&gt; TweenFade(this Image image, float alpha, float duration) =>
///     image.World.Tweens().To(image, () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, duration);
/// </code>
/// </summary>
public sealed class TweenRunner
{
    // Each tween with the run it is here for: a tween run again is added anew, and its earlier place is passed over
    // until the step takes it out, so it is stepped once a frame and in the order of its latest start.
    private readonly List<Entry> _tweens = new();
    private int _nextSeed = 1;

    internal TweenRunner(World world) => World = world;

    public World World { get; }

    /// <summary>
    /// The ease of every new tween that does not set its own: <see cref="Ease.OutQuad"/> unless changed. It is read when
    /// a tween is made.
    /// </summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>While on, new tweens run in real time (unaffected by the game time scale). Read when a tween is made.</summary>
    public bool DefaultIgnoreTimeScale { get; set; }

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var e in _tweens) if (e.IsLive) n++;
            return n;
        }
    }

    // ---- making tweens ----

    /// <summary>Tweens a float from its value at the start to <paramref name="end"/> in <paramref name="duration"/> seconds.</summary>
    /// <param name="target">What the tween is killed by (usually the object that owns the value); null for none.</param>
    /// <param name="getter">Reads the value; called once, when the tween starts (or by <c>From</c>).</param>
    /// <param name="setter">Writes the value; called at every step.</param>
    /// <param name="end">The value to reach (an offset from the start with <see cref="TweenSettings.SetRelative{T}"/>).</param>
    /// <param name="duration">Seconds per leg, 0 or more (a speed with <see cref="TweenSettings.SetSpeedBased{T}"/>).</param>
    /// <param name="reuse">
    /// An earlier tween of the same value of the same target, made by the caller and held by it alone, to run again
    /// instead of making a new one: if it has ended (completed or killed, even in this frame's step, from its own
    /// completion), it is returned as a tween just made, with every setting back to the defaults. One still running or
    /// of another value is left alone and a new tween made. For things tweened all through play, where a new tween
    /// each time would be garbage.
    /// </param>
    public Tweener<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration, Tweener<float>? reuse = null)
        => Make(reuse, target, getter, setter, end, duration);

    public Tweener<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, Tweener<Vector2>? reuse = null)
        => Make(reuse, target, getter, setter, end, duration);

    public Tweener<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Tweener<Vector3>? reuse = null)
        => Make(reuse, target, getter, setter, end, duration);

    /// <summary>Tweens every channel of a colour, alpha included (channels are not clamped, so an overshooting ease can pass 0–1).</summary>
    public Tweener<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration, Tweener<Color>? reuse = null)
        => Make(reuse, target, getter, setter, end, duration);

    /// <summary>A tween with no target (it can be killed by handle or by id only).</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => To(null, getter, setter, end, duration);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => To(null, getter, setter, end, duration);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => To(null, getter, setter, end, duration);

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => To(null, getter, setter, end, duration);

    /// <summary>
    /// Moves a point along cubic Bézier segments, each given as [end, control 1, control 2], starting from the value
    /// the getter gives when the tween starts (see <see cref="CubicBezierPath"/>).
    /// </summary>
    public PathTween Path(object? target, Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> segments,
        float duration, int samplesPerSegment = 10)
        => Add(new PathTween(this, target, getter, setter, segments, duration, samplesPerSegment));

    /// <summary>
    /// Shakes a point around its value at the start and returns it there (see <see cref="ShakeTween"/>). Without a
    /// <paramref name="seed"/> each shake gets the next of a fixed sequence of seeds, so runs repeat exactly.
    /// </summary>
    public ShakeTween Shake(object? target, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null)
        => Add(new ShakeTween(this, target, getter, setter, duration, strength, vibrato, randomness, fadeOut, seed ?? _nextSeed++));

    // ---- finding and killing ----

    /// <summary>
    /// Stops every running tween of <paramref name="target"/>. Without <paramref name="complete"/> they stay where they
    /// are and no callback runs; with it each jumps to its end and completes now. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(static (t, target, _) => ReferenceEquals(t.Target, target), target, null, complete);
    }

    /// <summary>Stops every running tween whose <see cref="Tween.Id"/> equals <paramref name="id"/>.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(static (t, _, id) => Equals(t.Id, id), null, id, complete);
    }

    /// <summary>Stops every running tween of <paramref name="target"/> whose id equals <paramref name="id"/>.</summary>
    public int Kill(object target, object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(static (t, target, id) => ReferenceEquals(t.Target, target) && Equals(t.Id, id), target, id, complete);
    }

    public int KillAll(bool complete = false) => KillWhere(static (_, _, _) => true, null, null, complete);

    /// <summary>True while <paramref name="target"/> has a running tween.</summary>
    public bool IsTweening(object target)
    {
        foreach (var e in _tweens)
            if (e.IsLive && ReferenceEquals(e.Tween.Target, target)) return true;
        return false;
    }

    /// <summary>The running tweens of <paramref name="target"/>, in the order they were made.</summary>
    public IReadOnlyList<Tween> TweensOf(object target)
    {
        var found = new List<Tween>();
        foreach (var e in _tweens)
            if (e.IsLive && ReferenceEquals(e.Tween.Target, target)) found.Add(e.Tween);
        return found;
    }

    // ---- the step ----

    internal void Step()
    {
        var clock = World.Clock;
        var scaled = clock.DeltaTime;
        var real = clock.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _tweens[i];
            if (!entry.IsLive) continue;
            var tween = entry.Tween;
            try { tween.Step(tween.IsRealTime ? real : scaled); }
            catch (Exception e)
            {
                tween.Abort();
                World.Report(e);
            }
        }
        _tweens.RemoveAll(static e => !e.IsLive);
    }

    private Tweener<T> Make<T>(Tweener<T>? reuse, object? target, Func<T> getter, Action<T> setter, T end, float duration) where T : struct
        => Add(reuse != null && reuse.CanRenewFor(this, target, getter, setter)
            ? reuse.Renew(end, duration)
            : new Tweener<T>(this, target, getter, setter, end, duration));

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(new Entry(tween, tween.generation));
        return tween;
    }

    // The match takes the target and id it is after as arguments: a lambda capturing them would be a new object at
    // every kill, and objects kill their tweens all through play.
    private int KillWhere(Func<Tween, object?, object?, bool> match, object? target, object? id, bool complete)
    {
        // Completing callbacks may make new tweens; only those alive now are considered.
        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = _tweens[i];
            var t = entry.Tween;
            if (!entry.IsLive || !match(t, target, id)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private readonly record struct Entry(Tween Tween, int Generation)
    {
        public bool IsLive => Generation == Tween.generation && Tween.IsActive;
    }
}
