using System.Numerics;
using QuilloFarm.Art.Atlases;
using QuilloFarm.Engine;
using SkiaSharp;

namespace QuilloFarm.Art.Tests;

/// <summary>A new install's atlases painted in turn: the first groups before the game starts, the rest while it plays.</summary>
public sealed class PaintInTurnTests : IDisposable
{
    private readonly TempFolder _cache = new();
    private readonly List<string> _log = [];

    // A disc of its own colour for each picture, on canvases of different sizes, in three groups (and the shared one).
    private static SpriteRecipe Disc(string name, string group, byte red, int side, Action? painting = null) =>
        new SpriteRecipe(name, side, side + 10, new Vector2(0.3f, 0.1f), c =>
        {
            painting?.Invoke();
            using var p = new SKPaint { Color = new SKColor(red, 80, 200), IsAntialias = true };
            c.DrawCircle(side / 2f, side / 2f + 3, side / 3f, p);
        }, Source: name)
        { Group = group };

    private static AtlasRecipe Recipe(Action? paintingLater = null) => new("t_sa",
    [
        Disc("shared1", "", 10, 40), Disc("first1", "first", 20, 60), Disc("later1", "later", 30, 50, paintingLater),
        Disc("shared2", "", 40, 30) with { Aliases = ["shared2_again"] }, Disc("later2", "later", 50, 70, paintingLater),
        Disc("first2", "first", 60, 45), Disc("last1", "last", 70, 35),
    ]);

    private static byte[] PixelsOf(Sprite s)
    {
        var rows = new byte[s.Rect.Width * s.Rect.Height * 4];
        for (var y = 0; y < s.Rect.Height; y++)
            Array.Copy(s.Texture.Pixels, ((s.Rect.Y + y) * s.Texture.Width + s.Rect.X) * 4, rows, y * s.Rect.Width * 4, s.Rect.Width * 4);
        return rows;
    }

    [Fact]
    public async Task An_atlas_painted_in_turn_draws_and_caches_what_one_painted_at_once_does()
    {
        var recipe = Recipe();
        var atOnce = AtlasBuilder.Build(recipe);
        var reference = atOnce.ToSpriteAtlas();

        var inTurn = AtlasInTurn.Start(recipe, g => g == "first");

        Assert.Equal(["later", "last"], inTurn.Unpainted);
        Assert.False(inTurn.Atlas.GetSprite("first2")!.IsPainting);
        Assert.True(inTurn.Atlas.GetSprite("later1")!.IsPainting);
        // Asked for before its group is painted, a picture waits for it and is the very picture painted at once.
        foreach (var name in new[] { "later2", "first1", "shared2_again", "later1" })
        {
            var got = inTurn.Atlas.GetSprite(name)!;
            var want = reference.GetSprite(name)!;
            Assert.Equal((want.Rect.Width, want.Rect.Height, want.Pivot), (got.Rect.Width, got.Rect.Height, got.Pivot));
            Assert.Equal(PixelsOf(want), PixelsOf(got));
        }
        Assert.Equal(["last"], inTurn.Unpainted);
        Assert.False(inTurn.Whole.IsCompleted);

        inTurn.PaintRest();

        // The pages for the cache are the ones painting everything at once makes, even after the GPU took the pixels.
        foreach (var t in reference.Sprites.Select(s => inTurn.Atlas.GetSprite(s.Name)!.Texture).Distinct()) t.ReleasePixels();
        var whole = await inTurn.Whole;
        Assert.Equal(atOnce.Entries, whole.Entries);
        var folder = new AtlasCache(_cache.Path);
        folder.Save(whole, "k", _log.Add);
        var cached = folder.TryLoad("t_sa", "k", _log.Add)!;
        Assert.Equal(atOnce.Pages.Select(p => p.Pixels), cached.Pages.Select(p => p.Pixels));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_picture_asked_for_by_many_at_once_is_painted_once()
    {
        var paintings = 0;
        var inTurn = AtlasInTurn.Start(Recipe(() => Interlocked.Increment(ref paintings)), _ => false);

        var rects = new RectInt[16];
        Parallel.For(0, rects.Length, i => rects[i] = inTurn.Atlas.GetSprite(i % 2 == 0 ? "later1" : "later2")!.Rect);
        inTurn.PaintRest();

        Assert.Equal(2, paintings);
        Assert.Single(rects.Where((_, i) => i % 2 == 0).Distinct());
        Assert.Equal(inTurn.Atlas.GetSprite("later2")!.Rect, rects[1]);
    }

    [Fact]
    public async Task The_art_is_handed_over_before_the_rest_is_painted_and_cached_once_it_is()
    {
        using var gate = new ManualResetEventSlim();
        var content = new ArtContent([Recipe(() => gate.Wait(TimeSpan.FromMinutes(1)))], []);

        // The later group's painting is held: loading must not wait for it.
        var loading = Task.Run(() => ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false, paintFirst: g => g == "first"));
        // Should it wait for them, the gate ends the wait after a minute and this fails.
        var art = await loading.WaitAsync(TimeSpan.FromSeconds(30));
        var later = art.GetSprite("t_sa", "later2")!;
        Assert.True(later.IsPainting);
        Assert.False(art.Painting.IsCompleted);
        Assert.Empty(Directory.GetDirectories(_cache.Path));
        // The pages there are to upload are those painted: listing them waits for nothing.
        var pages = await Task.Run(() => art.Textures.ToList()).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, pages.Count);

        // Drawn meanwhile, the picture waits for its group rather than show a hole.
        var asked = Task.Run(() => PixelsOf(later));
        await Task.WhenAny(asked, Task.Delay(100));
        Assert.False(asked.IsCompleted);
        gate.Set();
        var drawn = await asked.WaitAsync(TimeSpan.FromSeconds(30));
        await art.Painting.WaitAsync(TimeSpan.FromSeconds(30));

        var again = ArtLibrary.Load(_cache.Path, content, _log.Add, withSounds: false, paintFirst: g => g == "first");
        Assert.True(again.Loads.Single().FromCache);
        Assert.Equal(drawn, PixelsOf(again.GetSprite("t_sa", "later2")!));
        Assert.Contains(_log, l => l.Contains("'later2'") && l.Contains("wanted before"));
    }

    public void Dispose() => _cache.Dispose();
}
