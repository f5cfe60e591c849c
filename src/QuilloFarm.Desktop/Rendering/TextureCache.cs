using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the copy in the texture's host handle.
/// The engine's pixels are already premultiplied RGBA, the layout the GPU texture takes unchanged.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly List<Texture2D> _uploaded = new();

    public int Count => _uploaded.Count;

    public Texture2D Get(Engine.Texture texture)
    {
        if (texture.HostHandle is Texture2D { IsDisposed: false } t && t.GraphicsDevice == device) return t;
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(texture.Pixels);
        texture.HostHandle = gpu;
        _uploaded.Add(gpu);
        return gpu;
    }

    /// <summary>A texture of one colour, for bars and flat fills.</summary>
    public Texture2D White => _white ??= MakeWhite();

    private Texture2D? _white;

    private Texture2D MakeWhite()
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([XnaColor.White]);
        _uploaded.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) t.Dispose();
        _uploaded.Clear();
    }
}
