/*
 * Compares the memory-mapped font with the library's own loader, which works on a byte array of
 * the same file. For three sizes both must agree on line metrics, glyph ids, boxes, kerning and
 * drawn pixels. The second test covers opening: MappedFont.Open runs the given check and throws
 * InvalidDataException for an empty or refused file, after which the file can be replaced and
 * opened.
 */
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using QuilloFarm.Desktop.Text;

namespace QuilloFarm.Desktop.Tests.Text;

public class MappedFontTests
{
    [Fact]
    public void The_mapped_font_measures_and_draws_every_glyph_as_the_libraries_own_copy_does()
    {
        using var mapped = MappedFont.Open(FontLibrary.BundledPath, FontLibrary.CheckFontFile);
        var copied = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(FontLibrary.BundledPath));
        // U+10FFFF is a Unicode noncharacter, put here so that both sides also have to agree on a
        // code point without a glyph.
        int[] codepoints = ['Q', 'g', '\'', ' ', '꽃', '퀼', 'ㅋ', '花', '卉', '！', 0x10FFFF];
        foreach (var size in new[] { 18f, 27.5f, 40f })
        {
            mapped.GetMetricsForSize(size, out var ascent, out var descent, out var line);
            copied.GetMetricsForSize(size, out var ascent2, out var descent2, out var line2);
            Assert.Equal((ascent2, descent2, line2), (ascent, descent, line));
            int? previous = null;
            foreach (var c in codepoints)
            {
                var glyph = mapped.GetGlyphId(c);
                Assert.Equal(copied.GetGlyphId(c), glyph);
                if (glyph is not { } id) continue;
                mapped.GetGlyphMetrics(id, size, out var advance, out var x0, out var y0, out var x1, out var y1);
                copied.GetGlyphMetrics(id, size, out var advance2, out var x02, out var y02, out var x12, out var y12);
                Assert.Equal((advance2, x02, y02, x12, y12), (advance, x0, y0, x1, y1));
                // Kerning is compared between neighbours in the list, counting from the last code
                // point that had a glyph; the first glyph of a size has no partner.
                if (previous is { } p) Assert.Equal(copied.GetGlyphKernAdvance(p, id, size), mapped.GetGlyphKernAdvance(p, id, size));
                previous = id;
                var (w, h) = (x1 - x0, y1 - y0);
                // A glyph without an area, such as the space, has nothing to draw, but it has
                // already become the previous glyph for kerning.
                if (w <= 0 || h <= 0) continue;
                // Drawn at an offset into a wider page, as the glyph atlas does.
                var stride = w + 7;
                // Three bytes come before the first row and seven after the glyph in each row: a
                // 10 by 12 glyph gets a stride of 17 and 17 * 12 + 3 = 207 bytes. Comparing whole
                // arrays also catches writes outside the glyph's box.
                var a = new byte[stride * h + 3];
                var b = new byte[stride * h + 3];
                mapped.RasterizeGlyphBitmap(id, size, a, 3, w, h, stride);
                copied.RasterizeGlyphBitmap(id, size, b, 3, w, h, stride);
                Assert.Equal(b, a);
                // Two blank pages would be equal too, so some clearly inked pixel is required.
                Assert.Contains(a, v => v > 128);
            }
        }
    }

    [Fact]
    public void A_file_the_check_refuses_or_an_empty_file_is_never_handed_to_the_rasterizer()
    {
        using var dir = new Services.TempFolder();
        File.WriteAllBytes(dir["empty.otf"], []);
        Assert.Contains("empty", Assert.Throws<InvalidDataException>(() => MappedFont.Open(dir["empty.otf"], FontLibrary.CheckFontFile)).Message);
        var good = File.ReadAllBytes(FontLibrary.BundledPath);
        File.WriteAllBytes(dir["half.otf"], good[..(good.Length / 2)]);
        Assert.Contains("outside the file", Assert.Throws<InvalidDataException>(() => MappedFont.Open(dir["half.otf"], FontLibrary.CheckFontFile)).Message);
        // Refused files are unmapped: they can be replaced at once.
        File.Delete(dir["half.otf"]);
        File.WriteAllBytes(dir["half.otf"], good);
        using var font = MappedFont.Open(dir["half.otf"], FontLibrary.CheckFontFile);
        Assert.NotNull(font.GetGlyphId('꽃'));
    }
}
