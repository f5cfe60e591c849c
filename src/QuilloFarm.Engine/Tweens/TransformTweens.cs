using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>Tweens of a transform's position and scale; each is addressed by the transform.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenMove(this Transform tr, Vector3 end, float duration)
        => Runner(tr).To(tr, () => tr.Position, v => tr.Position = v, end, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform tr, Vector3 end, float duration)
        => Runner(tr).To(tr, () => tr.LocalPosition, v => tr.LocalPosition = v, end, duration);

    /// <summary>Moves only the world x; the other axes stay free for other tweens or code.</summary>
    public static Tweener<float> TweenMoveX(this Transform tr, float end, float duration)
        => Runner(tr).To(tr, () => tr.Position.X, x => tr.Position = tr.Position with { X = x }, end, duration);

    public static Tweener<float> TweenMoveY(this Transform tr, float end, float duration)
        => Runner(tr).To(tr, () => tr.Position.Y, y => tr.Position = tr.Position with { Y = y }, end, duration);

    public static Tweener<float> TweenLocalMoveX(this Transform tr, float end, float duration)
        => Runner(tr).To(tr, () => tr.LocalPosition.X, x => tr.LocalPosition = tr.LocalPosition with { X = x }, end, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform tr, float end, float duration)
        => Runner(tr).To(tr, () => tr.LocalPosition.Y, y => tr.LocalPosition = tr.LocalPosition with { Y = y }, end, duration);

    public static Tweener<Vector3> TweenScale(this Transform tr, Vector3 end, float duration)
        => Runner(tr).To(tr, () => tr.LocalScale, v => tr.LocalScale = v, end, duration);

    /// <summary>Scales every axis to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform tr, float end, float duration)
        => tr.TweenScale(new Vector3(end), duration);

    /// <summary>Shakes the local position around where it is at the start (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween TweenShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int? seed = null)
        => Runner(tr).Shake(tr, () => tr.LocalPosition, v => tr.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, seed);

    /// <summary>
    /// Moves the world position along cubic Bézier segments given as [end, control 1, control 2] each, from where the
    /// transform is at the start (see <see cref="CubicBezierPath"/>).
    /// </summary>
    public static PathTween TweenPath(this Transform tr, ReadOnlySpan<Vector3> segments, float duration, int samplesPerSegment = 10)
        => Runner(tr).Path(tr, () => tr.Position, v => tr.Position = v, segments, duration, samplesPerSegment);

    /// <summary>Stops the transform's tweens (see <see cref="TweenRunner.Kill(object, bool)"/>).</summary>
    public static int KillTweens(this Transform tr, bool complete = false) => Runner(tr).Kill(tr, complete);

    private static TweenRunner Runner(Transform tr) => tr.GameObject.World.Tweens();
}
