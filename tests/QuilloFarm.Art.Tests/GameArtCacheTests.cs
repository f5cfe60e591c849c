/*
 * Loads the library a second time from the cache folder the fixture filled, and compares it with
 * the first. It also writes the contact sheets to a temp folder and checks their number and
 * format.
 */
using QuilloFarm.Art.Sheets;

namespace QuilloFarm.Art.Tests;

[Collection(GameArtCollection.Name)]
public sealed class GameArtCacheTests(GameArtFixture fixture)
{
    [Fact]
    public void The_second_start_reads_every_atlas_from_the_cache()
    {
        var again = ArtLibrary.Load(fixture.CachePath, GameArt.Create());

        Assert.All(again.Loads, l => Assert.True(l.FromCache, l.Atlas));
        Assert.True(again.SoundsFromCache);
        Assert.Equal(fixture.Art.GetSound("KelvraDaviza_bgm")!.Samples, again.GetSound("KelvraDaviza_bgm")!.Samples);
        foreach (var atlas in fixture.Art.Atlases)
        {
            var cached = again.GetAtlas(atlas.Name)!;
            Assert.Equal(atlas.Count, cached.Count);
            var sample = atlas.Sprites.First();
            Assert.Equal(sample.Rect, cached.GetSprite(sample.Name)!.Rect);
        }
        // This is the log of the fixture's own load, so a message from the first painting also
        // fails the test.
        Assert.Empty(fixture.Log);
    }

    [Fact]
    public void The_contact_sheets_show_every_picture_and_every_clip()
    {
        using var folder = new TempFolder();

        var sheets = ContactSheet.Write(fixture.Art, folder.Path);

        // Adding 63 before dividing by 64 rounds up: 64 pictures need one sheet, 65 need two. Each
        // atlas is rounded by itself, because atlases do not share a sheet.
        var expected = fixture.Art.Atlases.Sum(a => (a.Count + 63) / 64) + (fixture.Art.Clips.Count + 63) / 64;
        Assert.Equal(expected, sheets.Count);
        Assert.All(sheets, s => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(s)[..4]));
    }
}
