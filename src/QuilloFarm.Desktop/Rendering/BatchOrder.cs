namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Regroups a frame's steps so that steps sharing a texture run together, without changing what is seen: a step may
/// move earlier only past steps it does not overlap. Every texture change costs a draw call (and llvmpipe pays dearly
/// for each), so a screen of interleaved atlas sprites, flat fills and texts goes from dozens of calls to a handful.
/// Layers and radial fills are fences nothing moves across.
/// </summary>
public sealed class BatchOrder
{
    /// <summary>How many groups back a step looks for its own texture.</summary>
    private const int LookBack = 24;

    // Texts draw from the font's glyph pages, not from a texture of the command.
    private static readonly object FontPages = new();

    private readonly List<Group> _groups = new();
    private readonly Stack<Group> _spare = new();

    public void Reorder(List<DrawCommand> input, List<DrawCommand> output)
    {
        output.Clear();
        foreach (var c in input)
        {
            if (c.Kind is DrawKind.BeginLayer or DrawKind.EndLayer or DrawKind.Radial)
            {
                Flush(output);
                output.Add(c);
                continue;
            }
            Place(c);
        }
        Flush(output);
    }

    private void Place(in DrawCommand c)
    {
        var key = new Key(c.Kind == DrawKind.Text ? FontPages : c.Texture!, c.Kind == DrawKind.Erase, c.Clip);
        var bounds = Extent(c);
        var stop = Math.Max(0, _groups.Count - LookBack);
        for (var j = _groups.Count - 1; j >= stop; j--)
        {
            var g = _groups[j];
            if (g.Key == key)
            {
                g.Add(c, bounds);
                return;
            }
            if (g.Overlaps(bounds)) break;
        }
        var fresh = _spare.Count > 0 ? _spare.Pop() : new Group();
        fresh.Key = key;
        fresh.Add(c, bounds);
        _groups.Add(fresh);
    }

    private void Flush(List<DrawCommand> output)
    {
        foreach (var g in _groups)
        {
            output.AddRange(g.Commands);
            g.Clear();
            _spare.Push(g);
        }
        _groups.Clear();
    }

    // What a step may touch: its rectangle, and for text a margin for glyphs that reach past the line box.
    private static RectF Extent(in DrawCommand c)
    {
        var d = c.Destination;
        var m = c.Kind == DrawKind.Text ? Math.Max(2, d.Height * 0.3f) : 1;
        return new RectF(d.X - m, d.Y - m, d.Width + 2 * m, d.Height + 2 * m);
    }

    private static bool Overlap(in RectF a, in RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private readonly record struct Key(object Texture, bool Erase, RectF? Clip);

    private sealed class Group
    {
        public readonly List<DrawCommand> Commands = new();
        private readonly List<RectF> _bounds = new();
        private RectF _union;
        public Key Key;

        public void Add(in DrawCommand c, RectF bounds)
        {
            Commands.Add(c);
            _bounds.Add(bounds);
            _union = _bounds.Count == 1 ? bounds : Union(_union, bounds);
        }

        public bool Overlaps(in RectF r)
        {
            if (!Overlap(_union, r)) return false;
            foreach (var b in _bounds)
                if (Overlap(b, r)) return true;
            return false;
        }

        public void Clear()
        {
            Commands.Clear();
            _bounds.Clear();
        }

        private static RectF Union(RectF a, RectF b)
        {
            var x = MathF.Min(a.X, b.X);
            var y = MathF.Min(a.Y, b.Y);
            return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
        }
    }
}
