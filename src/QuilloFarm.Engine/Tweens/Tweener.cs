namespace QuilloFarm.Engine;

/// <summary>
/// A tween of one float, <see cref="System.Numerics.Vector2"/>, <see cref="System.Numerics.Vector3"/> or
/// <see cref="Color"/> value, read and written through a getter and a setter (see <see cref="TweenRunner"/>).
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;
    private bool _hasStart;
    private bool _endResolved;

    internal Tweener(TweenRunner runner, object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(runner, target, duration)
    {
        if (!TweenMath.Supports<T>()) throw new NotSupportedException($"Tweens move float, Vector2, Vector3 or Color values, not {typeof(T).Name}.");
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
    }

    /// <summary>The value at progress 0 (known once started, or once <see cref="From()"/> gave it).</summary>
    public T StartValue => _start;

    /// <summary>The value at progress 1 (a relative end becomes absolute when the tween starts).</summary>
    public T EndValue => _end;

    /// <summary>
    /// Runs backwards: the value given as the end is set at once and becomes the start, and the tween runs to the
    /// value the target had before. With <see cref="Tween.IsRelative"/> (set first) the start is the current value
    /// plus the end given.
    /// </summary>
    public Tweener<T> From()
    {
        EnsureNotStarted(nameof(From));
        var current = _getter();
        _start = IsRelative ? TweenMath.Add(current, _end) : _end;
        _end = current;
        _endResolved = true;
        _hasStart = true;
        _setter(_start);
        return this;
    }

    /// <summary>Sets <paramref name="start"/> at once and runs from it to the end given.</summary>
    public Tweener<T> From(T start)
    {
        EnsureNotStarted(nameof(From));
        _start = start;
        _hasStart = true;
        _setter(start);
        return this;
    }

    /// <summary>Whether this ended tween may run again for the same value of the same target.</summary>
    internal bool CanRenewFor(TweenRunner runner, object? target, Func<T> getter, Action<T> setter) =>
        IsRenewable && ReferenceEquals(Runner, runner) && ReferenceEquals(Target, target)
        && ReferenceEquals(_getter, getter) && ReferenceEquals(_setter, setter);

    internal Tweener<T> Renew(T end, float duration)
    {
        Renew(duration);
        _start = default;
        _end = end;
        _hasStart = false;
        _endResolved = false;
        return this;
    }

    private protected override void OnStart()
    {
        if (!_hasStart) _start = _getter();
        if (IsRelative && !_endResolved) _end = TweenMath.Add(_start, _end);
        _endResolved = true;
    }

    private protected override void Apply(float eased) => _setter(TweenMath.Lerp(_start, _end, eased));

    private protected override float Distance() => TweenMath.Distance(_start, _end);
}
