/*
 * Tests how sprite recipes become atlas pages: trimming, sharing of equal pixels, grouping,
 * overflow onto further pages, aliases and refused names. Most tests paint tiny pictures, build
 * them with AtlasBuilder and look at the rectangles, pivots and pixels of the resulting sprites.
 * The grouping rules of GameArt are tested on names and sizes alone. Square supplies the usual
 * sample picture, Overlap compares two entries, and Vec2Comparer allows for rounding.
 */
using System.Numerics;
using QuilloFarm.Art.Atlases;
using QuilloFarm.Engine;
using SkiaSharp;

namespace QuilloFarm.Art.Tests;

public sealed class AtlasBuilderTests
{
    // A 4×4 red square painted at (60, 30) on a 100×80 canvas whose pivot is the canvas's bottom-left corner.
    private static SpriteRecipe Square(string name, bool trim = true)
    {
        // Drawing counts y downwards, sprites count it up from the bottom. The square's lower edge
        // is at y = 34, so it lies 80 - 34 = 46 pixels above the pivot and 60 to its right.
        var square = new SpriteRecipe(name, 100, 80, new Vector2(0, 0), c =>
        {
            using var p = new SKPaint { Color = SKColors.Red };
            c.DrawRect(60, 30, 4, 4, p);
        });
        return square with { Trim = trim };
    }

    [Fact]
    public void Trimming_keeps_the_picture_where_it_was_relative_to_the_pivot()
    {
        var atlas = AtlasBuilder.Build(new AtlasRecipe("a", [Square("trimmed"), Square("whole", trim: false)])).ToSpriteAtlas();
        var trimmed = atlas.GetSprite("trimmed")!;
        var whole = atlas.GetSprite("whole")!;

        // Trimming cuts the 100×80 canvas to the painted 4×4 pixels. The pivot is a fraction of
        // that small rectangle and falls far outside it: at 0.04 units a side, 0.60 / 0.04 gives x
        // = -15 and 0.46 / 0.04 gives y = -11.5.
        Assert.Equal(4, trimmed.Rect.Width);
        Assert.Equal(4, trimmed.Rect.Height);
        Assert.Equal(new RectInt(whole.Rect.X, whole.Rect.Y, 100, 80), whole.Rect);
        // In world units the square's lower-left corner lies 0.60 right and 0.46 up from the pivot in both.
        Assert.Equal(new Vector2(0.60f, 0.46f), -trimmed.Pivot * trimmed.Size, new Vec2Comparer());
        Assert.Equal(whole.Bounds.Min, new Vector2(0, 0), new Vec2Comparer());
    }

    [Fact]
    public void Pictures_with_the_same_pixels_share_one_place_and_keep_their_own_pivots()
    {
        // The same red square, once on a larger canvas with its pivot elsewhere; and one square a shade apart.
        var moved = new SpriteRecipe("moved", 200, 80, new Vector2(0.5f, 0.5f), c =>
        {
            using var p = new SKPaint { Color = SKColors.Red };
            c.DrawRect(10, 10, 4, 4, p);
        });
        // Red 254 instead of 255: sharing must depend on exactly equal pixels, not on similar
        // ones.
        var other = new SpriteRecipe("other", 100, 80, new Vector2(0, 0), c =>
        {
            using var p = new SKPaint { Color = new SKColor(254, 0, 0) };
            c.DrawRect(60, 30, 4, 4, p);
        });
        var atlas = AtlasBuilder.Build(new AtlasRecipe("a", [Square("first"), Square("again"), moved, other])).ToSpriteAtlas();
        var first = atlas.GetSprite("first")!;

        // Equality is judged after trimming, so the larger canvas of "moved" does not matter: what
        // is left is the same 4×4 red.
        Assert.Equal(first.Rect, atlas.GetSprite("again")!.Rect);
        Assert.Equal(first.Rect, atlas.GetSprite("moved")!.Rect);
        // The pivot of "moved" is the middle of its canvas, 90 pixels right of its square and 26
        // below it, which gives (22.5, -6.5) against (-15, -11.5).
        Assert.NotEqual(first.Pivot, atlas.GetSprite("moved")!.Pivot);
        Assert.NotEqual(first.Rect, atlas.GetSprite("other")!.Rect);
    }

    [Fact]
    public void Each_group_has_pages_of_its_own_and_shares_no_picture_with_another()
    {
        // Interleaved, as the content lists them; the same square in two groups is stored in each.
        var recipes = new[] { Square("a1") with { Group = "a" }, Square("s1"), Square("b1") with { Group = "b" }, Square("a2", trim: false) with { Group = "a" }, Square("s2", trim: false) };
        var pages = AtlasBuilder.Build(new AtlasRecipe("x", recipes));
        var atlas = pages.ToSpriteAtlas();
        Texture Page(string name) => atlas.GetSprite(name)!.Texture;

        // Groups "a", "b" and the default one of the recipes without a group, a page for each,
        // although all the pictures would fit on one.
        Assert.Equal(3, pages.Pages.Count);
        Assert.Same(Page("a1"), Page("a2"));
        Assert.Same(Page("s1"), Page("s2"));
        Assert.Equal(3, new[] { Page("a1"), Page("s1"), Page("b1") }.Distinct().Count());
        // Both are the trimmed 4-pixel square, yet on different pages: sharing stops at the
        // group's border.
        Assert.Equal(atlas.GetSprite("a1")!.Rect.Width, atlas.GetSprite("b1")!.Rect.Width);
    }

    [Fact]
    public void A_family_of_pictures_gets_a_group_only_when_it_is_large_and_one_shown_a_part_at_a_time_one_per_part()
    {
        // Draws nothing, as grouping is decided from name and size before any painting.
        SpriteRecipe Of(string name, int side) => new(name, side, side, Vector2.Zero, _ => { });
        // Size is judged for the family, not for the picture: title_prompt joins "title" although
        // it is as small as hud_level, which gets no group. The walk and stand frames of q1 are
        // split because one action shows at a time, while pet3 stays whole.
        var grouped = GameArt.Grouped([
            Of("q1_ani_walk_left_00", 400), Of("q1_ani_walk_up_01", 400), Of("q1_ani_stand_00", 400), Of("q1_ani_stand_like_02", 400),
            Of("pet3_walk_left_00", 400), Of("pet3_stand_like_00", 400), Of("fountain1_fill4_02", 400), Of("fountain1_fill0_00", 400),
            Of("title_sky", 600), Of("title_03", 400), Of("title_prompt", 100), Of("hud_level", 100), Of("kr_notice", 600),
            Of("fountain2", 100)]);

        // A whole fountain, small as it is, gets a page of its own.
        Assert.Equal(["q1_walk", "q1_walk", "q1_stand", "q1_stand", "pet3", "pet3", "fountain1_fill4", "fountain1_fill0",
            "title_sky", "title", "title", "", "kr", "fountain2"], grouped.Select(r => r.Group));
        // The digits belong to the family name, so pet12 does not fall in with pet1.
        Assert.Equal("pet12", GameArt.Family("pet12_stand_00"));
    }

    [Theory]
    [InlineData("q1_ani_walk_left_00", true)]
    [InlineData("q1_ani_water_03", true)]
    [InlineData("fountain1_fill4_02", true)]
    [InlineData("bgAni_seoul_00", true)]
    [InlineData("title_sky", true)]
    [InlineData("q2_ani_walk_left_00", false)]
    [InlineData("fountain2_fill1_00", false)]
    [InlineData("pet3_walk_left_00", false)]
    public void A_new_install_paints_first_every_part_of_the_families_its_first_farm_frame_draws(string picture, bool first) =>
        Assert.Equal(first, GameArt.PaintedFirst(GameArt.GroupOf(picture)));

    [Fact]
    public void Pictures_that_overflow_a_page_go_onto_further_pages_without_overlapping()
    {
        // The red values run from 0 to 220 in steps of 20, so no two pictures are equal and none
        // can share a place.
        var recipes = Enumerable.Range(0, 12).Select(i => new SpriteRecipe($"s{i}", 120, 90, new Vector2(0.5f, 0.5f),
            c => c.Clear(new SKColor((byte)(i * 20), 100, 200)))).ToList();

        var pages = AtlasBuilder.Build(new AtlasRecipe("a", recipes), maxPageSize: 256);

        // A 256-pixel page has room for two pictures across (240) and two down (180), so four at
        // most, and twelve need three pages or more.
        Assert.True(pages.Pages.Count >= 3);
        Assert.All(pages.Pages, p => Assert.True(p.Width <= 256 && p.Height <= 256));
        // Compared page by page, since the same coordinates on two pages are no overlap.
        foreach (var group in pages.Entries.GroupBy(e => e.Page))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                    Assert.False(Overlap(list[i], list[j]), $"{list[i].Name} overlaps {list[j].Name}");
        }
        // Each picture's pixels landed in its own rectangle.
        var atlas = pages.ToSpriteAtlas();
        for (var i = 0; i < 12; i++)
        {
            var s = atlas.GetSprite($"s{i}")!;
            // Probes the pixel five in from the rectangle's corner. With four bytes a pixel, the
            // index is that of its red value, which tells the pictures apart.
            var at = ((s.Rect.Y + 5) * s.Texture.Width + s.Rect.X + 5) * 4;
            Assert.Equal((byte)(i * 20), s.Texture.Pixels[at]);
        }
    }

    [Fact]
    public void An_alias_names_the_same_rectangle_and_a_repeated_name_is_refused()
    {
        var atlas = AtlasBuilder.Build(new AtlasRecipe("a", [Square("one") with { Aliases = ["two"] }])).ToSpriteAtlas();
        Assert.Equal(atlas.GetSprite("one")!.Rect, atlas.GetSprite("two")!.Rect);

        // The two recipes paint the same pixels, but that does not excuse the repeated name, and
        // the message must say which name it was.
        var e = Assert.Throws<ArgumentException>(() => AtlasBuilder.Build(new AtlasRecipe("a", [Square("x"), Square("x")])));
        Assert.Contains("'x'", e.Message);
    }

    [Fact]
    public void A_picture_that_paints_nothing_still_resolves()
    {
        // Trimming finds no painted pixel to keep here; the name must still lead to a sprite, as
        // callers look it up like any other.
        var atlas = AtlasBuilder.Build(new AtlasRecipe("a", [new SpriteRecipe("blank", 10, 10, new Vector2(0.5f, 0.5f), _ => { })])).ToSpriteAtlas();
        Assert.NotNull(atlas.GetSprite("blank"));
    }

    /// <summary>
    /// Edges that touch do not count: a picture from 0 to 120 and one starting at 120 fail the
    /// strict comparison.
    /// </summary>
    private static bool Overlap(AtlasEntry a, AtlasEntry b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// At 100 pixels a unit, 0.001 is a tenth of a pixel: enough for float rounding, too little
        /// to hide a shift by one pixel.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must have equal hash codes, and with a tolerance only a
        /// constant ensures that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
