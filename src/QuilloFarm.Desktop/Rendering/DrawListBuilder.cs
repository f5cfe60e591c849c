using System.Numerics;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Reads the world (never changes it) and lists what to draw this frame, back to front, in frame pixels. The one draw
/// order: siblings under the same sorting group (or at the top) sort by sorting order, then by depth (farther z
/// first), then hierarchy order; a sorting group sorts as one unit by its own order and keeps its subtree together.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly List<Node> _pool = new();
    private readonly Node _root = new();
    private int _used;
    private int _sequence;
    private readonly (RectF, RectF)[] _pieces = new (RectF, RectF)[4];

    /// <summary>The main camera found by the last <see cref="Build"/> (the first active one marked main), or null.</summary>
    public Camera? Camera { get; private set; }

    public void Build(World world, int frameWidth, int frameHeight, List<DrawItem> output)
    {
        output.Clear();
        _used = 0;
        _sequence = 0;
        _root.Reset(0, 0, 0, null);
        Camera = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i].Transform, _root);
        if (Camera == null) return;
        var view = new View(Camera, frameWidth, frameHeight);
        Emit(_root, view, output);
    }

    private void Walk(Transform t, Node container)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        // A group on this object holds this object's renderers too.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SortingGroup { Enabled: true } g)
            {
                var node = Rent();
                node.Reset(g.SortingOrder, t.Position.Z, _sequence++, null);
                container.Children.Add(node);
                container = node;
                break;
            }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } sr when sr.Color.A > 0:
                    var node = Rent();
                    node.Reset(sr.SortingOrder, t.Position.Z, _sequence++, sr);
                    container.Children.Add(node);
                    break;
                case Camera { Enabled: true, IsMain: true } cam when Camera == null:
                    Camera = cam;
                    break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], container);
    }

    private void Emit(Node container, in View view, List<DrawItem> output)
    {
        var children = container.Children;
        if (children.Count > 1) children.Sort(Node.DrawOrder);
        for (var i = 0; i < children.Count; i++)
        {
            var n = children[i];
            if (n.Renderer != null) EmitSprite(n.Renderer, view, output);
            else Emit(n, view, output);
        }
    }

    private void EmitSprite(SpriteRenderer sr, in View view, List<DrawItem> output)
    {
        var sprite = sr.Sprite!;
        var t = sr.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var x1 = x0 + size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var y1 = y0 + size.Y;
        if (sr.FlipX) (x0, x1) = (-x1, -x0);
        if (sr.FlipY) (y0, y1) = (-y1, -y0);
        var a = view.ToFrame(new Vector2(p.X + s.X * x0, p.Y + s.Y * y0));
        var b = view.ToFrame(new Vector2(p.X + s.X * x1, p.Y + s.Y * y1));
        var dest = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (dest.Width <= 0 || dest.Height <= 0 || dest.Right < 0 || dest.Bottom < 0 || dest.X > view.FrameWidth || dest.Y > view.FrameHeight) return;

        var mirrorX = sr.FlipX ^ (s.X < 0);
        var mirrorY = sr.FlipY ^ (s.Y < 0);
        var (r, g, bl, al) = sr.Color.ToPremultipliedBytes();
        var color = new XnaColor(r, g, bl, al);
        var rect = sprite.Rect;
        var source = new RectF(rect.X, rect.Y, rect.Width, rect.Height);
        var uv = sr.UvOffset;
        if (uv == Vector2.Zero)
        {
            output.Add(new DrawItem(sprite.Texture, source, dest, color, mirrorX, mirrorY));
            return;
        }
        // The offset moves what is sampled: +u shows the picture further right (it slides left), +v further up.
        // Pieces are cut at whole source pixels: the batch takes integer source rectangles.
        var u = MathF.Round(Frac(uv.X) * rect.Width) / rect.Width;
        var v = MathF.Round(Frac(-uv.Y) * rect.Height) / rect.Height;
        var n = ScrollSplit.Split(source, dest, u, v, mirrorX, mirrorY, _pieces);
        for (var i = 0; i < n; i++) output.Add(new DrawItem(sprite.Texture, _pieces[i].Item1, _pieces[i].Item2, color, mirrorX, mirrorY));
    }

    private static float Frac(float f) => f - MathF.Floor(f);

    private Node Rent()
    {
        if (_used == _pool.Count) _pool.Add(new Node());
        return _pool[_used++];
    }

    private readonly struct View
    {
        private readonly Vector2 _center;
        private readonly Vector2 _pixelsPerUnit;

        public View(Camera camera, int frameWidth, int frameHeight)
        {
            FrameWidth = frameWidth;
            FrameHeight = frameHeight;
            var p = camera.Transform.Position;
            _center = new Vector2(p.X, p.Y);
            var viewHeight = camera.OrthographicSize * 2;
            var ppu = frameHeight / viewHeight;
            _pixelsPerUnit = new Vector2(ppu, ppu);
        }

        public int FrameWidth { get; }
        public int FrameHeight { get; }

        public Vector2 ToFrame(Vector2 world)
        {
            var d = (world - _center) * _pixelsPerUnit;
            return new Vector2(FrameWidth / 2f + d.X, FrameHeight / 2f - d.Y);
        }
    }

    private sealed class Node
    {
        public static readonly Comparison<Node> DrawOrder = (a, b) =>
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
            return a.Sequence.CompareTo(b.Sequence);
        };

        public readonly List<Node> Children = new();
        public int Order;
        public float Z;
        public int Sequence;
        public SpriteRenderer? Renderer;

        public void Reset(int order, float z, int sequence, SpriteRenderer? renderer)
        {
            Order = order;
            Z = z;
            Sequence = sequence;
            Renderer = renderer;
            Children.Clear();
        }
    }
}
