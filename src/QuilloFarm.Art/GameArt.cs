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
        WorldArt.AddBackgrounds(bg, clips);
        WorldArt.AddOther(other, seq, clips);
        CharacterClips.Add(seq, ui, clips);
        PetClips.Add(seq, clips);
        CustomerClips.Add(seq, clips);

        return new ArtContent([new AtlasRecipe(Ui, ui), new AtlasRecipe(Seq, seq), new AtlasRecipe(Bg, bg), new AtlasRecipe(Other, other)], clips);
    }
}
