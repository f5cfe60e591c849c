using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Clips;
using QuilloFarm.Art.Drawing;

namespace QuilloFarm.Art;

/// <summary>The game's own atlases and clips, under the names the game looks them up by.</summary>
public static class GameArt
{
    public const string Ui = "ui_sa";
    public const string Seq = "seq_sa";
    public const string Bg = "bg_sa";
    public const string Other = "other_sa";

    /// <summary>The truck pictures of grades 1, 2 and 3 (the resource manager's <c>_vehicle</c>), in "ui_sa".</summary>
    public static readonly IReadOnlyList<string> VehicleSprites = ["vehicle1", "vehicle2", "vehicle3"];

    /// <summary>The navigation buttons farm, shop and ranking, selected (<c>_naviOn</c>) and not (<c>_naviOff</c>).</summary>
    public static readonly IReadOnlyList<string> NaviOnSprites = ["navi_farm_on", "navi_shop_on", "navi_rank_on"];

    public static readonly IReadOnlyList<string> NaviOffSprites = ["navi_farm_off", "navi_shop_off", "navi_rank_off"];

    /// <summary>The golden-seed popup's animal pictures, by picture number − 1.</summary>
    public static readonly IReadOnlyList<string> PetPortraitSprites = ["pet1_portrait", "pet2_portrait", "pet3_portrait", "pet4_portrait", "pet5_portrait", "pet6_portrait"];

    public static ArtContent Create()
    {
        var ui = new List<SpriteRecipe>();
        var seq = new List<SpriteRecipe>();
        var bg = new List<SpriteRecipe>();
        var other = new List<SpriteRecipe>();
        var clips = new List<ClipRecipe>();

        ui.AddRange(FieldArt.Recipes());
        ui.AddRange(Balloons.Recipes());
        ui.AddRange(UiArt.Recipes());
        SceneryArt.AddBackgrounds(bg, clips);
        SceneryArt.AddOther(other, seq, clips);
        CharacterClips.Add(seq, ui, clips);
        PetClips.Add(seq, clips);
        CustomerClips.Add(seq, clips);

        return new ArtContent([new AtlasRecipe(Ui, Grouped(ui)), new AtlasRecipe(Seq, Grouped(seq)), new AtlasRecipe(Bg, Grouped(bg)),
            new AtlasRecipe(Other, Grouped(other))], clips);
    }

    /// <summary>
    /// The groups a new install draws up to its first farm frame (the intro, the farm, the looks the start shows, the
    /// ranking's own pictures, the first city): painted before the game starts, with every part of their families
    /// (<see cref="GroupOf"/>). The other groups (other looks, cities, customers, animals, the photo card) are painted
    /// while it plays; one wanted sooner is painted when first used.
    /// </summary>
    public static readonly IReadOnlySet<string> FirstGroups = new HashSet<string>(StringComparer.Ordinal)
    {
        "intro", "title", "kr", "catalog", "balloon", "farm", "bgAni", "sun1", "fountain1", "q1", "q3", "seoul", "shop",
    };

    public static bool PaintedFirst(string group) => FirstGroups.Contains(group) || FirstGroups.Contains(Family(group));

    /// <summary>A family of pictures at least this large (in canvas pixels) gets pages of its own.</summary>
    public const int OwnPagesFrom = 256 * 1024;

    /// <summary>
    /// A picture's family is its name's first word with its number ("q1" of "q1_ani_walk_left_00", "pet3", "kr",
    /// "fountain2"): one look, one animal, one language, one screen. Large families get pages of their own, so the farm
    /// does not upload the other looks, the city backdrops or the photo card's frames; the many small pictures every
    /// screen uses share the rest.
    /// </summary>
    public static List<SpriteRecipe> Grouped(List<SpriteRecipe> recipes)
    {
        var size = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var r in recipes) size[Family(r.Name)] = size.GetValueOrDefault(Family(r.Name)) + (long)r.Width * r.Height;
        return recipes.Select(r => size[Family(r.Name)] >= OwnPagesFrom || IsFountain(r.Name) ? r with { Group = GroupOf(r.Name) } : r).ToList();
    }

    /// <summary>
    /// The group of a picture whose family has pages of its own. A family shown one part at a time gets pages per part:
    /// a figure does one action at a time (its walk in every direction is one part, its stand with its gestures
    /// another), a fountain shows one fill level, a city one backdrop animation. The title's sky is drawn behind the
    /// farm and the shop too, so those do not hold the title's frames with it.
    /// </summary>
    public static string GroupOf(string name)
    {
        var family = Family(name);
        if (name == "title_sky") return name;
        var kind = family.TrimEnd("0123456789".ToCharArray());
        if (kind is not ("q" or "fountain" or "bgAni")) return family;
        var part = name[family.Length..].Split('_', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(w => w != "ani" && !w.All(char.IsAsciiDigit));
        return part is null ? family : $"{family}_{part}";
    }

    // A whole fountain is drawn at full size on the photo card, and its thin water arcs fray in the blocks a page of
    // the many small pictures passes with: on a page of its own the page's gate weighs them alone.
    private static bool IsFountain(string name) => name.StartsWith("fountain", StringComparison.Ordinal) && Family(name) == name;

    public static string Family(string name)
    {
        var end = 0;
        while (end < name.Length && char.IsAsciiLetter(name[end])) end++;
        while (end < name.Length && char.IsAsciiDigit(name[end])) end++;
        return name[..end];
    }
}
