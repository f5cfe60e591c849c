namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Where a frame differs from the one before it: the rectangles of every step that is new, gone or changed between
/// the two ordered step lists. The steps both lists share keep their order (they are matched as a common subsequence),
/// so a pixel outside every rectangle is covered by the same steps in the same order and needs no drawing. On a
/// software rasterizer a mostly still screen (a farm where only clouds, the fountain and a walker move) then costs a
/// fraction of a whole frame.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>At most this many separate rectangles; more are merged into the nearest.</summary>
    public const int MaxRectangles = 8;

    // Each rectangle is a pass over the frame's steps, a few draw calls, which a software rasterizer pays for more than
    // for pixels: two rectangles whose union adds no more than this many frame pixels are drawn as one.
    private const float MergeSlack = 64 * 1024;

    // How far ahead the match looks for a step that moved in the order (a regrouping by texture) before it gives up.
    private const int LookAhead = 12;

    private readonly List<RectF> _rects = new();

    /// <summary>The rectangles to draw again, in frame pixels; none when the frames are the same.</summary>
    public IReadOnlyList<RectF> Rectangles => _rects;

    /// <summary>The sum of the rectangles' areas (they do not overlap).</summary>
    public float Area
    {
        get
        {
            var sum = 0f;
            foreach (var r in _rects) sum += r.Width * r.Height;
            return sum;
        }
    }

    public void Clear() => _rects.Clear();

    /// <summary>Collects what differs between the last frame's steps and this frame's.</summary>
    public void Compare(List<DrawCommand> before, List<DrawCommand> now)
    {
        _rects.Clear();
        int i = 0, j = 0;
        while (i < before.Count && j < now.Count)
        {
            if (before[i].Equals(now[j]))
            {
                i++;
                j++;
                continue;
            }
            if (Find(now, j + 1, before[i]) is { } k)
            {
                for (; j < k; j++) Add(Extent(now[j]));
                continue;
            }
            if (Find(before, i + 1, now[j]) is { } m)
            {
                for (; i < m; i++) Add(Extent(before[i]));
                continue;
            }
            Add(Extent(before[i++]));
            Add(Extent(now[j++]));
        }
        for (; i < before.Count; i++) Add(Extent(before[i]));
        for (; j < now.Count; j++) Add(Extent(now[j]));
    }

    /// <summary>Adds a rectangle of frame pixels (the test overlay, say), merged with any it touches or lies close to.</summary>
    public void Add(RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Merging may make a rectangle reach others: keep merging until the new one touches none.
        for (var k = _rects.Count - 1; k >= 0; k--)
        {
            if (!Touch(_rects[k], r) && !Close(_rects[k], r)) continue;
            r = Union(_rects[k], r);
            _rects.RemoveAt(k);
            k = _rects.Count;
        }
        if (_rects.Count < MaxRectangles)
        {
            _rects.Add(r);
            return;
        }
        // Too many: the one whose union with it grows least takes it in.
        var best = 0;
        var growth = float.MaxValue;
        for (var k = 0; k < _rects.Count; k++)
        {
            var u = Union(_rects[k], r);
            var g = u.Width * u.Height - _rects[k].Width * _rects[k].Height;
            if (g < growth) (best, growth) = (k, g);
        }
        var merged = Union(_rects[best], r);
        _rects.RemoveAt(best);
        Add(merged);
    }

    private static int? Find(List<DrawCommand> list, int from, in DrawCommand c)
    {
        var end = Math.Min(list.Count, from + LookAhead);
        for (var k = from; k < end; k++)
            if (list[k].Equals(c)) return k;
        return null;
    }

    /// <summary>
    /// The pixels a step may touch: its rectangle with a pixel's margin for filtering and rounding, a text line's with
    /// room for glyphs that reach past the line box, and a layer's the whole frame (it covers everything it composes).
    /// </summary>
    public static RectF Extent(in DrawCommand c)
    {
        if (c.Kind is DrawKind.BeginLayer or DrawKind.EndLayer) return new RectF(-1e6f, -1e6f, 2e6f, 2e6f);
        var d = c.Destination;
        var m = c.Kind == DrawKind.Text ? Math.Max(4, d.Height * 0.5f) : 2;
        var r = new RectF(d.X - m, d.Y - m, d.Width + 2 * m, d.Height + 2 * m);
        return c.Clip is { } clip ? Intersect(r, clip) : r;
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    public static bool Overlap(in RectF a, in RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool Close(in RectF a, in RectF b)
    {
        var u = Union(a, b);
        return u.Width * u.Height - a.Width * a.Height - b.Width * b.Height <= MergeSlack;
    }

    private static bool Touch(in RectF a, in RectF b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
