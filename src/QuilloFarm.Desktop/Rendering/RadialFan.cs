using System.Numerics;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// The triangles of a radially filled rectangle: a clockwise sweep from the top centre, <c>fill</c> of a full turn.
/// The sweep's edge is cut at the rectangle's corners, so every triangle's outer side lies on one edge and the
/// shape is exact.
/// </summary>
public static class RadialFan
{
    /// <summary>Triangles as (position, texture fraction inside the rectangle 0–1 from its top-left) triples.</summary>
    public static List<(Vector2 Position, Vector2 Fraction)> Triangles(RectF rect, float fill)
    {
        var result = new List<(Vector2, Vector2)>();
        fill = Math.Clamp(fill, 0, 1);
        if (fill <= 0 || rect.Width <= 0 || rect.Height <= 0) return result;
        var half = new Vector2(rect.Width / 2, rect.Height / 2);
        var center = new Vector2(rect.X, rect.Y) + half;
        var end = fill * MathF.Tau;
        var corner = MathF.Atan2(half.X, half.Y); // angle of the top-right corner from straight up
        var angles = new List<float> { 0 };
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
            if (a < end) angles.Add(a);
        angles.Add(end);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(center, half, angles[i]);
            var p1 = Edge(center, half, angles[i + 1]);
            foreach (var p in new[] { center, p0, p1 })
                result.Add((p, new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height)));
        }
        return result;
    }

    // The point where the ray at angle a (clockwise from up, in a frame whose y points down) leaves the rectangle.
    private static Vector2 Edge(Vector2 center, Vector2 half, float a)
    {
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }
}
