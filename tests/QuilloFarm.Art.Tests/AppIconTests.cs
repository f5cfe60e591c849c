/*
 * Checks the painted launcher icon and the loading badge by looking at their pixels, not by
 * comparing them with stored pictures. AppIconTests writes the icon files into a temporary folder
 * and decodes them again; LoadingBadgeTests reads the raw bytes directly. Both probe a few alpha
 * values, count sampled colours to rule out a flat fill, and expect sizes out of range to throw.
 */
using SkiaSharp;

namespace QuilloFarm.Art.Tests;

public class AppIconTests
{
    [Fact]
    public void Every_hicolor_size_is_a_painted_square_tile_with_clear_corners()
    {
        using var folder = new TempFolder();
        var files = AppIcon.WriteHicolor(folder.Path, "quillofarm");

        // Together with the Contains check in the loop, the equal count rules out files beyond the
        // listed sizes.
        Assert.Equal(AppIcon.Sizes.Count, files.Count);
        foreach (var size in AppIcon.Sizes)
        {
            var file = Path.Combine(folder.Path, $"{size}x{size}", "apps", "quillofarm.png");
            Assert.Contains(file, files);
            using var bitmap = SKBitmap.Decode(file);
            Assert.NotNull(bitmap);
            Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
            // The tile's rounded corner is see-through, its middle solid, and it holds more than one colour.
            Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
            Assert.Equal(255, bitmap.GetPixel(size / 2, size / 2).Alpha);
            var colours = new HashSet<SKColor>();
            // Samples a grid of about 16 by 16 points: size 256 gives steps of 16. Without the Max
            // a size below 16 would give step 0 and never end.
            for (var y = 0; y < size; y += Math.Max(1, size / 16))
                for (var x = 0; x < size; x += Math.Max(1, size / 16))
                    colours.Add(bitmap.GetPixel(x, y));
            Assert.True(colours.Count > 8, $"{size}: {colours.Count} colours");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(4096)]
    public void A_size_outside_what_a_launcher_uses_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Png(size));
}

public class LoadingBadgeTests
{
    [Theory]
    [InlineData(64)]
    [InlineData(360)]
    public void The_badge_is_painted_round_with_clear_corners_at_any_size(int size)
    {
        var pixels = LoadingBadge.Rgba(size);

        Assert.Equal(size * size * 4, pixels.Length);
        // Four bytes a pixel, row after row, with alpha as the fourth.
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];
        // A medallion: see-through in the corners, solid in the middle and on its rim, in more than one colour.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 2, size * 85 / 100));
        var colours = new HashSet<int>();
        // Takes the four bytes of one pixel in 97, 43 samples at size 64. As 97 does not divide
        // the row length, the samples wander over the columns instead of staying in one.
        for (var i = 0; i < pixels.Length; i += 4 * 97) colours.Add(BitConverter.ToInt32(pixels, i));
        Assert.True(colours.Count > 8, $"{colours.Count} colours");
    }

    [Theory]
    [InlineData(8)]
    [InlineData(721)]
    public void A_size_outside_the_badge_design_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LoadingBadge.Rgba(size));
}
