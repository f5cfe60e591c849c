/*
 * Checks text measuring and line breaking with the bundled font, and how FontLibrary picks or
 * refuses font files. The layout tests share one measurer and take their line limits from its own
 * widths, so they hold no pixel numbers tied to the font. The loading tests pass a missing bundled
 * path and a temporary folder in place of the system font folders, then read the recorded
 * warnings.
 */
using QuilloFarm.Desktop.Text;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Text;

public class FontTextMeasurerTests
{
    private static readonly FontTextMeasurer Measurer = new(FontLibrary.Load(new RecordingLog())!);

    [Fact]
    public void The_shipped_font_is_found_beside_the_program()
    {
        var log = new RecordingLog();
        Assert.NotNull(FontLibrary.Load(log));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("퀼로의 꽃 농장")]
    [InlineData("奎洛的花卉农场")]
    [InlineData("Quillo's Flower Farm")]
    [InlineData("１２３，ＡＢＣ！")]
    public void Every_language_of_the_game_has_glyphs(string text)
    {
        // A missing glyph measures as nothing (or the fallback box): every character must add width.
        var whole = Measurer.Width(text, 40);
        // Dropping the last UTF-16 unit leaves the rest of the text unchanged, so the difference
        // is what the final character adds: 장, 场, m or the full-width ！.
        var withoutLast = Measurer.Width(text[..^1], 40);
        Assert.True(whole > withoutLast + 5, $"'{text[^1]}' adds {whole - withoutLast} units");
    }

    [Fact]
    public void Width_and_line_height_grow_with_the_font_size()
    {
        // Glyph advances are whole pixels, so doubling is exact to a pixel or two.
        Assert.InRange(Measurer.Width("Farm", 40), Measurer.Width("Farm", 20) * 2 - 2, Measurer.Width("Farm", 20) * 2 + 2);
        Assert.InRange(Measurer.LineHeight(40), Measurer.LineHeight(20) * 2 - 2, Measurer.LineHeight(20) * 2 + 2);
    }

    [Fact]
    public void Latin_breaks_at_spaces_and_the_space_at_the_break_vanishes()
    {
        // One unit above the exact width lets the first two words fit, while adding " Farm" goes
        // over the limit.
        var max = Measurer.Width("Quillo's Flower", 40) + 1;
        var lines = Measurer.Layout("Quillo's Flower Farm shop", 40, max);
        Assert.Equal(["Quillo's Flower", "Farm shop"], lines.Select(l => l.Line));
        Assert.All(lines, l => Assert.True(l.Width <= max));
    }

    [Fact]
    public void Hangul_and_hanzi_break_between_characters()
    {
        // Room for three characters and one spare unit splits five into 3 + 2, and the four hanzi
        // below into 3 + 1, with no space to break at.
        var max = Measurer.Width("꽃꽃꽃", 40) + 1;
        Assert.Equal(["꽃꽃꽃", "꽃꽃"], Measurer.Layout("꽃꽃꽃꽃꽃", 40, max).Select(l => l.Line));
        max = Measurer.Width("花卉花", 40) + 1;
        Assert.Equal(["花卉花", "卉"], Measurer.Layout("花卉花卉", 40, max).Select(l => l.Line));
    }

    [Fact]
    public void Explicit_breaks_always_break_and_a_too_long_word_is_cut()
    {
        // With unlimited width the line feeds alone can break, and two in a row must give an empty
        // line between them.
        Assert.Equal(["a", "", "b"], Measurer.Layout("a\n\nb", 40, float.PositiveInfinity).Select(l => l.Line));
        // The limit holds "Flow", so the nine-letter word needs at least two lines; joining them
        // again shows that no letter is lost and no hyphen added.
        var max = Measurer.Width("Flow", 40) + 1;
        var lines = Measurer.Layout("Flowerpot", 40, max).Select(l => l.Line).ToList();
        Assert.Equal("Flowerpot", string.Concat(lines));
        Assert.True(lines.Count >= 2);
    }

    [Fact]
    public void Without_the_shipped_font_a_system_font_is_used_and_that_is_logged()
    {
        using var dir = new Services.TempFolder();
        var fonts = Path.Combine(dir.Path, "truetype", "dejavu");
        Directory.CreateDirectory(fonts);
        // A readable font under a system font's name, two folders below the search root, makes the
        // fallback succeed whatever the machine has installed.
        File.Copy(FontLibrary.BundledPath, Path.Combine(fonts, "DejaVuSans.ttf"));
        var log = new RecordingLog();
        Assert.NotNull(FontLibrary.Load(log, dir["missing.otf"], [dir.Path]));
        Assert.Contains("will not show", Assert.Single(log.MessagesOf(LogKind.Warning)));
    }

    [Fact]
    public void With_no_font_at_all_texts_go_undrawn_and_that_is_logged()
    {
        using var dir = new Services.TempFolder();
        // The name looks like a usable font but the content isn't one, so the search has to report
        // this file, carry on past the folder that doesn't exist and end with null.
        File.WriteAllText(dir["NotoSansCJKsc-Regular.otf"], "not a font");
        var log = new RecordingLog();
        Assert.Null(FontLibrary.Load(log, dir["missing.otf"], [dir.Path, dir["no-such-folder"]]));
        var warnings = log.MessagesOf(LogKind.Warning);
        Assert.Contains(warnings, w => w.Contains("could not be read"));
        Assert.Contains(warnings, w => w.Contains("texts are not drawn"));
    }

    [Fact]
    public void Damaged_font_files_are_refused_before_the_rasterizer_sees_them()
    {
        var good = File.ReadAllBytes(FontLibrary.BundledPath);
        Assert.Null(FontLibrary.CheckFontFile(good));
        Assert.Contains("too short", FontLibrary.CheckFontFile("OTTO"u8));
        // Twelve bytes are as long as a font header, so here the leading tag decides and not the
        // length.
        Assert.Contains("collection", FontLibrary.CheckFontFile("ttcf\0\0\0\0\0\0\0\0"u8));
        Assert.Contains("not a TrueType", FontLibrary.CheckFontFile("not a font at all"u8));
        // A font header takes 12 bytes and each table record 16, so 40 bytes end inside the second
        // record.
        Assert.Contains("cut short", FontLibrary.CheckFontFile(good.AsSpan(0, 40)));
        // Half the file keeps the table directory whole, but some tables it lists now lie past the
        // end.
        var truncated = good.AsSpan(0, good.Length / 2);
        Assert.Contains("outside the file", FontLibrary.CheckFontFile(truncated));
    }
}
