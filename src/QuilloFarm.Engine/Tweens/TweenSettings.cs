namespace QuilloFarm.Engine;

/// <summary>
/// Chained settings for a tween just made: <c>tr.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(Next)</c>.
/// Each returns the same tween with its own type, so kind-specific calls such as <c>From</c> can follow. Delay,
/// speed and relative must be set before the tween starts (the frame's tween step); the rest may change at any time.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.UseEase(ease);
        return tween;
    }

    /// <summary>Eases by a keyframed curve (see <see cref="EaseCurve"/>).</summary>
    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.UseEase(curve);
        return tween;
    }

    /// <summary>Eases by a function from progress 0–1 to eased progress (0 = start value, 1 = end value).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.UseEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> (in the tween's time mode) before starting; the start value is read after it.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        tween.EnsureNotStarted("A delay");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>
    /// Runs <paramref name="loops"/> legs (negative = endless). With <see cref="LoopType.Yoyo"/> legs alternate
    /// direction: 2 loops are one round trip, and an even count ends back at the start value.
    /// </summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or negative for endless.");
        tween.Loops = loops < 0 ? -1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Takes the duration given as a speed (units per second): the duration becomes distance ÷ speed when the tween starts.</summary>
    public static T SetSpeedBased<T>(this T tween) where T : Tween
    {
        tween.EnsureNotStarted("Speed-based timing");
        if (!tween.CanBeSpeedBased) throw new InvalidOperationException($"A {tween.GetType().Name} has no distance to divide by a speed.");
        if (tween.Duration <= 0f) throw new InvalidOperationException("A speed-based tween needs a speed above 0.");
        tween.IsSpeedBased = true;
        return tween;
    }

    /// <summary>Takes the end given as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween) where T : Tween
    {
        tween.EnsureNotStarted("Relative ends");
        tween.IsRelative = true;
        return tween;
    }

    /// <summary>Runs on real (unscaled) time, or back on game time with false.</summary>
    public static T SetRealTime<T>(this T tween, bool isRealTime = true) where T : Tween
    {
        tween.IsRealTime = isRealTime;
        return tween;
    }

    /// <summary>Multiplies this tween's speed; 0 holds it (see <see cref="Tween.TimeScale"/>).</summary>
    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = timeScale;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween ends normally (never on a plain kill). Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.completed = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every step that moved the value, the last one included. Replaces an earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.updated = action;
        return tween;
    }
}
