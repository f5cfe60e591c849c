using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Reads the world (never changes it) and lists what to draw this frame, back to front, in frame pixels: sprites,
/// particle effects and UI graphics in the engine's one draw order (<see cref="DrawOrder"/>), seen through the main
/// camera. Text lines come already wrapped by the world's text measurer, so what is drawn matches what layout used.
/// </summary>
public sealed class DrawListBuilder
{
    /// <summary>A white pixel: flat-colour images and sparkles are drawn with it.</summary>
    public static readonly Texture White = Texture.Solid("white", Color.White);

    private readonly (RectF, RectF)[] _pieces = new (RectF, RectF)[4];
    private readonly DrawOrder.Collector _order = new();
    private readonly List<DrawItem> _items = new();

    /// <summary>The main camera found by the last <see cref="Build"/>, or null (then nothing is drawn).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Lists the frame's drawing into <paramref name="output"/>; <paramref name="time"/> animates particle effects.</summary>
    public void Build(World world, int frameWidth, int frameHeight, List<DrawCommand> output, double time = 0)
    {
        output.Clear();
        Camera = Camera.Main(world);
        if (Camera == null) return;
        var view = new View(Camera, frameWidth, frameHeight);
        _order.Collect(world, _items);
        foreach (var item in _items)
        {
            switch (item.Drawable)
            {
                case SpriteRenderer sr when sr.Color.A > 0:
                    EmitSprite(sr, view, output);
                    break;
                case ParticleEffect pe:
                    EmitSparkles(pe, view, time, output);
                    break;
                case Graphic g when g.DrawColor.A > 0 || g.CutOuts.Count > 0:
                    EmitGraphic(g, view, output);
                    break;
            }
        }
    }

    private void EmitSprite(SpriteRenderer sr, in View view, List<DrawCommand> output)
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
        // Flipping mirrors about the pivot, as a negative scale does.
        if (sr.FlipX) (x0, x1) = (-x1, -x0);
        if (sr.FlipY) (y0, y1) = (-y1, -y0);
        var dest = view.ToFrame(new Vector2(p.X + s.X * x0, p.Y + s.Y * y0), new Vector2(p.X + s.X * x1, p.Y + s.Y * y1));
        if (!view.Shows(dest)) return;

        var mirrorX = sr.FlipX ^ (s.X < 0);
        var mirrorY = sr.FlipY ^ (s.Y < 0);
        var color = Premultiplied(sr.Color);
        var rect = sprite.Rect;
        var source = new RectF(rect.X, rect.Y, rect.Width, rect.Height);
        var uv = sr.UvOffset;
        if (uv == Vector2.Zero)
        {
            output.Add(new DrawCommand(DrawKind.Quad, sprite.Texture, source, dest, color, mirrorX, mirrorY));
            return;
        }
        // The offset moves what is sampled: +u shows the picture further right (it slides left), +v further up.
        // Pieces are cut at whole source pixels: the batch takes integer source rectangles.
        var u = MathF.Round(Frac(uv.X) * rect.Width) / rect.Width;
        var v = MathF.Round(Frac(-uv.Y) * rect.Height) / rect.Height;
        var n = ScrollSplit.Split(source, dest, u, v, mirrorX, mirrorY, _pieces);
        for (var i = 0; i < n; i++)
            output.Add(new DrawCommand(DrawKind.Quad, sprite.Texture, _pieces[i].Item1, _pieces[i].Item2, color, mirrorX, mirrorY));
    }

    private static void EmitSparkles(ParticleEffect pe, in View view, double time, List<DrawCommand> output)
    {
        // A ring of twinkling dots turning round the object: enough to show the effect plays.
        var p = pe.Transform.Position;
        var scale = MathF.Abs(pe.Transform.LossyScale.Y);
        for (var i = 0; i < 8; i++)
        {
            var a = (float)(time * 1.5) + i * MathF.PI / 4;
            var twinkle = 0.5f + 0.5f * MathF.Sin((float)(time * 6) + i * 1.7f);
            var c = new Vector2(p.X + MathF.Cos(a) * 0.5f * scale, p.Y + MathF.Sin(a) * 0.5f * scale);
            var half = new Vector2(0.05f + 0.04f * twinkle) * scale;
            var dest = view.ToFrame(c - half, c + half);
            if (!view.Shows(dest)) continue;
            output.Add(new DrawCommand(DrawKind.Quad, White, new RectF(0, 0, 1, 1), dest, Premultiplied(new Color(1f, 0.95f, 0.6f, 0.4f + 0.6f * twinkle))));
        }
    }

    private static void EmitGraphic(Graphic g, in View view, List<DrawCommand> output)
    {
        RectF? clip = g.ClipRect is { } c ? view.ToFrame(c.Min, c.Max) : null;
        var cutOuts = g.CutOuts;
        if (cutOuts.Count > 0) output.Add(new DrawCommand(DrawKind.BeginLayer, null, default, default, default));
        switch (g)
        {
            case Image image:
                EmitImage(image, view, clip, output);
                break;
            case Engine.UI.Text text:
                EmitText(text, view, clip, output);
                break;
        }
        if (cutOuts.Count == 0) return;
        for (var k = 0; k < cutOuts.Count; k++)
        {
            var cut = cutOuts[k];
            if (!cut.IsActiveAndEnabled) continue;
            var shape = cut.Image;
            var world = cut.RectTransform.WorldRect;
            var dest = view.ToFrame(world.Min, world.Max);
            var opacity = shape?.DrawColor.A ?? 1f;
            var (texture, source) = shape?.Sprite is { } sprite
                ? (sprite.Texture, new RectF(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height))
                : (White, new RectF(0, 0, 1, 1));
            output.Add(new DrawCommand(DrawKind.Erase, texture, source, dest, Premultiplied(Color.White.WithAlpha(opacity)), Clip: clip));
        }
        output.Add(new DrawCommand(DrawKind.EndLayer, null, default, default, default));
    }

    private static void EmitImage(Image image, in View view, RectF? clip, List<DrawCommand> output)
    {
        if (image.DrawColor.A <= 0) return;
        var (world, fraction) = image.DrawnArea;
        var dest = view.ToFrame(world.Min, world.Max);
        if (!view.Shows(dest)) return;
        var color = Premultiplied(image.DrawColor);
        Texture texture;
        RectF source;
        if (image.Sprite is { } sprite)
        {
            texture = sprite.Texture;
            var r = sprite.Rect;
            // Fractions count from the sprite's bottom-left; texture rows from the top.
            source = new RectF(r.X + fraction.Min.X * r.Width, r.Y + (1 - fraction.Max.Y) * r.Height, fraction.Size.X * r.Width, fraction.Size.Y * r.Height);
        }
        else
        {
            texture = White;
            source = new RectF(0, 0, 1, 1);
        }
        var radial = image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360;
        if (radial && image.FillAmount <= 0) return;
        output.Add(radial && image.FillAmount < 1
            ? new DrawCommand(DrawKind.Radial, texture, source, dest, color, Clip: clip, Fill: image.FillAmount)
            : new DrawCommand(DrawKind.Quad, texture, source, dest, color, Clip: clip));
    }

    private static void EmitText(Engine.UI.Text text, in View view, RectF? clip, List<DrawCommand> output)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        // Frame pixels per UI unit at this text (the canvas's scale and any scale tween on the way down to it).
        var s = MathF.Abs(text.Transform.LossyScale.Y) * view.PixelsPerUnit;
        if (s <= 0) return;
        var world = text.WorldRect;
        var rect = view.ToFrame(world.Min, world.Max);
        var lineHeight = text.Measurer.LineHeight(text.FontSize) * text.LineSpacing * s;
        var blockHeight = lines.Count * lineHeight;
        var (column, row) = ((int)text.Alignment % 3, (int)text.Alignment / 3);
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.Bottom - blockHeight,
        };
        var color = Premultiplied(text.DrawColor);
        var glyphScale = s * Text.FontTextMeasurer.SizeCorrection(text.FontSize);
        var components = text.GameObject.Components;
        for (var i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            if (line.Length == 0) continue;
            var w = width * s;
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.Right - w,
            };
            var y = top + i * lineHeight;
            // The outlines read straight off the components: this runs for every line of every frame.
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not Outline { Enabled: true } outline) continue;
                var d = outline.EffectDistance * s;
                var oc = Premultiplied(outline.EffectColor.WithAlpha(outline.EffectColor.A * text.DrawColor.A));
                // Four copies pushed out diagonally, as the UI outline effect draws them; UI y is up, frame y down.
                foreach (var (sx, sy) in Diagonals)
                    output.Add(TextLine(line, x + sx * d.X, y + sy * d.Y, w, lineHeight, oc, text, glyphScale, clip));
            }
            output.Add(TextLine(line, x, y, w, lineHeight, color, text, glyphScale, clip));
        }
    }

    private static readonly (float X, float Y)[] Diagonals = [(1, -1), (1, 1), (-1, -1), (-1, 1)];

    private static DrawCommand TextLine(string line, float x, float y, float w, float h, XnaColor color, Engine.UI.Text text, float scale, RectF? clip) =>
        new(DrawKind.Text, null, default, new RectF(x, y, w, h), color, Clip: clip, Text: line, FontSize: text.FontSize, Scale: scale, Bold: text.IsBold);

    private static XnaColor Premultiplied(Color c)
    {
        var (r, g, b, a) = c.ToPremultipliedBytes();
        return new XnaColor(r, g, b, a);
    }

    private static float Frac(float f) => f - MathF.Floor(f);

    private readonly struct View
    {
        private readonly Vector2 _center;

        public View(Camera camera, int frameWidth, int frameHeight)
        {
            FrameWidth = frameWidth;
            FrameHeight = frameHeight;
            var p = camera.Transform.Position;
            _center = new Vector2(p.X, p.Y);
            PixelsPerUnit = frameHeight / (camera.OrthographicSize * 2);
        }

        public int FrameWidth { get; }
        public int FrameHeight { get; }
        public float PixelsPerUnit { get; }

        /// <summary>The frame rectangle spanned by two world corners (in any order).</summary>
        public RectF ToFrame(Vector2 a, Vector2 b)
        {
            var pa = Point(a);
            var pb = Point(b);
            return new RectF(MathF.Min(pa.X, pb.X), MathF.Min(pa.Y, pb.Y), MathF.Abs(pb.X - pa.X), MathF.Abs(pb.Y - pa.Y));
        }

        public bool Shows(RectF r) => r.Width > 0 && r.Height > 0 && r.Right >= 0 && r.Bottom >= 0 && r.X <= FrameWidth && r.Y <= FrameHeight;

        private Vector2 Point(Vector2 world)
        {
            var d = (world - _center) * PixelsPerUnit;
            return new Vector2(FrameWidth / 2f + d.X, FrameHeight / 2f - d.Y);
        }
    }
}
