using Microsoft.Xna.Framework.Graphics;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the copy in the texture's host handle.
/// The engine's pixels are already premultiplied RGBA, the layout the GPU texture takes unchanged. The GPU copy of a
/// texture the game has let go of (a rebuilt world's pictures) is freed by <see cref="Sweep"/>.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly List<(WeakReference<Engine.Texture> Owner, Texture2D Gpu)> _uploaded = new();
    private long _releasedSinceCollect;

    // Large pages given up after upload sit in the large-object heap until a full collection returns them.
    private const long CollectAfterReleasing = 32L << 20;

    public int Count => _uploaded.Count;

    /// <summary>Bytes of every texture on the GPU (four per pixel).</summary>
    public long Bytes => _uploaded.Sum(u => (long)u.Gpu.Width * u.Gpu.Height * 4);

    private readonly List<Engine.Texture> _unmade = new();

    /// <summary>
    /// Makes, side by side on worker threads, the pixels of the textures these draws use that are neither on the GPU
    /// nor made yet (atlas pages unpacked from the cache): the frame that first shows a screen then only uploads them.
    /// </summary>
    public void Prepare(List<DrawCommand> draws)
    {
        _unmade.Clear();
        foreach (var c in draws)
        {
            if (c.Texture is { IsUnmade: true } texture && !IsOnGpu(texture) && !_unmade.Contains(texture)) _unmade.Add(texture);
        }
        if (_unmade.Count > 1) Parallel.ForEach(_unmade, texture => _ = texture.Pixels);
        _unmade.Clear();
    }

    private bool IsOnGpu(Engine.Texture texture) => texture.HostHandle is Texture2D { IsDisposed: false } t && t.GraphicsDevice == device;

    public Texture2D Get(Engine.Texture texture)
    {
        if (texture.HostHandle is Texture2D { IsDisposed: false } t && t.GraphicsDevice == device) return t;
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        // Pixels given up after an earlier upload cannot come back: a lost copy is drawn clear rather than failing the frame.
        if (texture.HasPixels) gpu.SetData(texture.Pixels);
        else gpu.SetData(new byte[texture.Width * texture.Height * 4]);
        texture.HostHandle = gpu;
        if (texture.FreeAfterUpload)
        {
            texture.ReleasePixels();
            _releasedSinceCollect += (long)texture.Width * texture.Height * 4;
        }
        _uploaded.Add((new WeakReference<Engine.Texture>(texture), gpu));
        return gpu;
    }

    /// <summary>
    /// Called once a frame is drawn: after pages were uploaded and their pixels given up, a full collection hands
    /// that memory back (it happens in the frame that uploaded them, which waited for the upload anyway).
    /// </summary>
    public void AfterFrame()
    {
        if (_releasedSinceCollect < CollectAfterReleasing) return;
        _releasedSinceCollect = 0;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Frees the GPU copies of textures nothing refers to any more; returns how many.</summary>
    public int Sweep()
    {
        var freed = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _)) continue;
            _uploaded[i].Gpu.Dispose();
            _uploaded.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _uploaded) gpu.Dispose();
        _uploaded.Clear();
    }
}
