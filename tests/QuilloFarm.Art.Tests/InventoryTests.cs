namespace QuilloFarm.Art.Tests;

/// <summary>Every picture name the game looks up, spelled exactly as the game spells it.</summary>
[Collection(GameArtCollection.Name)]
public sealed class InventoryTests(GameArtFixture fixture)
{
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
        var data = new TheoryData<string, string>();
        foreach (var n in names) data.Add("ui_sa", n);
        return data;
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

    private static bool HasInk(QuilloFarm.Engine.Sprite s)
    {
        var px = s.Texture.Pixels;
        for (var y = s.Rect.Y; y < s.Rect.Y + s.Rect.Height; y++)
            for (var x = s.Rect.X; x < s.Rect.X + s.Rect.Width; x++)
                if (px[(y * s.Texture.Width + x) * 4 + 3] > 0) return true;
        return false;
    }
}
