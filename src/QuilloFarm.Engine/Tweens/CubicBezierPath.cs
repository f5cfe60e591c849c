using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// A chain of cubic Bézier segments from a start point. Each segment is given as three points — its end, then its
/// two control points (the one nearer its start first) — and begins where the previous one ended. The path is
/// walked at an even speed: <see cref="Evaluate"/> maps progress to distance along the path, measured on
/// <see cref="SamplesPerSegment"/> straight pieces per segment.
/// </summary>
public sealed class CubicBezierPath
{
    private readonly Vector3[] _points; // start, then c1, c2, end for every segment
    private readonly float[] _lengths;  // cumulative length at each sample, over all segments

    /// <exception cref="ArgumentException">The segment points are not a whole number of [end, control 1, control 2] groups, or none.</exception>
    public CubicBezierPath(Vector3 start, ReadOnlySpan<Vector3> segments, int samplesPerSegment = 10)
    {
        if (segments.Length == 0 || segments.Length % 3 != 0)
            throw new ArgumentException($"A cubic Bézier path takes groups of three points [end, control 1, control 2]; got {segments.Length} points.", nameof(segments));
        ArgumentOutOfRangeException.ThrowIfLessThan(samplesPerSegment, 1);
        SamplesPerSegment = samplesPerSegment;
        SegmentCount = segments.Length / 3;
        _points = new Vector3[1 + 3 * SegmentCount];
        _points[0] = start;
        for (var s = 0; s < SegmentCount; s++)
        {
            _points[1 + 3 * s] = segments[3 * s + 1];
            _points[2 + 3 * s] = segments[3 * s + 2];
            _points[3 + 3 * s] = segments[3 * s];
        }

        _lengths = new float[SegmentCount * samplesPerSegment + 1];
        var previous = start;
        for (var i = 1; i < _lengths.Length; i++)
        {
            var p = SampleAt(i);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public int SegmentCount { get; }
    public int SamplesPerSegment { get; }

    /// <summary>The length of the sampled path.</summary>
    public float Length => _lengths[^1];

    public Vector3 Start => _points[0];
    public Vector3 End => _points[^1];

    /// <summary>The point at <paramref name="progress"/> of the path's length (clamped to 0–1).</summary>
    public Vector3 Evaluate(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        var last = _lengths.Length - 1;
        if (Length <= 0f) return SampleAt(progress * last);
        var distance = progress * Length;
        var i = Array.BinarySearch(_lengths, distance);
        if (i >= 0) return SampleAt(i);
        i = ~i; // first sample beyond the distance
        if (i > last) return End;
        var a = _lengths[i - 1];
        var piece = _lengths[i] - a;
        return SampleAt(i - 1 + (piece > 0f ? (distance - a) / piece : 0f));
    }

    /// <summary>The exact curve point of segment <paramref name="segment"/> at its own parameter <paramref name="t"/> (0–1).</summary>
    public Vector3 PointOnSegment(int segment, float t)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segment);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(segment, SegmentCount);
        var o = 3 * segment;
        var u = 1f - t;
        return u * u * u * _points[o] + 3f * u * u * t * _points[o + 1] + 3f * u * t * t * _points[o + 2] + t * t * t * _points[o + 3];
    }

    // A fractional sample index: whole part picks the segment's sample, the rest moves along the curve.
    private Vector3 SampleAt(float sample)
    {
        var segment = Math.Min((int)(sample / SamplesPerSegment), SegmentCount - 1);
        var t = (sample - segment * SamplesPerSegment) / SamplesPerSegment;
        return PointOnSegment(segment, Math.Clamp(t, 0f, 1f));
    }
}
