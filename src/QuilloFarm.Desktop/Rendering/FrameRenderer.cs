using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuilloFarm.Desktop.Text;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Draws the world into the frame render target once per frame, then the frame into the window. Owns every GPU object
/// of the host; the world is only read. One sprite batch spans the frame, so draw calls grow only with texture changes,
/// clip changes, cut-out layers and radial fills.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly BlendState Erase = new()
    {
        Name = "Erase",
        ColorSourceBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly DrawListBuilder _builder = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly BatchOrder _batchOrder = new();
    private readonly List<DrawCommand> _ordered = new();
    private readonly FontTextMeasurer? _text;
    private BasicEffect? _fanEffect;
    private RenderTarget2D? _target;
    private RenderTarget2D? _layer;
    private bool _batching;
    private BlendState _blend = BlendState.AlphaBlend;
    private RectF? _clip;
    private float _scale = 1;
    private readonly DirtyRegion _dirty = new();
    private RenderTarget2D? _backdrop;
    private readonly List<DrawCommand> _backdropSteps = new();
    private float _backdropScale;
    private XnaColor _backdropBackground;
    private int _longerFor;
    private const int BackdropSettleFrames = 30;
    private readonly List<DrawCommand> _shown = new();
    private bool _shownValid;
    private XnaColor _shownBackground;
    private RectF _shownOverlay;
    private readonly List<string> _shownLines = new();
    // While a part of the frame is drawn again: the target pixels every step is held to.
    private XnaRectangle? _region;
    private Matrix _transform = Matrix.Identity;

    public FrameRenderer(GraphicsDevice device, FontTextMeasurer? text)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _text = text;
        Textures = new TextureCache(device);
    }

    public TextureCache Textures { get; }

    /// <summary>The last drawn frame.</summary>
    public RenderTarget2D? Target => _target;

    /// <summary>Draw calls of the last world pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Steps drawn by the last world pass.</summary>
    public int ItemCount => _commands.Count;

    /// <summary>Extra text lines drawn over the world in the frame's top-left corner (the test-mode overlay).</summary>
    public Func<IReadOnlyList<string>>? Overlay { get; set; }

    /// <summary>The scale of the last frame against the game's frame (1 at full size).</summary>
    public float Scale => _scale;

    /// <summary>
    /// Whether a frame redraws only where it differs from the last one (<see cref="DirtyRegion"/>); off, every frame
    /// is drawn whole. Either way the target ends up with the same pixels.
    /// </summary>
    public bool Incremental { get; set; } = true;

    /// <summary>The share of the frame's pixels the last world pass drew (1 for a whole frame, 0 for an unchanged one).</summary>
    public float RedrawnShare { get; private set; }

    /// <summary>How many steps at the bottom of the last frame came from the backdrop (0: none was used).</summary>
    public int BackdropSteps => _backdropSteps.Count;

    /// <summary>How often the backdrop was drawn anew.</summary>
    public int BackdropsDrawn { get; private set; }

    /// <summary>
    /// True while the target holds pixels the window has not been given yet (<see cref="Present"/> gives them); an
    /// unchanged frame leaves it false, and the window keeps showing what it shows.
    /// </summary>
    public bool HasNewFrame { get; private set; }

    // Above this share of the frame a whole redraw is cheaper than several clipped passes.
    private const float WholeFrameShare = 0.6f;

    /// <summary>
    /// Draws the world, laid out in a <paramref name="frameWidth"/> × <paramref name="frameHeight"/> frame, into a
    /// target <paramref name="scale"/> times that size (at most 1: a window smaller than the frame needs fewer pixels).
    /// </summary>
    public void RenderWorld(World world, int frameWidth, int frameHeight, float scale = 1)
    {
        _scale = Math.Clamp(scale, 0.05f, 1f);
        _transform = Matrix.CreateScale(_scale, _scale, 1);
        var fresh = EnsureTarget(ref _target, Math.Max(1, (int)MathF.Ceiling(frameWidth * _scale)), Math.Max(1, (int)MathF.Ceiling(frameHeight * _scale)));
        _builder.Build(world, frameWidth, frameHeight, _commands, world.Clock.UnscaledTime);
        SnapToPixels(_commands);
        _batchOrder.Reorder(_commands, _ordered);
        var background = _builder.Camera is { } cam ? ToXna(cam.BackgroundColor) : XnaColor.Black;
        var overlay = Overlay?.Invoke();
        var overlayBounds = OverlayBounds(overlay);

        var whole = !Incremental || fresh || !_shownValid || background != _shownBackground || HasLayer(_ordered) || HasLayer(_shown);
        if (!whole)
        {
            _dirty.Compare(_shown, _ordered);
            if (!SameLines(overlay, _shownLines))
            {
                // The overlay's lines change every second or so: its corner is drawn again then.
                _dirty.Add(overlayBounds);
                _dirty.Add(_shownOverlay);
            }
            whole = _dirty.Area > WholeFrameShare * frameWidth * frameHeight;
        }

        var before = _device.Metrics.DrawCount;
        _device.SetRenderTarget(_target);
        Textures.Prepare(_ordered);
        if (world.Clock.FrameCount % 600 == 0) Textures.Sweep();
        var under = Incremental ? KeepBackdrop(background, fresh, frameWidth * frameHeight) : 0;
        if (whole)
        {
            if (under > 0) CopyBackdrop();
            else _device.Clear(background);
            for (var i = under; i < _ordered.Count; i++) Draw(_ordered[i]);
            DrawOverlay(overlay);
            EndBatch();
            RedrawnShare = 1;
            _unshownWhole = true;
        }
        else
        {
            var rects = _dirty.Rectangles;
            for (var r = 0; r < rects.Count; r++)
            {
                var rect = rects[r];
                var area = DirtyRegion.Intersect(rect, new RectF(0, 0, frameWidth, frameHeight));
                if (area.Width <= 0 || area.Height <= 0) continue;
                _region = ToScissor(area);
                // Frames drawn and not shown (none in play) would pile their parts up: past a few, all is copied.
                if (_unshown.Count < 32) _unshown.Add(_region.Value);
                else _unshownWhole = true;
                if (under > 0) CopyBackdrop();
                else
                {
                    // The clear colour, written as it is (no blending), over this rectangle only.
                    Use(BlendState.Opaque, null);
                    _batch.Draw(Textures.Get(DrawListBuilder.White), Vector2.Zero, null, background, 0, Vector2.Zero, new Vector2(frameWidth, frameHeight), SpriteEffects.None, 0);
                }
                for (var i = under; i < _ordered.Count; i++)
                    if (_ordered[i] is var c && DirtyRegion.Overlap(DirtyRegion.Extent(c), area)) Draw(c);
                if (DirtyRegion.Overlap(overlayBounds, area)) DrawOverlay(overlay);
                EndBatch();
            }
            _region = null;
            RedrawnShare = _dirty.Area / ((float)frameWidth * frameHeight);
        }
        if (RedrawnShare > 0) HasNewFrame = true;
        _device.SetRenderTarget(null);
        DrawCalls = (int)(_device.Metrics.DrawCount - before);
        _shown.Clear();
        _shown.AddRange(_ordered);
        _shownValid = true;
        _shownBackground = background;
        _shownOverlay = overlayBounds;
        _shownLines.Clear();
        if (overlay != null) _shownLines.AddRange(overlay);
        Textures.AfterFrame();
    }

    // The steps at the bottom of a frame that stay as they are (the ground, large soft backgrounds) are kept composed
    // in a picture of their own, the backdrop: a part of the frame drawn again starts from a plain copy of it rather
    // than from the clear colour and every large picture blended over it again under a small mover. The pixels are
    // those of drawing the steps themselves, since the same steps are blended in the same order into the same size.
    private int KeepBackdrop(XnaColor background, bool fresh, float frameArea)
    {
        var valid = _backdrop is { IsDisposed: false } b && b.Width == _target!.Width && b.Height == _target.Height
            && _backdropScale == _scale && _backdropBackground == background;
        var held = valid && Common(_ordered, _backdropSteps) == _backdropSteps.Count;
        // Steps that were the same in the last frame: the candidates for a backdrop.
        var still = _shownValid && !fresh && _shownBackground == background ? Common(_ordered, _shown) : 0;
        for (var i = 0; i < still; i++)
            if (_ordered[i].Kind is DrawKind.BeginLayer or DrawKind.EndLayer) still = i;
        if (held)
        {
            // Its pictures count as drawn, so the texture cache keeps them for the next drawing of the backdrop.
            foreach (var c in _backdropSteps)
                if (c.Texture != null) Textures.Get(c.Texture);
            // A backdrop may grow once more steps under the movers have stayed still for a while (a screen settled
            // after its opening), which costs one drawing of those steps.
            _longerFor = still > _backdropSteps.Count ? _longerFor + 1 : 0;
            if (_longerFor < BackdropSettleFrames || !WorthABackdrop(still, frameArea)) return _backdropSteps.Count;
        }
        _longerFor = 0;
        if (!WorthABackdrop(still, frameArea))
        {
            _backdropSteps.Clear();
            return 0;
        }
        EnsureTarget(ref _backdrop, _target!.Width, _target.Height);
        _device.SetRenderTarget(_backdrop);
        _device.Clear(background);
        for (var i = 0; i < still; i++) Draw(_ordered[i]);
        EndBatch();
        _device.SetRenderTarget(_target);
        _backdropSteps.Clear();
        for (var i = 0; i < still; i++) _backdropSteps.Add(_ordered[i]);
        _backdropScale = _scale;
        _backdropBackground = background;
        BackdropsDrawn++;
        return still;
    }

    // Worth its memory and its drawing only under pictures that together cover at least half the frame.
    private bool WorthABackdrop(int steps, float frameArea)
    {
        var area = 0f;
        for (var i = 0; i < steps && area < frameArea / 2; i++)
        {
            var d = _ordered[i].Destination;
            area += d.Width * d.Height;
        }
        return area >= frameArea / 2;
    }

    private static int Common(List<DrawCommand> a, List<DrawCommand> b)
    {
        var n = Math.Min(a.Count, b.Count);
        for (var i = 0; i < n; i++)
            if (!a[i].Equals(b[i])) return i;
        return n;
    }

    // The backdrop copied pixel for pixel (no blending, no filtering) into the target, within the part drawn again.
    private void CopyBackdrop()
    {
        EndBatch();
        var scissor = _region;
        if (scissor is { } r) _device.ScissorRectangle = r;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, scissor == null ? RasterizerState.CullNone : Scissored);
        _batch.Draw(_backdrop!, Vector2.Zero, XnaColor.White);
        _batch.End();
    }

    // Pictures are placed on whole pixels of the target, both edges, so pieces that meet still meet. A picture drifting
    // a fraction of a pixel a frame (a cloud) then changes only when it reaches the next pixel, and the frames between
    // are the frame before, which is neither drawn nor shown again.
    private void SnapToPixels(List<DrawCommand> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var c = steps[i];
            if (c.Kind is not (DrawKind.Quad or DrawKind.Erase)) continue;
            var d = c.Destination;
            float x0 = Snap(d.X), y0 = Snap(d.Y), x1 = Snap(d.Right), y1 = Snap(d.Bottom);
            // Less than a pixel across (a sparkle): kept as it is rather than lost or grown.
            if (x0 == x1 || y0 == y1) continue;
            steps[i] = c with { Destination = new RectF(x0, y0, x1 - x0, y1 - y0) };
        }
    }

    private float Snap(float v) => MathF.Round(v * _scale) / _scale;

    /// <summary>Forgets the last frame: the next one is drawn whole (after anything else drew into the target).</summary>
    public void Invalidate() => _shownValid = false;

    private static bool SameLines(IReadOnlyList<string>? lines, List<string> shown)
    {
        if ((lines?.Count ?? 0) != shown.Count) return false;
        for (var i = 0; i < shown.Count; i++)
            if (!string.Equals(lines![i], shown[i], StringComparison.Ordinal)) return false;
        return true;
    }

    private static bool HasLayer(List<DrawCommand> steps)
    {
        foreach (var c in steps)
            if (c.Kind == DrawKind.BeginLayer) return true;
        return false;
    }

    /// <summary>
    /// Set by the host where the window may keep the pixels last shown in it from one showing to the next (the software
    /// rasterizer copies its back buffer to the window rather than trading it for another, and the host asked for the
    /// back buffer's contents to be kept). Once the first showings prove it, only the parts of the frame drawn again
    /// are copied to the window; otherwise every frame is copied whole.
    /// </summary>
    public bool WindowMayKeepFrame { get; set; }

    /// <summary>Whether the window was found to keep its pixels between showings (null: not tried yet).</summary>
    public bool? WindowKeepsFrame { get; private set; }

    /// <summary>The share of the frame's pixels the last showing copied to the window.</summary>
    public float ShownShare { get; private set; }

    private bool _probing;
    private readonly List<XnaRectangle> _unshown = new();
    private bool _unshownWhole = true;
    private (FrameLayout Layout, int Width, int Height, int TargetWidth, int TargetHeight) _presented;
    // A colour no frame is expected to have in its top-left pixel: written there for one showing, to see whether the
    // window's back buffer still has it at the next.
    private static readonly XnaColor Probe = new(1, 254, 3, 255);

    /// <summary>Scales the frame into the window, with black bars around it; <paramref name="whole"/> copies all of it.</summary>
    public void Present(FrameLayout layout, bool whole = false)
    {
        _device.SetRenderTarget(null);
        HasNewFrame = false;
        var d = layout.Destination;
        var pp = _device.PresentationParameters;
        if (_target == null)
        {
            _device.Clear(XnaColor.Black);
            return;
        }
        var exact = MathF.Abs(d.Width - _target.Width) < 0.01f && MathF.Abs(d.Height - _target.Height) < 0.01f
            && d.X == MathF.Floor(d.X) && d.Y == MathF.Floor(d.Y);
        var shown = (layout, pp.BackBufferWidth, pp.BackBufferHeight, _target.Width, _target.Height);
        if (_probing)
        {
            var pixel = new XnaColor[1];
            _device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), pixel, 0, 1);
            WindowKeepsFrame = pixel[0] == Probe;
            _probing = false;
            whole = true;
        }
        if (WindowMayKeepFrame && WindowKeepsFrame == true && exact && !whole && !_unshownWhole && shown == _presented)
        {
            // The window still shows the last frame: only what was drawn since, pixel for pixel.
            var copied = 0;
            foreach (var r in _unshown)
            {
                _device.ScissorRectangle = new XnaRectangle(r.X + (int)d.X, r.Y + (int)d.Y, r.Width, r.Height);
                _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
                _batch.Draw(_target, new Vector2(d.X, d.Y), XnaColor.White);
                _batch.End();
                copied += r.Width * r.Height;
            }
            _unshown.Clear();
            ShownShare = copied / ((float)_target.Width * _target.Height);
            return;
        }
        _unshown.Clear();
        _unshownWhole = false;
        _presented = shown;
        ShownShare = 1;
        // Bars only where the frame leaves room for them; a frame drawn at the window's size is copied pixel for pixel,
        // unfiltered.
        var covers = d.X <= 0 && d.Y <= 0 && d.Right >= pp.BackBufferWidth && d.Bottom >= pp.BackBufferHeight;
        if (!covers) _device.Clear(XnaColor.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_target, new Vector2(d.X, d.Y), null, XnaColor.White, 0, Vector2.Zero,
            new Vector2(d.Width / _target.Width, d.Height / _target.Height), SpriteEffects.None, 0);
        if (WindowMayKeepFrame && WindowKeepsFrame == null && exact)
        {
            _batch.Draw(Textures.Get(DrawListBuilder.White), new XnaRectangle(0, 0, 1, 1), Probe);
            _probing = true;
        }
        _batch.End();
    }

    /// <summary>A rectangle of the last frame (origin top-left), RGBA rows from the top; the frame must be at full size.</summary>
    public XnaColor[] ReadRect(XnaRectangle rect)
    {
        if (_target == null) throw new InvalidOperationException("No frame has been drawn yet.");
        if (_scale < 1) throw new InvalidOperationException("The last frame was drawn at reduced size; a read needs a full-size frame.");
        GpuFinish.Wait();
        var pixels = new XnaColor[rect.Width * rect.Height];
        _target.GetData(0, rect, pixels, 0, pixels.Length);
        return pixels;
    }

    public void SavePng(string path)
    {
        if (_target == null) throw new InvalidOperationException("No frame has been drawn yet.");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        GpuFinish.Wait();
        using var file = File.Create(path);
        _target.SaveAsPng(file, _target.Width, _target.Height);
    }

    private void Draw(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
                Use(BlendState.AlphaBlend, c.Clip);
                DrawQuad(c);
                break;
            case DrawKind.Erase:
                Use(Erase, c.Clip);
                DrawQuad(c);
                break;
            case DrawKind.Text:
                if (_text == null) return;
                Use(BlendState.AlphaBlend, c.Clip);
                var font = _text.FontFor(c.FontSize);
                var scale = new Vector2(c.Scale);
                var at = new Vector2(c.Destination.X, c.Destination.Y);
                font.DrawText(_batch, c.Text, at, c.Color, scale: scale);
                // No bold face ships with the game: bold is the line drawn again a little to the right.
                if (c.Bold) font.DrawText(_batch, c.Text, at + new Vector2(MathF.Max(1, c.FontSize * c.Scale / 24), 0), c.Color, scale: scale);
                break;
            case DrawKind.Radial:
                DrawRadial(c);
                break;
            case DrawKind.BeginLayer:
                EndBatch();
                EnsureTarget(ref _layer, _target!.Width, _target.Height);
                _device.SetRenderTarget(_layer);
                _device.Clear(XnaColor.Transparent);
                break;
            case DrawKind.EndLayer:
                EndBatch();
                _device.SetRenderTarget(_target);
                // The layer is already in the target's pixels: drawn one to one, not scaled again.
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                _batch.Draw(_layer!, Vector2.Zero, XnaColor.White);
                _batch.End();
                break;
        }
    }

    private void DrawQuad(in DrawCommand c)
    {
        var texture = Textures.Get(c.Texture!);
        var s = c.Source;
        var src = new XnaRectangle((int)MathF.Round(s.X), (int)MathF.Round(s.Y), Math.Max(1, (int)MathF.Round(s.Width)), Math.Max(1, (int)MathF.Round(s.Height)));
        var d = c.Destination;
        var effects = (c.FlipX ? SpriteEffects.FlipHorizontally : 0) | (c.FlipY ? SpriteEffects.FlipVertically : 0);
        _batch.Draw(texture, new Vector2(d.X, d.Y), src, c.Color, 0, Vector2.Zero, new Vector2(d.Width / src.Width, d.Height / src.Height), effects, 0);
    }

    private void DrawRadial(in DrawCommand c)
    {
        EndBatch();
        var texture = Textures.Get(c.Texture!);
        var tris = RadialFan.Triangles(c.Destination, c.Fill);
        if (tris.Count == 0) return;
        var vertices = new VertexPositionColorTexture[tris.Count];
        var s = c.Source;
        for (var i = 0; i < tris.Count; i++)
        {
            var (p, f) = tris[i];
            var uv = new Vector2((s.X + f.X * s.Width) / texture.Width, (s.Y + f.Y * s.Height) / texture.Height);
            vertices[i] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), c.Color, uv);
        }
        _fanEffect ??= new BasicEffect(_device) { TextureEnabled = true, VertexColorEnabled = true };
        var vp = _device.Viewport;
        _fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width / _scale, vp.Height / _scale, 0, 0, 1);
        _fanEffect.Texture = texture;
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DepthStencilState = DepthStencilState.None;
        var scissor = ScissorFor(c.Clip);
        _device.RasterizerState = scissor is { } ? Scissored : RasterizerState.CullNone;
        if (scissor is { } r) _device.ScissorRectangle = r;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }
    }

    private RectF OverlayBounds(IReadOnlyList<string>? lines)
    {
        if (lines is not { Count: > 0 } || _text == null) return default;
        var font = _text.FontFor(28);
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, font.MeasureString(line).X);
        return new RectF(0, 0, width + 20, 8 + lines.Count * font.LineHeight + 10);
    }

    private void DrawOverlay(IReadOnlyList<string>? lines)
    {
        if (lines is not { Count: > 0 } || _text == null) return;
        Use(BlendState.AlphaBlend, null);
        var font = _text.FontFor(28);
        var y = 8f;
        foreach (var line in lines)
        {
            font.DrawText(_batch, line, new Vector2(10, y + 2), XnaColor.Black * 0.7f);
            font.DrawText(_batch, line, new Vector2(8, y), XnaColor.White);
            y += font.LineHeight;
        }
    }

    // Starts (or restarts) the batch when the blend or the clip changes; both need a flush.
    private void Use(BlendState blend, RectF? clip)
    {
        if (_batching && blend == _blend && clip == _clip) return;
        EndBatch();
        _blend = blend;
        _clip = clip;
        var scissor = ScissorFor(clip);
        if (scissor is { } r) _device.ScissorRectangle = r;
        _batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, DepthStencilState.None, scissor == null ? RasterizerState.CullNone : Scissored, null, _transform);
        _batching = true;
    }

    private void EndBatch()
    {
        if (!_batching) return;
        _batch.End();
        _batching = false;
    }

    // A step's clip, held inside the part of the frame being drawn again.
    private XnaRectangle? ScissorFor(RectF? clip)
    {
        if (clip is not { } c) return _region;
        var s = ToScissor(c);
        return _region is { } r ? XnaRectangle.Intersect(s, r) : s;
    }

    private XnaRectangle ToScissor(RectF r)
    {
        r = new RectF(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        return new XnaRectangle(x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }

    // True when the target was made anew (its pixels are undefined).
    private bool EnsureTarget(ref RenderTarget2D? target, int width, int height)
    {
        if (target is { IsDisposed: false } t && t.Width == width && t.Height == height) return false;
        target?.Dispose();
        target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }

    public static XnaColor ToXna(Engine.Color c)
    {
        var (r, g, b, a) = c.ToPremultipliedBytes();
        return new XnaColor(r, g, b, a);
    }

    public void Dispose()
    {
        _target?.Dispose();
        _layer?.Dispose();
        _backdrop?.Dispose();
        _fanEffect?.Dispose();
        Textures.Dispose();
        _batch.Dispose();
    }
}
