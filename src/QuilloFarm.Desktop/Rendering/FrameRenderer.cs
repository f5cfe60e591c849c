using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Draws the world into the frame render target once per frame, then the frame into the window. Owns every GPU object
/// of the host; the world is only read. One sprite batch spans the frame, so draw calls grow only with texture changes.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly DrawListBuilder _builder = new();
    private readonly List<DrawItem> _items = new();
    private RenderTarget2D? _target;

    public FrameRenderer(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        Textures = new TextureCache(device);
    }

    public TextureCache Textures { get; }

    /// <summary>The last drawn frame.</summary>
    public RenderTarget2D? Target => _target;

    public SpriteBatch Batch => _batch;

    /// <summary>Draw calls of the last world pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Items drawn by the last world pass.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Extra drawing on top of the world, inside the frame's batch (the debug overlay).</summary>
    public Action<SpriteBatch>? Overlay { get; set; }

    public void RenderWorld(World world, int frameWidth, int frameHeight)
    {
        EnsureTarget(frameWidth, frameHeight);
        _builder.Build(world, frameWidth, frameHeight, _items);
        var before = _device.Metrics.DrawCount;
        _device.SetRenderTarget(_target);
        _device.Clear(_builder.Camera is { } cam ? ToXna(cam.BackgroundColor) : XnaColor.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var item in _items) Draw(item);
        Overlay?.Invoke(_batch);
        _batch.End();
        _device.SetRenderTarget(null);
        DrawCalls = (int)(_device.Metrics.DrawCount - before);
    }

    /// <summary>Scales the frame into the window, with black bars around it.</summary>
    public void Present(FrameLayout layout)
    {
        _device.SetRenderTarget(null);
        _device.Clear(XnaColor.Black);
        if (_target == null) return;
        var d = layout.Destination;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_target, new Vector2(d.X, d.Y), null, XnaColor.White, 0, Vector2.Zero,
            new Vector2(d.Width / _target.Width, d.Height / _target.Height), SpriteEffects.None, 0);
        _batch.End();
    }

    /// <summary>The last frame's pixels, rows from the top, RGBA; null before the first frame.</summary>
    public XnaColor[]? ReadFrame(out int width, out int height)
    {
        width = _target?.Width ?? 0;
        height = _target?.Height ?? 0;
        if (_target == null) return null;
        var pixels = new XnaColor[width * height];
        _target.GetData(pixels);
        return pixels;
    }

    /// <summary>A rectangle of the last frame (origin top-left), RGBA rows from the top.</summary>
    public XnaColor[] ReadRect(XnaRectangle rect)
    {
        if (_target == null) throw new InvalidOperationException("No frame has been drawn yet.");
        var pixels = new XnaColor[rect.Width * rect.Height];
        _target.GetData(0, rect, pixels, 0, pixels.Length);
        return pixels;
    }

    public void SavePng(string path)
    {
        if (_target == null) throw new InvalidOperationException("No frame has been drawn yet.");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        _target.SaveAsPng(file, _target.Width, _target.Height);
    }

    private void Draw(in DrawItem item)
    {
        var texture = Textures.Get(item.Texture);
        var s = item.Source;
        var src = new XnaRectangle((int)MathF.Round(s.X), (int)MathF.Round(s.Y), Math.Max(1, (int)MathF.Round(s.Width)), Math.Max(1, (int)MathF.Round(s.Height)));
        var d = item.Destination;
        var effects = (item.FlipX ? SpriteEffects.FlipHorizontally : 0) | (item.FlipY ? SpriteEffects.FlipVertically : 0);
        _batch.Draw(texture, new Vector2(d.X, d.Y), src, item.Color, 0, Vector2.Zero, new Vector2(d.Width / src.Width, d.Height / src.Height), effects, 0);
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target is { IsDisposed: false } t && t.Width == width && t.Height == height) return;
        _target?.Dispose();
        _target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    public static XnaColor ToXna(Engine.Color c)
    {
        var (r, g, b, a) = c.ToPremultipliedBytes();
        return new XnaColor(r, g, b, a);
    }

    public void Dispose()
    {
        _target?.Dispose();
        Textures.Dispose();
        _batch.Dispose();
    }
}
