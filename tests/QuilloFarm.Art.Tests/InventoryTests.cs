/*
 * Lists the picture names by atlas and proves that each one finds a sprite with visible pixels.
 * UiNames builds the list, partly through Numbered, and the theory runs once per name, so a
 * failure points at a single picture. The other tests check the atlas names, the fixed lists in
 * GameArt and the rule for silhouette names.
 */
namespace QuilloFarm.Art.Tests;

/// <summary>Every picture name the game looks up, spelled exactly as the game spells it.</summary>
[Collection(GameArtCollection.Name)]
public sealed class InventoryTests(GameArtFixture fixture)
{
    /// <summary>
    /// Both ends are included, so 1 to 10 gives ten names. A {0:00} pattern pads to two digits, as
    /// in flower01_baby, while {0} does not, as in fountain1.
    /// </summary>
    private static IEnumerable<string> Numbered(string pattern, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, i));

    public static TheoryData<string, string> UiNames()
    {
        var names = new List<string>
        {
            "field_grass", "field_lock", "field_seed", "field_soil", "field_unlock",
            "balloon_lock", "balloon_dig", "balloon_seed", "balloon_check", "balloon_water",
            "balloon_text_hello", "balloon_text_sorry", "balloon_text_thanks", "balloon_emo_angry", "balloon_emo_sad", "balloon_emo_smile",
        };
        names.AddRange(Numbered("flower{0:00}_baby", 1, 10));
        names.AddRange(Numbered("flower{0:00}_grown", 1, 10));
        names.AddRange(Numbered("flower{0:00}_crop", 1, 10));
        names.AddRange(Numbered("flower{0:00}_single", 1, 10));
        names.AddRange(Numbered("balloon_flower{0:00}", 1, 10));
        names.AddRange(Numbered("q{0}_ani_stand", 1, 3));
        names.AddRange(Numbered("s{0}_ani_stand", 1, 2));
        names.AddRange(Numbered("fountain{0}", 1, 3));
        names.Add("levelup_fieldunlock");
        names.AddRange(Numbered("cityselect_city{0}", 1, 5));
        names.AddRange(Numbered("profile_image{0:00}", 1, 10));
        names.AddRange(Numbered("profile_image{0:00}_block", 1, 10));
        names.AddRange(["flwselect_seed_gold", "flwselect_seed_default", "flwselect_lock", "icon_goldseed", "flwselect_box_default", "flwselect_box_gold"]);
        names.AddRange(["inv_icon_small", "inv_icon_medium", "inv_icon_large"]);
        // The space in "settings_button_selected 1" is part of the name; lookups need the exact
        // spelling.
        names.AddRange(["settings_toggle_on", "settings_toggle_off", "settings_button_selected 1", "settings_button1"]);
        foreach (var p in new[] { "kr", "en", "ch" })
            names.AddRange(new[] { "_wrap_card1_title", "_wrap_card1_content", "_wrap_card2_title", "_wrap_card2_content", "_wrap_card3_title",
                "_wrap_card3_content", "_wrap_product", "_wrap_start" }.Select(suffix => p + suffix));
        names.AddRange(["collection_box_default", "collection_box_opened1", "collection_box_opened2"]);
        // The item table's pictures and their silhouettes (the name minus its last character, plus "empty").
        names.AddRange(Numbered("item_{0:00}", 1, 15));
        // Two silhouettes serve all fifteen items: item_01 to item_09 shorten to item_0, and
        // item_10 to item_15 to item_1.
        names.AddRange(["item_0empty", "item_1empty"]);
        names.AddRange(["photocard_shop_bg_seoul", "photocard_shop_shanghi", "photocard_shop_LA", "photocard_shop_singapore", "photocard_shop_hongkong"]);
        var data = new TheoryData<string, string>();
        foreach (var n in names) data.Add("ui_sa", n);
        // These names use "shingapore" where the photocard list above has "singapore". Both
        // spellings are looked up as they stand, so making them alike here would break a lookup.
        foreach (var c in new[] { "seoul", "shanghi", "LA", "shingapore", "hongkong" })
        {
            data.Add("bg_sa", c + "_ground");
            data.Add("bg_sa", c + "_shop");
        }
        return data;
    }

    [Fact]
    public void The_four_atlases_exist_by_the_names_the_game_uses()
    {
        // Sorting makes the atlases' order irrelevant, but a fifth atlas would still fail the
        // comparison.
        Assert.Equal(["bg_sa", "other_sa", "seq_sa", "ui_sa"], fixture.Art.Atlases.Select(a => a.Name).Order());
        Assert.All(fixture.Art.Atlases, a => Assert.True(a.Count > 0, a.Name));
    }

    [Fact]
    public void The_resource_managers_fixed_sprite_lists_resolve_in_order()
    {
        foreach (var list in new[] { GameArt.VehicleSprites, GameArt.NaviOnSprites, GameArt.NaviOffSprites, GameArt.PetPortraitSprites })
            Assert.All(list, name => Assert.NotNull(fixture.Art.GetSprite("ui_sa", name)));
        // Assert.All passes on an empty list, so these counts also prove that the two lists hold
        // something.
        Assert.Equal(3, GameArt.VehicleSprites.Count);
        Assert.Equal(6, GameArt.PetPortraitSprites.Count);
    }

    [Fact]
    public void Item_silhouettes_follow_the_games_naming_rule()
    {
        for (var i = 1; i <= 15; i++)
        {
            var item = $"item_{i:00}";
            // Dropping the last character turns item_07 into item_0empty and item_12 into
            // item_1empty.
            Assert.NotNull(fixture.Art.GetSprite("ui_sa", item[..^1] + "empty"));
        }
    }

    [Theory]
    [MemberData(nameof(UiNames))]
    public void Every_name_resolves_to_a_picture(string atlas, string name)
    {
        var sprite = fixture.Art.GetSprite(atlas, name);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite.Name);
        Assert.True(HasInk(sprite), $"{name} is blank");
    }

    /// <summary>
    /// Tells whether any pixel of the sprite has an alpha above zero, stopping at the first.
    /// However faint, one such pixel is enough; an empty rectangle counts as blank.
    /// </summary>
    private static bool HasInk(QuilloFarm.Engine.Sprite s)
    {
        var px = s.Texture.Pixels;
        // Only the sprite's own rectangle is scanned, since its neighbours on the page would
        // otherwise hide a blank picture. Pixels take four bytes with alpha last: on a page 256
        // wide, pixel (2, 1) has its alpha at (256 + 2) * 4 + 3 = 1035.
        for (var y = s.Rect.Y; y < s.Rect.Y + s.Rect.Height; y++)
            for (var x = s.Rect.X; x < s.Rect.X + s.Rect.Width; x++)
                if (px[(y * s.Texture.Width + x) * 4 + 3] > 0) return true;
        return false;
    }
}
