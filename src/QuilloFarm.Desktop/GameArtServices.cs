using QuilloFarm.Art;
using QuilloFarm.Art.Controllers;
using QuilloFarm.Engine;
using QuilloFarm.Game.Layout;

namespace QuilloFarm.Desktop;

/// <summary>Hands the loaded art to the game world's layout: the atlases and the clips with their animator controllers.</summary>
public static class GameArtServices
{
    public static void Set(World world, ArtLibrary art)
    {
        world.Services.Set(new GameAtlases
        {
            ui_sa = art.GetAtlas(GameArt.Ui), seq_sa = art.GetAtlas(GameArt.Seq), bg_sa = art.GetAtlas(GameArt.Bg), other_sa = art.GetAtlas(GameArt.Other),
        });
        var clips = art.Clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        var pets = new Dictionary<int, AnimatorController>();
        var singles = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        world.Services.Set(new GameAnimations
        {
            clip = name => clips.GetValueOrDefault(name),
            character = ArtControllers.Character(art),
            sunglasses = ArtControllers.Sunglasses(art),
            fountain = ArtControllers.Fountain(art),
            levelUpCharacter = ArtControllers.LevelUpCharacter(art),
            // Made once per name and shared: the animators keep their own state.
            pet = no => pets.TryGetValue(no, out var c) ? c : pets[no] = ArtControllers.Pet(art, no),
            single = name => !clips.ContainsKey(name) ? null : singles.TryGetValue(name, out var c) ? c : singles[name] = ArtControllers.Single(art, name),
        });
    }
}
