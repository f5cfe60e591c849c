using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The game world's layout: every object the game manager references, built screen by screen (farm, shop, ranking,
/// heads-up display, popups) for a 1080 × 1920 portrait screen, with the pictures the host put in the world's
/// services (<see cref="GameAtlases"/>) and placeholders for any it lacks.
/// </summary>
public static class GameWorld
{
    /// <summary>The music the game plays (a host may make it ready ahead of its first play).</summary>
    public static IReadOnlyList<string> Music => PersistentLayout.Music;

    public static void Build(World world)
    {
        var art = new WorldArt(world.Services.Find<GameAtlases>());

        var camera = world.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { BackgroundColor = Color.FromBytes(150, 212, 246) });

        var res = BuildResources(world, art);

        var gmObj = world.Create("GameMgr");
        var gm = gmObj.AddComponent<GameMgr>();
        gm.dataMgrPrefab = PersistentLayout.DataMgrTemplate();

        FarmLayout.Build(world, art, gm, res);
        ShopLayout.Build(world, art, gm);
        RankingLayout.Build(world, art, gm);
        HudLayout.Build(world, art, gm, res);
        PopupLayout.Build(world, art, gm);
    }

    private static ResMgr BuildResources(World world, WorldArt art)
    {
        var res = world.Create("ResMgr").AddComponent<ResMgr>();
        res.ui_sa = art.Atlases?.ui_sa;
        res.seq_sa = art.Atlases?.seq_sa;
        res.bg_sa = art.Atlases?.bg_sa;
        res.other_sa = art.Atlases?.other_sa;
        var soil = Color.FromBytes(176, 128, 84);
        res.field_grass = art.Pick("field_grass", 240, 180, Color.FromBytes(134, 196, 92), 30);
        res.field_lock = art.Pick("field_lock", 240, 180, Color.FromBytes(169, 204, 143), 30);
        res.field_unlock = art.Pick("field_unlock", 240, 180, Color.FromBytes(150, 210, 110), 30);
        res.field_soil = art.Pick("field_soil", 240, 180, soil, 30);
        res.field_seed = art.Pick("field_seed", 240, 180, soil, 30);
        for (var grade = 1; grade <= 3; grade++)
            res._vehicle[grade - 1] = art.Pick($"vehicle{grade}", 250 + grade * 10, 150, Color.FromBytes(88, 150, 214), 30);
        return res;
    }
}
