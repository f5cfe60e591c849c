/*
 * Draws the library's sprites into labelled grids and saves them as numbered PNG pages. The public
 * Write gathers and sorts the items, WritePages lays them out page by page, and Checker and
 * DrawSprite fill each cell. Texture images are created on first use and shared between pages
 * through one dictionary, which Write owns and disposes at the end.
 */
using QuilloFarm.Engine;
using SkiaSharp;

namespace QuilloFarm.Art.Sheets;

/// <summary>
/// Labelled contact sheets of every picture and of the first frame of every clip, for reviewing the whole look at
/// a glance.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Label is the height in pixels of the caption strip under a cell, and Rows is the number of
    /// rows on a full page.
    /// </summary>
    private const int Label = 30, Rows = 8;

    /// <summary>Writes the sheets into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Write(ArtLibrary art, string folder) => Write(art, folder, null, 170);

    /// <summary>
    /// Sheets of only the pictures whose names start with <paramref name="prefix"/> (all when null), in cells of
    /// <paramref name="cell"/> pixels: a close look at one figure's frames.
    /// </summary>
    public static IReadOnlyList<string> Write(ArtLibrary art, string folder, string? prefix, int cell)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        // Many sprites can share a texture, so its image is made once and kept until the finally
        // block.
        var images = new Dictionary<Texture, SKImage>();
        try
        {
            foreach (var atlas in art.Atlases)
            {
                // Ordinal sorting keeps the page order independent of the machine's culture.
                var sprites = atlas.Sprites.Where(s => prefix is null || s.Name.StartsWith(prefix, StringComparison.Ordinal))
                    .OrderBy(s => s.Name, StringComparer.Ordinal).Select(s => (s.Name, (Sprite?)s)).ToList();
                // WritePages is lazy; AddRange runs it to the end here, while the images are still
                // alive. Returning the sequence unread would draw after their disposal.
                written.AddRange(WritePages(sprites, prefix is null ? atlas.Name : $"{atlas.Name}_{prefix}", folder, images, cell));
            }
            // A prefix asks for single sprites, so the clip pages are left out; the finally block
            // still runs.
            if (prefix is not null) return written;
            // The caption shows the frame count and, when there are events, their number. The
            // picture is the first frame that is not null; with none, the cell keeps its
            // checkerboard and caption.
            var clips = art.Clips.OrderBy(c => c.Name, StringComparer.Ordinal)
                .Select(c => ($"{c.Name} ×{c.Frames.Count}{(c.Events.Count > 0 ? " ◆" + c.Events.Count : "")}", c.Frames.FirstOrDefault(f => f is not null))).ToList();
            written.AddRange(WritePages(clips, "clips", folder, images, cell));
        }
        finally
        {
            foreach (var i in images.Values) i.Dispose();
        }
        return written;
    }

    private static IEnumerable<string> WritePages(List<(string Label, Sprite? Sprite)> items, string title, string folder, Dictionary<Texture, SKImage> images, int Cell)
    {
        // Close-ups get fewer, larger columns.
        var Columns = Cell > 200 ? 4 : 8;
        // That is 64 items a page at the default cell of 170, or 32 for cells above 200. An empty
        // list gives no page.
        var perPage = Columns * Rows;
        for (var page = 0; page * perPage < items.Count; page++)
        {
            var chunk = items.Skip(page * perPage).Take(perPage).ToList();
            // Rounds up so a partly filled row gets its space: 10 items in 8 columns need 2 rows.
            var rows = (chunk.Count + Columns - 1) / Columns;
            // The extra 44 pixels hold the page title. A full page at cell 170 is 1360 × 1644.
            using var bitmap = new SKBitmap(Columns * Cell, rows * (Cell + Label) + 44);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(new SKColor(0xF4, 0xF1, 0xEC));
            using var font = new SKFont(SKTypeface.Default, 13);
            using var titleFont = new SKFont(SKTypeface.Default, 24);
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x50, 0x40, 0x3A) };
            canvas.DrawText($"{title} — page {page + 1}", 12, 30, SKTextAlign.Left, titleFont, ink);
            for (var i = 0; i < chunk.Count; i++)
            {
                var x = i % Columns * Cell;
                // Integer division gives the row: item 10 in 8 columns lands in column 2, row 1,
                // at x = 340 and y = 244 for cell 170.
                var y = 44 + i / Columns * (Cell + Label);
                Checker(canvas, new SKRect(x + 4, y + 4, x + Cell - 4, y + Cell - 4));
                var (label, sprite) = chunk[i];
                if (sprite is not null) DrawSprite(canvas, sprite, new SKRect(x + 8, y + 8, x + Cell - 8, y + Cell - 8), images);
                // Captions are held to 24 characters, the ellipsis included.
                var text = label.Length > 24 ? label[..23] + "…" : label;
                canvas.DrawText(text, x + Cell / 2f, y + Cell + 16, SKTextAlign.Center, font, ink);
            }
            var path = Path.Combine(folder, $"{title}_{page + 1:00}.png");
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
            // The inner using closes the file before its path is handed out.
            using (var file = File.Create(path)) data.SaveTo(file);
            yield return path;
        }
    }

    /// <summary>
    /// The pattern lets transparent parts of a sprite be told from white ones. Squares at the right
    /// and bottom edges are cut to the rectangle.
    /// </summary>
    private static void Checker(SKCanvas canvas, SKRect r)
    {
        using var light = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF) };
        using var dark = new SKPaint { Color = new SKColor(0xE6, 0xE6, 0xEA) };
        canvas.DrawRect(r, light);
        const int s = 12;
        for (var yy = r.Top; yy < r.Bottom; yy += s)
            for (var xx = r.Left; xx < r.Right; xx += s)
                if (((int)((xx - r.Left) / s) + (int)((yy - r.Top) / s)) % 2 == 0)
                    canvas.DrawRect(new SKRect(xx, yy, Math.Min(xx + s, r.Right), Math.Min(yy + s, r.Bottom)), dark);
    }

    private static void DrawSprite(SKCanvas canvas, Sprite sprite, SKRect box, Dictionary<Texture, SKImage> images)
    {
        if (!images.TryGetValue(sprite.Texture, out var image))
        {
            var t = sprite.Texture;
            image = SKImage.FromPixelCopy(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul), t.RgbaPixels(), t.Width * 4);
            images[t] = image;
        }
        var r = sprite.Rect;
        // Capped at 1, so small sprites keep their true size. In a 154-pixel box, a 308 × 154
        // sprite is halved to 154 × 77.
        var scale = Math.Min(1f, Math.Min(box.Width / r.Width, box.Height / r.Height));
        var w = r.Width * scale;
        var h = r.Height * scale;
        var dest = new SKRect(box.MidX - w / 2, box.MidY - h / 2, box.MidX + w / 2, box.MidY + h / 2);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height), dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }
}
