using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// Moves a point along a <see cref="CubicBezierPath"/> that starts where the point is when the tween starts. A
/// speed-based path tween divides the path's length by the speed.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _segments;
    private readonly int _samplesPerSegment;

    internal PathTween(TweenRunner runner, object? target, Func<Vector3> getter, Action<Vector3> setter,
        ReadOnlySpan<Vector3> segments, float duration, int samplesPerSegment)
        : base(runner, target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        // Build once now so a malformed path fails at the call, not later in the frame.
        _ = new CubicBezierPath(Vector3.Zero, segments, samplesPerSegment);
        _segments = segments.ToArray();
        _samplesPerSegment = samplesPerSegment;
    }

    /// <summary>The path, known once the tween has started.</summary>
    public CubicBezierPath? Path { get; private set; }

    private protected override void OnStart() => Path = new CubicBezierPath(_getter(), _segments, _samplesPerSegment);

    private protected override void Apply(float eased) => _setter(Path!.Evaluate(eased));

    private protected override float Distance() => Path!.Length;
}
