using Microsoft.Xna.Framework.Graphics;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the copy in the texture's host handle.
/// The engine's pixels are already premultiplied RGBA, the layout the GPU texture takes unchanged. The GPU copy of a
/// texture the game has let go of (a rebuilt world's pictures) is freed by <see cref="Sweep"/>, and so is the copy of a
/// page no screen has drawn for <see cref="IdleFrames"/> frames when its pixels can be read again (the intro's pages
/// once the farm is up; a screen shown again reads them back). Pages in BC3 blocks go up as blocks where the GPU
/// samples them, else decoded to RGBA.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private sealed class Uploaded(WeakReference<Engine.Texture> owner, Texture2D gpu, long bytes)
    {
        public WeakReference<Engine.Texture> Owner { get; } = owner;
        public Texture2D Gpu { get; } = gpu;
        public long Bytes { get; } = bytes;
        public long LastDrawn { get; set; }
    }

    private bool? _blocks;

    /// <summary>
    /// Whether BC3 pages go up as blocks: the device takes DXT5 textures (on OpenGL, S3TC). Probed once, with a
    /// 4 × 4 texture; false also when <see cref="NoBlocks"/> asks so.
    /// </summary>
    public bool UploadsBlocks => _blocks ??= !NoBlocks && ProbeBlocks(device);

    /// <summary>
    /// Uploads every page as RGBA, decoding blocks first, as on a GPU without S3TC; by default when
    /// QUILLOFARM_TEXTURE_BLOCKS is "0" (a driver that draws blocks wrongly, or a comparison).
    /// </summary>
    public bool NoBlocks { get; init; } = Environment.GetEnvironmentVariable("QUILLOFARM_TEXTURE_BLOCKS") == "0";

    private static bool ProbeBlocks(GraphicsDevice device)
    {
        try
        {
            using var probe = new Texture2D(device, 4, 4, false, SurfaceFormat.Dxt5);
            probe.SetData(new byte[Engine.Bc3.BlockBytes]);
            return true;
        }
        catch (Exception e) when (e is NotSupportedException or PlatformNotSupportedException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private readonly List<Uploaded> _uploaded = new();
    private long _releasedSinceCollect;
    private long _frame;

    /// <summary>
    /// Frames a page that can be read again may go undrawn before its GPU copy is freed (0: never). Each time a page
    /// freed so comes back this doubles for it: a page a screen draws now and then (one of a walk's sequences) would
    /// otherwise be unpacked, uploaded and collected again all through play.
    /// </summary>
    public int IdleFrames { get; set; } = 600;

    // Pages freed for going undrawn, and how often each of them was drawn again after that, by name.
    private readonly HashSet<string> _freedIdle = new();
    private readonly Dictionary<string, int> _returns = new();
    private const int MostReturns = 6;

    /// <summary>The frames <paramref name="texture"/> may now go undrawn before its GPU copy is freed.</summary>
    public long IdleFramesFor(Engine.Texture texture) => (long)IdleFrames << _returns.GetValueOrDefault(texture.Name);

    // Large pages given up after upload sit in the large-object heap until a full collection returns them; nothing
    // else on an idle screen allocates enough to bring one about. The collection waits until no page has been uploaded
    // for a moment: a start or a new screen uploads its pages over a few frames, which then pay for one collection
    // after them rather than a blocking one among them. Below this, a screen's few small pages wait for the next.
    private const long CollectAfterReleasing = 4L << 20;

    /// <summary>Frames without a page upload before the memory of released pages is collected.</summary>
    public const int QuietFramesBeforeCollect = 30;

    private long _lastReleaseFrame;

    /// <summary>The full collections forced so far to hand released pages' memory back.</summary>
    public int Collections { get; private set; }

    public int Count => _uploaded.Count;

    /// <summary>Bytes of every texture on the GPU (four per pixel, one in blocks).</summary>
    public long Bytes => _uploaded.Sum(u => u.Bytes);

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

    private bool IsOnGpu(Engine.Texture texture) => texture.HostHandle is Uploaded { Gpu: { IsDisposed: false } t } && t.GraphicsDevice == device;

    public Texture2D Get(Engine.Texture texture)
    {
        if (texture.HostHandle is Uploaded { Gpu: { IsDisposed: false } t } known && t.GraphicsDevice == device)
        {
            known.LastDrawn = _frame;
            return t;
        }
        var blocks = texture.Format == Engine.TextureFormat.Bc3 && UploadsBlocks;
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, blocks ? SurfaceFormat.Dxt5 : SurfaceFormat.Color) { Name = texture.Name };
        // Pixels given up after an earlier upload cannot come back: a lost copy is drawn clear rather than failing the frame.
        var bytes = blocks ? texture.ByteCount : (long)texture.Width * texture.Height * 4;
        if (!texture.HasPixels) gpu.SetData(new byte[bytes]);
        else gpu.SetData(blocks ? texture.Pixels : texture.RgbaPixels());
        if (_freedIdle.Remove(texture.Name)) _returns[texture.Name] = Math.Min(MostReturns, _returns.GetValueOrDefault(texture.Name) + 1);
        var entry = new Uploaded(new WeakReference<Engine.Texture>(texture), gpu, bytes) { LastDrawn = _frame };
        texture.HostHandle = entry;
        if (texture.FreeAfterUpload)
        {
            texture.ReleasePixels();
            // Pages decoded for upload leave their RGBA copy behind as well.
            _releasedSinceCollect += texture.ByteCount + (blocks || texture.Format == Engine.TextureFormat.Rgba ? 0 : bytes);
            _lastReleaseFrame = _frame;
        }
        _uploaded.Add(entry);
        return gpu;
    }

    /// <summary>
    /// Called once a frame is drawn: once pages were uploaded and their pixels given up, and then
    /// <see cref="QuietFramesBeforeCollect"/> frames uploaded none, a full collection hands that memory back.
    /// </summary>
    public void AfterFrame()
    {
        _frame++;
        if (IdleFrames > 0 && _frame % 60 == 0) FreeIdle();
        if (_releasedSinceCollect < CollectAfterReleasing || _frame - _lastReleaseFrame <= QuietFramesBeforeCollect) return;
        _releasedSinceCollect = 0;
        Collections++;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive, not just forced: a forced collection frees the pages but keeps their memory committed for later
        // allocations (some 60 MB after a start); this one hands it back to the system.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    private static bool _noTrim;

    // The driver's and the decoders' scratch memory from the same burst stays with the C allocator, which hands the
    // free part of its heaps back only when asked (glibc; other C libraries lack the call and keep theirs).
    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _noTrim = true; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private void FreeIdle()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var u = _uploaded[i];
            // Never less than IdleFrames: a page drawn within that needs no look at its owner.
            if (_frame - u.LastDrawn <= IdleFrames) continue;
            if (!u.Owner.TryGetTarget(out var owner) || !owner.CanReload || _frame - u.LastDrawn <= IdleFramesFor(owner)) continue;
            owner.HostHandle = null;
            _freedIdle.Add(owner.Name);
            u.Gpu.Dispose();
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>The names of the textures on the GPU whose pixels can be made again (atlas pages).</summary>
    public List<string> ReloadableNames() =>
        _uploaded.Select(u => u.Owner.TryGetTarget(out var t) && t.CanReload ? t.Name : null).OfType<string>().Distinct().ToList();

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
        foreach (var u in _uploaded) u.Gpu.Dispose();
        _uploaded.Clear();
    }
}
