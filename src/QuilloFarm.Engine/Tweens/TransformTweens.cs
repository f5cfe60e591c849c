using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// Tweens of a transform's position and scale; each is addressed by the transform. Each may be given an ended tween of
/// the same kind on the same transform to run again instead of a new one (see the runner's <c>To</c>).
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenMove(this Transform tr, Vector3 end, float duration, Tweener<Vector3>? reuse = null)
        => Runner(tr).To(tr, Of(tr).Position, Of(tr).SetPosition, end, duration, reuse);

    public static Tweener<Vector3> TweenLocalMove(this Transform tr, Vector3 end, float duration, Tweener<Vector3>? reuse = null)
        => Runner(tr).To(tr, Of(tr).LocalPosition, Of(tr).SetLocalPosition, end, duration, reuse);

    /// <summary>Moves only the world x; the other axes stay free for other tweens or code.</summary>
    public static Tweener<float> TweenMoveX(this Transform tr, float end, float duration, Tweener<float>? reuse = null)
        => Runner(tr).To(tr, Of(tr).X, Of(tr).SetX, end, duration, reuse);

    public static Tweener<float> TweenMoveY(this Transform tr, float end, float duration, Tweener<float>? reuse = null)
        => Runner(tr).To(tr, Of(tr).Y, Of(tr).SetY, end, duration, reuse);

    public static Tweener<float> TweenLocalMoveX(this Transform tr, float end, float duration, Tweener<float>? reuse = null)
        => Runner(tr).To(tr, Of(tr).LocalX, Of(tr).SetLocalX, end, duration, reuse);

    public static Tweener<float> TweenLocalMoveY(this Transform tr, float end, float duration, Tweener<float>? reuse = null)
        => Runner(tr).To(tr, Of(tr).LocalY, Of(tr).SetLocalY, end, duration, reuse);

    public static Tweener<Vector3> TweenScale(this Transform tr, Vector3 end, float duration, Tweener<Vector3>? reuse = null)
        => Runner(tr).To(tr, Of(tr).LocalScale, Of(tr).SetLocalScale, end, duration, reuse);

    /// <summary>Scales every axis to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform tr, float end, float duration, Tweener<Vector3>? reuse = null)
        => tr.TweenScale(new Vector3(end), duration, reuse);

    /// <summary>Shakes the local position around where it is at the start (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween TweenShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, int? seed = null)
        => Runner(tr).Shake(tr, Of(tr).LocalPosition, Of(tr).SetLocalPosition, duration, strength, vibrato, randomness, fadeOut, seed);

    /// <summary>
    /// Moves the world position along cubic Bézier segments given as [end, control 1, control 2] each, from where the
    /// transform is at the start (see <see cref="CubicBezierPath"/>).
    /// </summary>
    public static PathTween TweenPath(this Transform tr, ReadOnlySpan<Vector3> segments, float duration, int samplesPerSegment = 10)
        => Runner(tr).Path(tr, Of(tr).Position, Of(tr).SetPosition, segments, duration, samplesPerSegment);

    /// <summary>Stops the transform's tweens (see <see cref="TweenRunner.Kill(object, bool)"/>).</summary>
    public static int KillTweens(this Transform tr, bool complete = false) => Runner(tr).Kill(tr, complete);

    private static TweenRunner Runner(Transform tr) => tr.GameObject.World.Tweens();

    private static Accessors Of(Transform tr) => tr.tweenAccessors ??= new Accessors(tr);

    /// <summary>
    /// The getters and setters a transform's tweens are given, each made the first time it is needed: a transform is
    /// tweened again and again (a passer-by's every walk), and new ones each time would be garbage all through play.
    /// </summary>
    internal sealed class Accessors(Transform tr)
    {
        private Func<Vector3>? _position, _localPosition, _localScale;
        private Action<Vector3>? _setPosition, _setLocalPosition, _setLocalScale;
        private Func<float>? _x, _y, _localX, _localY;
        private Action<float>? _setX, _setY, _setLocalX, _setLocalY;

        public Func<Vector3> Position => _position ??= () => tr.Position;
        public Action<Vector3> SetPosition => _setPosition ??= v => tr.Position = v;
        public Func<Vector3> LocalPosition => _localPosition ??= () => tr.LocalPosition;
        public Action<Vector3> SetLocalPosition => _setLocalPosition ??= v => tr.LocalPosition = v;
        public Func<Vector3> LocalScale => _localScale ??= () => tr.LocalScale;
        public Action<Vector3> SetLocalScale => _setLocalScale ??= v => tr.LocalScale = v;
        public Func<float> X => _x ??= () => tr.Position.X;
        public Action<float> SetX => _setX ??= x => tr.Position = tr.Position with { X = x };
        public Func<float> Y => _y ??= () => tr.Position.Y;
        public Action<float> SetY => _setY ??= y => tr.Position = tr.Position with { Y = y };
        public Func<float> LocalX => _localX ??= () => tr.LocalPosition.X;
        public Action<float> SetLocalX => _setLocalX ??= x => tr.LocalPosition = tr.LocalPosition with { X = x };
        public Func<float> LocalY => _localY ??= () => tr.LocalPosition.Y;
        public Action<float> SetLocalY => _setLocalY ??= y => tr.LocalPosition = tr.LocalPosition with { Y = y };
    }
}
