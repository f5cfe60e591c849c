using System.IO.MemoryMappedFiles;
using FontStashSharp.Interfaces;
using static StbTrueTypeSharp.StbTrueType;

namespace QuilloFarm.Desktop.Text;

/// <summary>
/// A font file mapped read-only into memory and rasterized in place. The text library's own loader copies the whole
/// file into native memory (5 MB for the shipped CJK font, all of it resident for as long as the game runs); mapped,
/// only the pages holding the tables and the outlines of the glyphs actually drawn become resident, and they stay
/// clean pages of the file that the system can drop and read back. Metrics and bitmaps are the loader's, call for
/// call: the same rasterizer reads the same bytes.
/// </summary>
public sealed unsafe class MappedFont : IFontSource, IFontLoader, IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly stbtt_fontinfo _font;
    private readonly Dictionary<long, int> _kernings = [];
    private readonly int _ascent, _descent, _lineHeight;
    private bool _disposed;

    private MappedFont(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, long length)
    {
        _file = file;
        _view = view;
        Length = length;
        _font = new stbtt_fontinfo();
        if (stbtt_InitFont(_font, data, stbtt_GetFontOffsetForIndex(data, 0)) == 0)
            throw new InvalidOperationException("the rasterizer cannot read the font's tables");
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineHeight) = (ascent, descent, ascent - descent + lineGap);
    }

    /// <summary>The file's length in bytes.</summary>
    public long Length { get; }

    /// <summary>
    /// Maps <paramref name="path"/>. <paramref name="check"/> sees the file's bytes first and returns why they are not
    /// a readable font, or null; the rasterizer reads tables unchecked, so a damaged file must not reach it.
    /// </summary>
    /// <exception cref="InvalidDataException">The check refused the file, or it is empty or too large to map.</exception>
    public static MappedFont Open(string path, Func<ReadOnlySpan<byte>, string?> check)
    {
        var length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue) throw new InvalidDataException(length == 0 ? "it is empty" : "it is too large");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        var mapped = false;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            mapped = true;
            data += view.PointerOffset;
            if (check(new ReadOnlySpan<byte>(data, (int)length)) is { } fault) throw new InvalidDataException(fault);
            return new MappedFont(file, view, data, length);
        }
        catch
        {
            if (mapped) view!.SafeMemoryMappedViewHandle.ReleasePointer();
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    /// <summary>Hands this font to a font system, which passes the bytes it was given to its loader: none are needed.</summary>
    IFontSource IFontLoader.Load(byte[] data) => this;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = Scale(fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)(_lineHeight * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint) => stbtt_FindGlyphIndex(_font, codepoint) is var glyph and not 0 ? glyph : null;

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        var scale = Scale(fontSize);
        int advanceWidth, leftBearing;
        stbtt_GetGlyphHMetrics(_font, glyphId, &advanceWidth, &leftBearing);
        advance = (int)(advanceWidth * scale + 0.5f);
        int left, top, right, bottom;
        stbtt_GetGlyphBitmapBox(_font, glyphId, scale, scale, &left, &top, &right, &bottom);
        (x0, y0, x1, y1) = (left, top, right, bottom);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        var scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(_font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        var key = ((long)previousGlyphId << 32) | (uint)glyphId;
        int units;
        // Glyphs are measured from the frame thread and the text measurer's worker.
        lock (_kernings)
        {
            if (!_kernings.TryGetValue(key, out units))
                _kernings[key] = units = stbtt_GetGlyphKernAdvance(_font, previousGlyphId, glyphId);
        }
        return (int)(units * Scale(fontSize));
    }

    private float Scale(float fontSize) => stbtt_ScaleForPixelHeight(_font, fontSize);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
