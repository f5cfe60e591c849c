using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The farm: the sky, the ground with its twelve fields in four rows of three, the house, the three truck grades, the
/// fountain and the sign above them, the walking grid between the fields, the visiting animals, the character, clouds,
/// birds and an aeroplane, the farm's drop layer and the pooled farm pieces. World units; the camera sees 10.8 × 19.2.
/// </summary>
internal static class FarmLayout
{
    public const int FieldCount = 12;
    public const int PetCount = 6;

    // Sorting orders on the farm; farm drops sit at 12, between the ground objects and the character.
    private const int SkyOrder = -100, GroundOrder = -50, SkyPropOrder = -45, PropOrder = 5, PetOrder = 14, CharacterOrder = 16, IconOrder = 40;

    private static readonly float[] FieldColumns = [-2.5f, 0f, 2.5f];
    private static readonly float[] FieldRows = [0.6f, -1.3f, -3.2f, -5.1f];
    private static readonly float[] PathColumns = [-3.75f, -1.25f, 1.25f, 3.75f];
    private static readonly float[] PathRows = [1.55f, -0.35f, -2.25f, -4.15f, -6.05f];

    public static void Build(World world, WorldArt art, GameMgr gm, ResMgr res)
    {
        var sky = world.Create("Sky");
        sky.Transform.Position = new Vector3(0, 0, 5);
        sky.AddComponent(new SpriteRenderer { Sprite = art.Pick("title_sky", 1080, 1920, Color.FromBytes(150, 212, 246), 0), SortingOrder = SkyOrder });
        sky.Transform.LocalScale = new Vector3(1.6f, 1.4f, 1);

        var ground = world.Create("Ground");
        gm.groundTr = ground.Transform;
        var groundPos = world.Create("GroundPos");
        groundPos.Transform.Position = new Vector3(0, -0.6f, 0);
        gm.groundPos = groundPos.Transform;

        var backdrop = world.Create("FarmBackdrop", ground.Transform);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, 1);
        backdrop.AddComponent(new SpriteRenderer { Sprite = art.Pick("farm_ground", 1080, 1920, Color.FromBytes(134, 196, 92), 0), SortingOrder = GroundOrder });
        BuildSkyProps(world, art, world.Services.Find<GameAnimations>(), ground.Transform, gm);

        var anims = world.Services.Find<GameAnimations>();
        BuildBackRow(world, art, anims, ground.Transform, gm);
        BuildFields(world, art, ground.Transform, gm, res);
        BuildWayPoints(world, ground.Transform, gm);
        BuildPets(world, art, anims, ground.Transform, gm);
        gm.quilloCtrl = CharacterLayout.Build(world, art, anims, "Quillo", ground.Transform, CharacterOrder);
        CharacterLayout.FillClipSets(gm, anims);

        var drops = world.Create("DropItemParent", ground.Transform);
        // A drop lies as deep as a field's balloon; touches prefer the earlier object, so the drops come first.
        drops.Transform.SetAsFirstSibling();
        gm.dropItemParent = drops.Transform;
        var harvested = world.Create("HarvestedFlower", ground.Transform);
        harvested.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        gm.harvestedFlowerTr = harvested.Transform;

        var t = FarmTemplates.Register(world);
        gm.flyingObjPrefab = t.FlyingObj;
        gm.dropItemPrefab = t.DropItem;
        gm.fieldGaugePrefab = t.FieldGauge;
        gm.obtainExpTextPrefab = t.FadeText;
        gm.flowerEffectPrefab = t.FlowerEffect;
        gm.upgradeEffectPrefab = t.UpgradeEffect;
        // With the host's clips the burst is its animation, which hands itself back to the pool when it ends.
        if (anims?.single("eft3") is { } burst)
        {
            gm.upgradeEffectPrefab = world.Templates.Register(FarmTemplates.UpgradeEffectName, go =>
            {
                go.AddComponent(new SpriteRenderer { SortingOrder = 13 });
                var anim = go.AddComponent(new Animator { Controller = burst });
                go.AddComponent(new UpgradeEffectCtrl { anim = anim });
            });
        }
    }

    private static void BuildSkyProps(World world, WorldArt art, GameAnimations? anims, Transform parent, GameMgr gm)
    {
        for (var i = 0; i < 2; i++)
        {
            var cloud = world.Create($"Cloud_{i}", parent);
            cloud.Transform.LocalPosition = new Vector3(i == 0 ? -2.6f : 2.4f, i == 0 ? 7.2f : 7.9f, 0.5f);
            cloud.AddComponent(new SpriteRenderer { Sprite = art.Find($"cloud_{i + 1}") ?? WorldArt.Box(260, 120, Color.White, 60, 0), SortingOrder = SkyPropOrder });
            // Slow enough that a cloud takes a few minutes to cross.
            cloud.AddComponent(new CloudCtrl { speed = i == 0 ? 0.004f : 0.0028f });
        }

        var birds = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var bird = world.Create($"Bird_{i}", parent);
            bird.Transform.LocalPosition = new Vector3(6.2f + i * 0.8f, 7.4f + (i % 2) * 0.3f, 0.5f);
            var picture = world.Create("Picture", bird.Transform);
            picture.AddComponent(new SpriteRenderer { Sprite = art.Find($"LA_bird_{i % 4:00}") ?? WorldArt.Box(54, 20, Color.FromBytes(70, 70, 90), 10, 3), SortingOrder = SkyPropOrder + 1 });
            var birdAnim = anims?.single("LA_bird") is { } birdClip ? picture.AddComponent(new Animator { Controller = birdClip }) : null;
            // They fly in from the right, a little apart, bobbing up and down.
            bird.AddComponent(new BirdCtrl
            {
                srTr = picture.Transform, anim = birdAnim, limitX = -6.5f, isNeedRandomSpeed = true,
                xMin = -0.03f, xMax = -0.018f, yMin = -0.004f, yMax = 0.004f,
            });
            // The city backdrop decides whether they fly.
            bird.SetActive(false);
            birds.Add(bird);
        }
        gm._birds = birds.ToArray();

        var plane = world.Create("AirPlane", parent);
        plane.Transform.LocalPosition = new Vector3(0.4f, 8.2f, 0.5f);
        plane.AddComponent(new SpriteRenderer { Sprite = art.Find("airplane") ?? WorldArt.Box(150, 44, Color.White, 22, 4), SortingOrder = SkyPropOrder + 1 });
        gm.airPlane = plane;
    }

    private static void BuildBackRow(World world, WorldArt art, GameAnimations? anims, Transform ground, GameMgr gm)
    {
        var house = Touchable(world, "House", ground, new Vector3(-3.0f, 4.2f, 0), new Vector2(3.6f, 3.2f), TouchTags.House, standing: true);
        house.AddComponent(new SpriteRenderer { Sprite = art.Pick("farm_house", 360, 320, Color.FromBytes(238, 120, 96), 30), SortingOrder = PropOrder });
        gm.houseIcon = HintIcon(world, art, house.Transform, "HouseIcon", new Vector3(1.2f, 3.6f, -0.1f));

        var fountain = Touchable(world, "Fountain", ground, new Vector3(2.9f, 1.5f, 0), new Vector2(2.6f, 2.8f), TouchTags.Fountain, standing: true);
        fountain.AddComponent(new SpriteRenderer { Sprite = art.Pick("fountain1", 260, 260, Color.FromBytes(150, 200, 236), 80), SortingOrder = PropOrder });
        var fountainAnim = anims?.fountain is { } fc ? fountain.AddComponent(new Animator { Controller = fc }) : null;
        Spot(world, fountain.Transform, "DropPos", new Vector3(-0.3f, -0.4f, 0));
        Spot(world, fountain.Transform, "GaugePos", new Vector3(0, 3.1f, 0));
        Spot(world, fountain.Transform, "QuilloPos", new Vector3(-1.55f, -0.15f, 0));
        var splash = world.Create("Splash", fountain.Transform);
        splash.Transform.LocalPosition = new Vector3(0, 1.2f, -0.05f);
        splash.AddComponent(new SpriteRenderer { SortingOrder = PropOrder + 1 });
        if (anims?.single("fountain_splash") is { } splashClip) splash.AddComponent(new Animator { Controller = splashClip });
        var effect = splash.AddComponent(new EffectAniCtrl { loopCount = 1 });
        splash.SetActive(false);
        gm.fountainCtrl = fountain.AddComponent(new FountainCtrl
        {
            anim = fountainAnim,
            effect = effect,
            emptyIcon = HintIcon(world, art, fountain.Transform, "EmptyIcon", new Vector3(1.0f, 3.0f, -0.1f), "balloon_water"),
        });
        gm.emptyIcon = gm.fountainCtrl.emptyIcon;

        var sign = world.Create("Sign", ground);
        sign.Transform.LocalPosition = new Vector3(3.3f, 4.4f, 0);
        sign.AddComponent(new SpriteRenderer { Sprite = art.Pick("sign", 200, 160, UiBuild.Wood, 12), SortingOrder = PropOrder });

        var trucks = new List<ITruckView>();
        for (var grade = 1; grade <= 3; grade++)
        {
            var truck = Touchable(world, $"Truck_{grade}", ground, new Vector3(-3.1f, 1.75f, 0), new Vector2(3.6f, 2.2f), TouchTags.Truck, standing: true);
            var picture = art.Find($"farm_truck_{grade}") ?? art.Find($"vehicle{grade}") ?? WorldArt.Box(380, 220, Color.FromBytes(88, 150, 214), 30);
            var sr = truck.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = PropOrder + 1 });
            trucks.Add(truck.AddComponent(new TruckCtrl { sr = sr, _loadedFlower = ShopLayout.LoadedFlowers(world, truck.Transform, grade, PropOrder + 2) }));
        }
        // Over whichever truck grade is showing, so it outlives the first upgrade.
        var fullSpot = world.Create("FullIconSpot", ground);
        fullSpot.Transform.LocalPosition = new Vector3(-3.1f, 1.75f, 0);
        gm.fullIcon = HintIcon(world, art, fullSpot.Transform, "FullIcon", new Vector3(1.3f, 2.6f, -0.1f));
        gm._truckCtrl = trucks.ToArray();
        gm.truckCtrl = trucks[0];
    }

    internal static FullIconCtrl HintIcon(World world, WorldArt art, Transform parent, string name, Vector3 local, string? picture = null, int order = IconOrder)
    {
        var icon = world.Create(name, parent);
        icon.Transform.LocalPosition = local;
        var sprite = (picture != null ? art.Find(picture) : null) ?? art.Find("icon_warning") ?? WorldArt.Disc(70, UiBuild.Sun, 6);
        icon.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        var ctrl = icon.AddComponent<FullIconCtrl>();
        icon.SetActive(false);
        return ctrl;
    }

    // The picture set is not awake while the layout is built, so the fields get their first pictures here.
    private static void BuildFields(World world, WorldArt art, Transform ground, GameMgr gm, ResMgr res)
    {
        var fields = new List<FieldCtrl>();
        for (var i = 0; i < FieldCount; i++)
        {
            var field = FarmTemplates.CreateField(world, $"Field_{i}", ground, new Vector3(FieldColumns[i % 3], FieldRows[i / 3], 0));
            field.fieldSr.Sprite = res.field_lock;
            field.seedSr.Sprite = res.field_seed;
            field.waterIconSr.Sprite = art.Find("balloon_water");
            fields.Add(field);
        }
        gm._fieldCtrl = fields.ToArray();
    }

    // The grid lines run between the fields; every crossing is a way point. Rows and columns are more than a unit
    // apart, so the game manager's whole-unit grid keeps them apart even on the narrowest screens.
    private static void BuildWayPoints(World world, Transform ground, GameMgr gm)
    {
        var parent = world.Create("WayPoints", ground);
        gm.wayPointParent = parent.Transform;
        var n = 0;
        foreach (var y in PathRows)
        {
            foreach (var x in PathColumns)
            {
                var wp = world.Create($"WayPoint_{n++}", parent.Transform);
                wp.Transform.LocalPosition = new Vector3(x, y, 0);
                var point = wp.AddComponent<WayPointCtrl>();
                // Animals enter and leave by the outer columns.
                point.isBlock = x == PathColumns[0] || x == PathColumns[^1];
            }
        }
    }

    private static void BuildPets(World world, WorldArt art, GameAnimations? anims, Transform ground, GameMgr gm)
    {
        var pets = new List<PetCtrl>();
        Color[] coats = [Color.FromBytes(214, 168, 116), Color.FromBytes(240, 240, 240), Color.FromBytes(250, 206, 214),
            Color.FromBytes(150, 150, 150), Color.FromBytes(246, 220, 120), Color.FromBytes(120, 90, 70)];
        // Placed in the reverse of their number, so the game manager's ordering has something to do.
        for (var i = PetCount; i >= 1; i--)
        {
            var pet = Touchable(world, $"Pet_{i}", ground, new Vector3(PathColumns[i % 2 == 0 ? 0 : 3], PathRows[(i - 1) % PathRows.Length], -0.05f), new Vector2(1.6f, 1.5f), TouchTags.Pet, standing: true);
            var sr = pet.AddComponent(new SpriteRenderer { Sprite = art.Find($"pet{i}_walk_down_00") ?? WorldArt.Box(100, 84, coats[i - 1], 40), SortingOrder = PetOrder });
            var anim = anims?.pet(i) is { } controller ? pet.AddComponent(new Animator { Controller = controller }) : null;
            var heart = Touchable(world, "PetHeart", pet.Transform, new Vector3(0, 1.9f, -0.1f), new Vector2(0.7f, 0.7f), TouchTags.PetHeart);
            heart.AddComponent(new SpriteRenderer { Sprite = art.Find("icon_heart") ?? WorldArt.Disc(50, UiBuild.Petal, 4), SortingOrder = IconOrder });
            heart.SetActive(false);
            // The character pets from the left, facing the animal.
            Spot(world, pet.Transform, "QuilloPos", new Vector3(-1.1f, 0.05f, 0));
            var ctrl = pet.AddComponent(new PetCtrl { sr = sr, anim = anim, iconTr = heart.Transform, posOffset = new Vector3(0, 0.15f, -0.05f) });
            ctrl.imageNo = i;
            pet.SetActive(false);
            pets.Add(ctrl);
        }
        gm._pet = pets.ToArray();
    }

    internal static Transform Spot(World world, Transform parent, string name, Vector3 local)
    {
        var spot = world.Create(name, parent);
        spot.Transform.LocalPosition = local;
        return spot.Transform;
    }

    /// <summary>A tagged object with a touch box; a picture that stands on its position (<paramref name="standing"/>) has its box raised onto it.</summary>
    internal static GameObject Touchable(World world, string name, Transform parent, Vector3 local, Vector2 size, string tag, bool standing = false)
    {
        var go = world.Create(name, parent);
        go.Tag = tag;
        go.Transform.LocalPosition = local;
        go.AddComponent(new BoxCollider2D { Size = size, Offset = standing ? new Vector2(0, size.Y / 2) : Vector2.Zero });
        return go;
    }
}
