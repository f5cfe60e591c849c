using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The player character's object, the same on every screen: a body with its animator and the harvested and handed-over
/// flowers, a sunglasses layer with its own animator playing the same states, and a speech icon over the head.
/// </summary>
internal static class CharacterLayout
{
    // Skin clips are named q1_…, q2_…, q3_…; sunglasses clips sun0_ (none), sun1_, sun2_.
    private static readonly (string Base, Func<GameMgr, Action<AnimationClip?[]>> Set)[] SkinSets =
    [
        ("q3_ani_digging", g => a => g._diggingAni = a), ("q3_ani_harvest", g => a => g._harvestAni = a),
        ("q3_ani_pat", g => a => g._patAni = a), ("q3_ani_pet", g => a => g._petAni = a),
        ("q3_ani_seeding", g => a => g._seedingAni = a), ("q3_ani_stand", g => a => g._standAni = a),
        ("q3_ani_stand_give", g => a => g._standGiveAni = a), ("q3_ani_stand_like", g => a => g._standLikeAni = a),
        ("q3_ani_walk_down", g => a => g._walkDownAni = a), ("q3_ani_walk_left", g => a => g._walkLeftAni = a),
        ("q3_ani_walk_up", g => a => g._walkUpAni = a), ("q3_ani_water", g => a => g._waterAni = a),
    ];

    private static readonly (string Base, Func<GameMgr, Action<AnimationClip?[]>> Set)[] SunglassesSets =
    [
        ("sun1_digging", g => a => g._diggingAni_sun = a), ("sun1_harvest", g => a => g._harvestAni_sun = a),
        ("sun1_pet", g => a => g._petAni_sun = a), ("sun1_seeding", g => a => g._seedingAni_sun = a),
        ("sun1_ani_stand", g => a => g._standAni_sun = a), ("sun1_give", g => a => g._standGiveAni_sun = a),
        ("sun1_ani_stand_like", g => a => g._standLikeAni_sun = a), ("sun1_ani_walk_down", g => a => g._walkDownAni_sun = a),
        ("sun1_ani_walk_left", g => a => g._walkLeftAni_sun = a), ("sun1_water", g => a => g._waterAni_sun = a),
        ("sun1_pat", g => a => g._patAni_sun = a), ("sun1_ani_walk_up", g => a => g._walkUpAni_sun = a),
    ];

    public const int SkinCount = 3, SunglassesCount = 3;

    /// <summary>Builds a character named <paramref name="name"/> under <paramref name="parent"/>, drawn at <paramref name="order"/>.</summary>
    public static QuilloCtrl Build(World world, WorldArt art, GameAnimations? anims, string name, Transform? parent, int order)
    {
        var root = world.Create(name, parent);
        var body = world.Create("Body", root.Transform);
        var bodySr = body.AddComponent(new SpriteRenderer { Sprite = art.Find("q3_ani_stand_00") ?? WorldArt.Box(120, 200, UiBuild.Petal, 56), SortingOrder = order });
        var anim = anims?.character is { } c ? body.AddComponent(new Animator { Controller = c }) : null;
        var animCtrl = body.AddComponent<QuilloAnimCtrl>();
        var harvest = Picture(world, body.Transform, "FlowerHarvest", order + 1);
        var give = Picture(world, body.Transform, "FlowerGive", order + 1);

        var glasses = world.Create("Sunglasses", root.Transform);
        glasses.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var glassesSr = glasses.AddComponent(new SpriteRenderer { SortingOrder = order });
        var glassesAnim = anims?.sunglasses is { } s ? glasses.AddComponent(new Animator { Controller = s }) : null;

        var icon = Picture(world, root.Transform, "Icon", order + 24);
        icon.Transform.LocalPosition = new Vector3(0.2f, 2.7f, -0.1f);

        var quillo = root.AddComponent(new QuilloCtrl
        {
            bodyTr = body.Transform, bodySr = bodySr, anim = anim, flower_harvest = harvest, flower_give = give,
            sunglassesSr = glassesSr, sunglassesAnim = glassesAnim, iconSr = icon,
        });
        animCtrl.quilloCtrl = quillo;
        return quillo;
    }

    private static SpriteRenderer Picture(World world, Transform parent, string name, int order)
    {
        var go = world.Create(name, parent);
        var sr = go.AddComponent(new SpriteRenderer { SortingOrder = order });
        go.SetActive(false);
        return sr;
    }

    /// <summary>Fills the game manager's clip sets from the host's clips: entry i is skin i (or sunglasses style i).</summary>
    public static void FillClipSets(GameMgr gm, GameAnimations? anims)
    {
        if (anims == null) return;
        foreach (var (name, set) in SkinSets)
            set(gm)(Enumerable.Range(1, SkinCount).Select(n => anims.clip("q" + n + name[2..])).ToArray());
        foreach (var (name, set) in SunglassesSets)
            set(gm)(Enumerable.Range(0, SunglassesCount).Select(n => anims.clip("sun" + n + name[4..])).ToArray());
    }
}
