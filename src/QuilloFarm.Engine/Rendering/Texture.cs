namespace QuilloFarm.Engine;

/// <summary>
/// Pixels a host can upload: RGBA, 8 bits per channel, premultiplied alpha, rows from the top, or the same in
/// <see cref="Bc3"/> blocks (<see cref="Format"/>). The host keeps its own GPU copy in <see cref="HostHandle"/>; game
/// code never touches either.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' has no size.");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {pixels.Length} bytes for {width}×{height} RGBA.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>
    /// A texture whose pixels are made when first asked for (read from a file, say), and made again if they are asked
    /// for after <see cref="ReleasePixels"/>; <paramref name="load"/> must return exactly the bytes of
    /// <paramref name="format"/> at that size (width × height × 4 for RGBA).
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> load, TextureFormat format = TextureFormat.Rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' has no size.");
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        _load = load;
    }

    private byte[]? _pixels;
    private readonly Func<byte[]>? _load;
    private readonly Lock _loading = new();

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>How <see cref="Pixels"/> holds the picture: RGBA bytes, or BC3 blocks a GPU can sample as they are.</summary>
    public TextureFormat Format { get; }

    /// <summary>The bytes <see cref="Pixels"/> holds for this size and format.</summary>
    public int ByteCount => ByteCountOf(Format, Width, Height);

    public static int ByteCountOf(TextureFormat format, int width, int height) =>
        format == TextureFormat.Bc3 ? Bc3.ByteCount(width, height) : checked(width * height * 4);

    /// <summary>The pixels as RGBA, decoded from blocks when the texture holds blocks (a host that cannot sample them).</summary>
    public byte[] RgbaPixels() => Format == TextureFormat.Bc3 ? Bc3.Decode(Pixels, Width, Height) : Pixels;

    /// <summary>The pixels in <see cref="Format"/>; gone once a host uploaded a texture marked <see cref="FreeAfterUpload"/> (unless they can be made again).</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels is { } ready) return ready;
            if (_load == null) throw new InvalidOperationException($"Texture '{Name}' gave its pixels up after it was uploaded.");
            lock (_loading)
            {
                if (_pixels != null) return _pixels;
                var made = _load();
                if (made.Length != ByteCount)
                    throw new InvalidOperationException($"Texture '{Name}': {made.Length} bytes made for {Width}×{Height} {Format}.");
                return _pixels = made;
            }
        }
    }

    /// <summary>Whether the pixels can be made again after they were given up (a page read from a file).</summary>
    public bool CanReload => _load != null;

    /// <summary>False once the pixels were given up for good.</summary>
    public bool HasPixels => _pixels != null || _load != null;

    /// <summary>Whether asking for <see cref="Pixels"/> would make them now (read them from their file, say).</summary>
    public bool IsUnmade => _pixels == null && _load != null;

    /// <summary>
    /// Whether the host may drop the pixels once its GPU copy exists (large atlas pages, which nothing reads again):
    /// otherwise every page is held twice.
    /// </summary>
    public bool FreeAfterUpload { get; init; }

    /// <summary>Called by the host after the upload of a texture marked <see cref="FreeAfterUpload"/>.</summary>
    public void ReleasePixels()
    {
        if (FreeAfterUpload) _pixels = null;
    }

    /// <summary>Set by the host when it uploads the texture.</summary>
    public object? HostHandle { get; set; }

    /// <summary>A 1×1 texture of one colour (placeholders, flat fills).</summary>
    public static Texture Solid(string name, Color color)
    {
        var (r, g, b, a) = color.ToPremultipliedBytes();
        return new Texture(name, 1, 1, [r, g, b, a]);
    }
}
