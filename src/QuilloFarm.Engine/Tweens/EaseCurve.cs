namespace QuilloFarm.Engine;

/// <summary>
/// A custom ease drawn as a curve of keyframes with tangents (cubic Hermite between neighbouring keys). Used as an ease,
/// a tween's progress 0–1 is mapped onto the curve's time span (first key to last key), and the curve's value is the
/// eased progress, so a curve from (0, 0) to (1, 1) leaves the tween's ends where they are.
/// </summary>
public sealed class EaseCurve
{
    private readonly Keyframe[] _keys;

    /// <exception cref="ArgumentException">No keys, a time that is not finite, or keys not in increasing time order.</exception>
    public EaseCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Ease curve key {i} is not a finite number.", nameof(keys));
            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
                throw new ArgumentException($"Ease curve key {i} (time {keys[i].Time}) is not after key {i - 1} (time {keys[i - 1].Time}).", nameof(keys));
        }
        _keys = (Keyframe[])keys.Clone();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    /// <summary>From (0, 0) to (1, 1), flat at both ends (slow in, slow out).</summary>
    public static EaseCurve EaseInOut() => new(new Keyframe(0, 0), new Keyframe(1, 1));

    /// <summary>The curve's value at <paramref name="time"/>; before the first key or after the last it holds that key's value.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>The eased value of tween progress <paramref name="t"/> (0–1) over the curve's whole time span.</summary>
    public float EvaluateProgress(float t)
    {
        var first = _keys[0].Time;
        var span = _keys[^1].Time - first;
        return Evaluate(first + Math.Clamp(t, 0f, 1f) * span);
    }
}
