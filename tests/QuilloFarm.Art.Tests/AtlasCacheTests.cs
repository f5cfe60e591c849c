/*
 * Tests the disk cache behind ArtLibrary: what is reused, what is painted again, and what happens
 * when the cache or a drawing fails. Most tests load the same small content twice from one
 * temporary folder and read FromCache to see where the atlas came from. Between the loads they
 * change the source or damage the cached files. Failures are expected as log lines and not as
 * exceptions, with the art still usable. The last tests cover clips and lookups of missing names.
 */
using System.Numerics;
using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Clips;
using QuilloFarm.Art.Drawing;
using QuilloFarm.Engine;
using SkiaSharp;

namespace QuilloFarm.Art.Tests;

public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so a test starts with its own folder and an
    /// empty log.
    /// </summary>
    private readonly TempFolder _cache = new();
    private readonly List<string> _log = [];

    private static string Svg(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="{fill}"/></svg>""";

    /// <summary>
    /// The fill colour is the one thing that varies, so two loads differ in their source exactly
    /// when their colours differ. Tests rely on there being a single atlas when they call
    /// Loads.Single().
    /// </summary>
    private static ArtContent Content(string fill) => new(
        [new AtlasRecipe("t_sa", [
            SvgArt.Recipe("dot", Svg(fill), 40, 40),
            new SpriteRecipe("box", 30, 20, new Vector2(0.5f, 0f), c => c.DrawRect(5, 5, 10, 10, new SKPaint { Color = SKColors.Blue })),
        ])],
        [new ClipRecipe("blink", ["dot", "box", "dot"], 12, true)]);

    private ArtLibrary Load(string fill) => ArtLibrary.Load(_cache.Path, Content(fill), _log.Add, withSounds: false);

    [Fact]
    public void A_second_start_reads_the_cache_and_gets_the_same_pixels()
    {
        var first = Load("#ff0000");
        var second = Load("#ff0000");

        Assert.False(first.Loads.Single().FromCache);
        Assert.True(second.Loads.Single().FromCache);
        var a = first.GetSprite("t_sa", "dot")!;
        var b = second.GetSprite("t_sa", "dot")!;
        Assert.Equal(a.Rect, b.Rect);
        Assert.Equal(a.Pivot, b.Pivot);
        // The page comes back exactly as the cache chose to keep it: its blocks, or its pixels as painted.
        var kept = PageGate.Choose(a.Texture.Pixels, a.Texture.Width, a.Texture.Height);
        // The first load was painted and not read back, so its pixels are the right input for
        // working out what the cache should have kept.
        Assert.Equal(kept.Format, b.Texture.Format);
        Assert.Equal(kept.Bytes, b.Texture.Pixels);
        Assert.Empty(_log);
    }

    [Fact]
    public void Pages_that_pass_the_gate_are_cached_in_blocks_and_decode_close_to_the_painted_pixels()
    {
        // Flat boxes: a page the gate passes (the dot's soft red rim, nearly all of its own small page, would not).
        var content = new ArtContent([new AtlasRecipe("b_sa", [
            new SpriteRecipe("box", 30, 20, new Vector2(0.5f, 0f), c => c.DrawRect(5, 5, 10, 10, new SKPaint { Color = SKColors.Blue })),
            new SpriteRecipe("bar", 40, 12, new Vector2(0.5f, 0f), c => c.DrawRect(0, 2, 40, 8, new SKPaint { Color = SKColors.Orange })),
        ])], []);
        // Painted by the first load and written to the cache; the next line reads the same page
        // back.
        var box = ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false).GetSprite("b_sa", "box")!;
        var cached = ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false).GetSprite("b_sa", "box")!.Texture;

        Assert.Equal(TextureFormat.Bc3, cached.Format);
        // BC3 packs a block of 4×4 pixels into 16 bytes, one byte a pixel, so a 64×64 page takes
        // 4,096 bytes instead of 16,384.
        Assert.Equal(cached.Width * cached.Height, cached.Pixels.Length);
        // The box is one flat blue beside the clear gutter: two colours, off by no more than their 565 rounding.
        var (painted, decoded) = (box.Texture.Pixels, cached.RgbaPixels());
        for (var y = box.Rect.Y; y < box.Rect.Y + box.Rect.Height; y++)
        {
            // Counts bytes, not pixels, so red, green, blue and alpha are all compared.
            for (var x = box.Rect.X * 4; x < (box.Rect.X + box.Rect.Width) * 4; x++)
            {
                var at = y * cached.Width * 4 + x;
                // A five-bit channel has steps of about 8.2, so rounding to the nearest moves a
                // value by about 4 at most.
                Assert.InRange(decoded[at] - painted[at], -4, 4);
            }
        }
    }

    [Fact]
    public void A_cache_of_the_older_layout_is_painted_again_and_swept_away()
    {
        Load("#ff0000");
        var current = Directory.GetDirectories(_cache.Path).Single();
        // What the last version wrote: RGBA pages, page lines without a format, under the key of its own version.
        var older = Path.Combine(_cache.Path, "t_sa-0123456789abcdef");
        // Renames the fresh cache instead of copying it, so nothing is left under the current key
        // and the next load has to paint.
        Directory.Move(current, older);
        var manifest = Path.Combine(older, "manifest.tsv");
        // The format is the last field of a page line, so cutting at the last tab turns it into
        // the older kind; other lines stay as they are.
        File.WriteAllLines(manifest, File.ReadAllLines(manifest).Select(l => l.StartsWith("page\t", StringComparison.Ordinal) ? l[..l.LastIndexOf('\t')] : l));

        var again = Load("#ff0000");

        Assert.False(again.Loads.Single().FromCache);
        // Single proves the older folder is gone, and the equal name shows that the same source
        // gives the same key again.
        Assert.Equal(Path.GetFileName(current), Path.GetFileName(Directory.GetDirectories(_cache.Path).Single()));
        Assert.True(Load("#ff0000").Loads.Single().FromCache);
    }

    [Fact]
    public void A_changed_source_is_painted_again_and_the_old_version_removed()
    {
        var red = Load("#ff0000");
        var green = Load("#00ff00");

        Assert.False(green.Loads.Single().FromCache);
        var sprite = green.GetSprite("t_sa", "dot")!;
        // Byte index of the sprite's middle pixel: row times page width plus column, times four.
        // The circle is centred in its view box, so this pixel has the plain fill colour, clear of
        // the soft rim.
        var centre = ((sprite.Rect.Y + sprite.Rect.Height / 2) * sprite.Texture.Width + sprite.Rect.X + sprite.Rect.Width / 2) * 4;
        Assert.Equal(0, sprite.Texture.Pixels[centre]);
        Assert.Equal(255, sprite.Texture.Pixels[centre + 1]);
        // Two versions were painted, and one folder is left.
        Assert.Single(Directory.GetDirectories(_cache.Path));
        Assert.NotEqual(red.GetSprite("t_sa", "dot")!.Texture.Pixels, sprite.Texture.Pixels);
    }

    /// <summary>
    /// Pairs a label with an action that spoils the given cache folder. The cases cover page data
    /// that is too short or not a page, a manifest that is gone, and manifest lines that cannot be
    /// parsed or that parse but point outside the page.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "truncated page", dir => { var f = Path.Combine(dir, "page0.bin"); File.WriteAllBytes(f, File.ReadAllBytes(f)[..20]); } },
        { "garbage page", dir => File.WriteAllBytes(Path.Combine(dir, "page0.bin"), [1, 2, 3, 4, 5]) },
        { "missing manifest", dir => File.Delete(Path.Combine(dir, "manifest.tsv")) },
        { "sprite off its page", dir => File.AppendAllText(Path.Combine(dir, "manifest.tsv"), "sprite\tbad\t0\t9000\t0\t5\t5\t0.5\t0.5\t100\n") },
        { "unknown line", dir => File.AppendAllText(Path.Combine(dir, "manifest.tsv"), "what\n") },
        { "page line without its format", dir => EditPages(dir, l => l[..l.LastIndexOf('\t')]) },
        { "unknown page format", dir => EditPages(dir, l => l[..l.LastIndexOf('\t')] + "\tetc2") },
    };

    /// <summary>
    /// Rewrites the page lines of the manifest and passes the others through, so a failed load can
    /// be put down to the page line.
    /// </summary>
    private static void EditPages(string dir, Func<string, string> edit)
    {
        var manifest = Path.Combine(dir, "manifest.tsv");
        File.WriteAllLines(manifest, File.ReadAllLines(manifest).Select(l => l.StartsWith("page\t", StringComparison.Ordinal) ? edit(l) : l));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_logged_and_painted_again(string what, Action<string> damage)
    {
        Load("#ff0000");
        // The first load has left one folder, which Single finds without knowing its key.
        damage(Directory.GetDirectories(_cache.Path).Single());

        var again = Load("#ff0000");

        // The label is the failure message, so a failing case names its damage.
        Assert.False(again.Loads.Single().FromCache, what);
        Assert.NotNull(again.GetSprite("t_sa", "dot"));
        Assert.Contains(_log, l => l.Contains("unreadable") || l.Contains("t_sa"));
        // Painting again must also replace the damaged files, or each start would pay for
        // painting.
        Assert.True(Load("#ff0000").Loads.Single().FromCache, "the repaired cache is used next time");
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_is_logged_and_the_art_still_loads()
    {
        // A plain file stands where a parent folder is needed, so making the cache folder below it
        // fails whatever rights the test runs with.
        var blocked = Path.Combine(_cache.Path, "a-file");
        File.WriteAllText(blocked, "not a folder");

        var art = ArtLibrary.Load(Path.Combine(blocked, "cache"), Content("#ff0000"), _log.Add, withSounds: false);

        Assert.NotNull(art.GetSprite("t_sa", "dot"));
        Assert.False(art.Loads.Single().FromCache);
        Assert.Contains(_log, l => l.Contains("cannot be used"));
    }

    [Fact]
    public void A_picture_whose_drawing_fails_is_logged_left_blank_and_never_cached()
    {
        var content = new ArtContent([new AtlasRecipe("t_sa", [
            SvgArt.Recipe("dot", Svg("#ff0000"), 40, 40),
            new SpriteRecipe("broken", 30, 20, new Vector2(0.5f, 0f), _ => throw new InvalidOperationException("no brush")),
        ])], []);

        var first = ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false);
        var second = ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false);

        Assert.NotNull(first.GetSprite("t_sa", "broken"));
        Assert.NotNull(first.GetSprite("t_sa", "dot"));
        // One line for each of the two loads: the second paints again and so meets the failure
        // again.
        Assert.Equal(2, _log.Count(l => l.Contains("'broken'") && l.Contains("no brush")));
        // A cached page would keep the blank picture even after its drawing works, so the whole
        // atlas stays uncached, with the good "dot" on it.
        Assert.False(second.Loads.Single().FromCache);
    }

    [Fact]
    public void Clips_resolve_their_frames_from_the_atlases()
    {
        var art = Load("#ff0000");
        var clip = art.GetClip("blink")!;
        Assert.Equal(["dot", "box", "dot"], clip.Frames.Select(f => f!.Name));
        // Frames with the same name are the same sprite object, not equal copies.
        Assert.Same(clip.Frames[0], clip.Frames[2]);
    }

    [Fact]
    public void Missing_names_are_logged_and_answered_with_null()
    {
        var art = Load("#ff0000");
        // Drops what loading may have logged, so the list below holds the lookups alone.
        _log.Clear();

        Assert.Null(art.GetSprite("t_sa", "nope"));
        Assert.Null(art.GetSprite("no_sa", "dot"));
        Assert.Null(art.FindSprite("nope2"));
        Assert.Null(art.GetClip("no_clip"));
        Assert.Null(art.GetSound("no_sound"));

        // Assert.Collection checks number and order as well: exactly one line for each of the five
        // lookups, in the order they were made.
        Assert.Collection(_log,
            l => Assert.Contains("nope", l), l => Assert.Contains("no_sa", l), l => Assert.Contains("nope2", l),
            l => Assert.Contains("no_clip", l), l => Assert.Contains("no_sound", l));
    }

    [Fact]
    public void A_clip_frame_that_no_atlas_holds_is_logged_and_left_empty()
    {
        var content = new ArtContent(Content("#ff0000").Atlases, [new ClipRecipe("broken", ["dot", "ghost"], 12, false)]);
        var art = ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false);

        var clip = art.GetClip("broken")!;
        // The missing frame keeps its place as null, so the clip still has two frames and its
        // timing does not shift.
        Assert.Null(clip.Frames[1]);
        Assert.Contains(_log, l => l.Contains("ghost") && l.Contains("broken"));
    }

    /// <summary>
    /// xUnit calls this after each test, which ends the use of that test's folder.
    /// </summary>
    public void Dispose() => _cache.Dispose();
}
