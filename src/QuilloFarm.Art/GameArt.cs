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

        return new ArtContent([new AtlasRecipe(Ui, ui), new AtlasRecipe(Seq, seq), new AtlasRecipe(Bg, bg), new AtlasRecipe(Other, other)], clips);
    }
}
