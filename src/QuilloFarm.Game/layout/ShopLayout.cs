using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The shop: a street scene that slides over the farm in shop mode (its root sits 30 units to the right otherwise),
/// with the city backdrop, the ground, and in the shop's sorting group the shop front and its city sign, six display
/// slots, the shop character behind the counter, the truck that drives in to the kerb, the customers' street with its
/// end points, counter, waiting and exit spots, and the shop's drop layer, whose sorting group the game manager
/// raises to 130 in shop mode.
/// </summary>
internal static class ShopLayout
{
    public const int DisplaySlots = 6;

    // The sky, backdrop and ground sit below the shop's group (116); the luggage popup lifts all three over 200.
    private const int SkyOrder = 113, BackdropOrder = 114, GroundOrder = 115, ShopGroupOrder = 116;

    // Orders inside the shop's group: the front, its sign and slots, the character, the truck; customers 122–127.
    // The truck at the kerb is nearer than the street, so passers-by walk behind it.
    private const int FrontOrder = 100, SlotOrder = 104, CharacterOrder = 106, TruckOrder = 130, LoadedOrder = 131;
    public const int SignOrder = 116;

    private const float StreetY = -6.3f, CounterY = -3.4f, WaitY = -4.5f;
    private static readonly float[] CounterX = [-1.6f, 1.8f];
    private static readonly float[] WaitX = [-2.9f, 3.1f];
    private static readonly Vector2[] EndPoints = [new(-7.0f, 0.1f), new(7.0f, 0.1f), new(7.0f, -0.3f), new(-7.0f, -0.3f)];
    private static readonly float[] SlotX = [-3.9f, -3.05f, -2.2f, 2.2f, 3.05f, 3.9f];

    public static void Build(World world, WorldArt art, GameMgr gm)
    {
        var bg = world.Create("ShopBg");
        bg.Transform.LocalPosition = new Vector3(30, 0, 0);
        gm.shopBg = bg.Transform;
        var shop = bg.AddComponent<ShopCtrl>();
        gm.shopCtrl = shop;

        // Takes every touch the shop's own objects leave, so nothing on the farm behind reacts.
        var blocker = world.Create("ShopTouchBlock", bg.Transform);
        blocker.Transform.LocalPosition = new Vector3(0, 0, -1);
        blocker.AddComponent(new BoxCollider2D { Size = new Vector2(14, 21) });

        var street = world.Create("Street", bg.Transform);
        street.Transform.LocalPosition = new Vector3(0, 0, -1);
        street.AddComponent(new SpriteRenderer { Sprite = art.Pick("title_sky", 1200, 1960, Color.FromBytes(246, 226, 200), 0), SortingOrder = SkyOrder });
        // The sky picture is shorter than the screen: stretched to cover it whole.
        if (street.GetComponent<SpriteRenderer>()!.Sprite!.Size is { Y: > 0 } skySize)
            street.Transform.LocalScale = new Vector3(MathF.Max(1, 11.2f / skySize.X), MathF.Max(1, 19.6f / skySize.Y), 1);

        var city = world.Create("CityBackdrop", bg.Transform);
        city.Transform.LocalPosition = new Vector3(0, -1.8f, -1);
        shop.bgSr = city.AddComponent(new SpriteRenderer { Sprite = art.Find("bgAni_seoul_00"), SortingOrder = BackdropOrder });
        shop.bgAnim = city.AddComponent(new Animator { Controller = BackdropController(art), Target = shop.bgSr });

        var ground = world.Create("ShopGround", bg.Transform);
        ground.Transform.LocalPosition = new Vector3(0, -8.9f, -1);
        shop.groundSr = ground.AddComponent(new SpriteRenderer { Sprite = art.Pick("seoul_ground", 1080, 640, Color.FromBytes(200, 190, 178), 0), SortingOrder = GroundOrder });

        var group = world.Create("ShopGroup", bg.Transform);
        group.Transform.LocalPosition = new Vector3(0, 0, -1);
        shop.shopSortingGroup = group.AddComponent(new SortingGroup { SortingOrder = ShopGroupOrder });

        var front = world.Create("ShopFront", group.Transform);
        front.Transform.LocalPosition = new Vector3(0, -2.6f, 0);
        shop.shopSr = front.AddComponent(new SpriteRenderer { Sprite = art.Pick("seoul_shop", 1080, 780, Color.FromBytes(255, 176, 150), 40), SortingOrder = FrontOrder });

        // The sign over the front names the city: touching it offers the city choice. It hangs from the first anchor;
        // the second, at the same spot outside the shop's group, lets it be drawn above everything the group holds.
        var signAnchor = world.Create("SignAnchor", group.Transform);
        signAnchor.Transform.LocalPosition = new Vector3(0, 4.5f, -1);
        var topAnchor = world.Create("SignAnchor_Top", bg.Transform);
        topAnchor.Transform.LocalPosition = new Vector3(0, 4.5f, -2);
        shop._signParent = [signAnchor.Transform, topAnchor.Transform];
        var sign = FarmLayout.Touchable(world, "sign", signAnchor.Transform, Vector3.Zero, new Vector2(4.4f, 1.0f), TouchTags.City);
        shop.signSr = sign.AddComponent(new SpriteRenderer { Sprite = art.Find("seoul_sign"), SortingOrder = SignOrder });

        BuildDisplay(world, group.Transform, shop);
        BuildCharacter(world, art, group.Transform, shop);
        BuildTrucks(world, art, group.Transform, shop);
        BuildStreet(world, group.Transform, shop);

        var drops = world.Create("DropItemParent_Shop", bg.Transform);
        drops.Transform.LocalPosition = new Vector3(0, 0, -3);
        gm.dropItemParent_shop_sg = drops.AddComponent(new SortingGroup());
        shop.dropItemParent = drops.Transform;
    }

    private static void BuildDisplay(World world, Transform parent, ShopCtrl shop)
    {
        var display = world.Create("Display", parent);
        display.Transform.LocalPosition = new Vector3(0, -1.25f, -0.2f);
        shop._flowerSr = SlotX.Select((x, i) =>
        {
            var slot = world.Create($"Slot_{i}", display.Transform);
            slot.Transform.LocalPosition = new Vector3(x, 0, 0);
            slot.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            var sr = slot.AddComponent(new SpriteRenderer { SortingOrder = SlotOrder });
            slot.SetActive(false);
            return sr;
        }).ToArray();
    }

    private static void BuildCharacter(World world, WorldArt art, Transform parent, ShopCtrl shop)
    {
        var quillo = CharacterLayout.Build(world, art, world.Services.Find<GameAnimations>(), "ShopQuillo", parent, CharacterOrder);
        quillo.Transform.LocalPosition = new Vector3(0.4f, -0.9f, -0.1f);
        quillo.iconSr!.Transform.LocalPosition = new Vector3(1.2f, 2.6f, -0.1f);
        shop.quilloCtrl = quillo;
    }

    private static void BuildTrucks(World world, WorldArt art, Transform parent, ShopCtrl shop)
    {
        // The parent drives in from the left to x −5.25; the truck stands 2.35 to its right, at the kerb.
        var truckParent = world.Create("TruckParent", parent);
        truckParent.Transform.LocalPosition = new Vector3(-5.25f, -7.3f, -0.8f);
        shop.truckParentTr = truckParent.Transform;
        var trucks = new List<ITruckView>();
        for (var grade = 1; grade <= 3; grade++)
        {
            var truck = FarmLayout.Touchable(world, $"ShopTruck_{grade}", truckParent.Transform, Vector3.Zero, new Vector2(3.6f, 2.2f), TouchTags.Truck, standing: true);
            var holder = world.Create("Body", truck.Transform);
            holder.Transform.LocalPosition = new Vector3(2.35f, 0, 0);
            var picture = art.Find($"shop_truck_{grade}") ?? art.Find($"vehicle{grade}") ?? WorldArt.Box(380, 220, Color.FromBytes(88, 150, 214), 30);
            var sr = holder.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = TruckOrder });
            truck.GetComponent<BoxCollider2D>()!.Offset = new Vector2(2.35f, 1.1f);
            var ctrl = truck.AddComponent(new TruckCtrl { sr = sr, isShopTruck = true });
            ctrl._loadedFlower = LoadedFlowers(world, holder.Transform, grade, LoadedOrder, cargoOnRight: true);
            trucks.Add(ctrl);
            if (grade > 1) truck.SetActive(false);
        }
        shop._truckCtrl = trucks.ToArray();
        shop.truckCtrl = trucks[0];
    }

    /// <summary>The small flower places on a truck's bed: 5, 8 or 12 by grade, in rows from the back.</summary>
    internal static SpriteRenderer[] LoadedFlowers(World world, Transform truck, int grade, int order, bool cargoOnRight = false)
    {
        var count = grade switch { 2 => 8, 3 => 12, _ => 5 };
        var perRow = grade == 1 ? 5 : count / 2;
        const float width = 1.7f;
        var places = new SpriteRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var place = world.Create($"Loaded_{i}", truck);
            var x = (cargoOnRight ? -0.1f : -1.55f) + (perRow == 1 ? 0 : col * width / (perRow - 1));
            place.Transform.LocalPosition = new Vector3(x, 1.05f + row * 0.28f, -0.01f - row * 0.001f);
            place.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1);
            places[i] = place.AddComponent(new SpriteRenderer { SortingOrder = order - row });
            place.SetActive(false);
        }
        return places;
    }

    private static void BuildStreet(World world, Transform parent, ShopCtrl shop)
    {
        var layer = world.Create("Customers", parent);
        layer.Transform.LocalPosition = new Vector3(0, StreetY, -0.5f);
        shop.customerParent = layer.Transform;
        Transform Spot(string name, float x, float y)
        {
            var spot = world.Create(name, layer.Transform);
            spot.Transform.LocalPosition = new Vector3(x, y, 0);
            return spot.Transform;
        }

        shop._customerTr = EndPoints.Select((p, i) => Spot($"EndPoint_{i}", p.X, p.Y)).ToArray();
        shop._traderTr = CounterX.Select((x, i) => Spot($"Counter_{i}", x, CounterY - StreetY)).ToArray();
        shop._traderWaitTr = WaitX.Select((x, i) => Spot($"Wait_{i}", x, WaitY - StreetY)).ToArray();
        shop._traderExitTr = CounterX.Select((x, i) => Spot($"Exit_{i}", x < 0 ? -7.0f : 7.0f, 0.5f)).ToArray();
        shop._traderOn = new bool[CounterX.Length];
        shop._waitTrader = new CustomerCtrl?[CounterX.Length];
        shop.customerPrefab = ShopTemplates.Register(world).Customer;
    }

    /// <summary>One state per city, "bgAni_" and the city word, over the backdrop's picture sequence.</summary>
    private static AnimatorController BackdropController(WorldArt art)
    {
        var c = new AnimatorController("shop_backdrop");
        foreach (var word in new[] { "seoul", "shanghi", "LA", "shingapore", "hongkong" })
        {
            var name = "bgAni_" + word;
            var frames = new List<Sprite?>();
            while (frames.Count < 32 && art.Find(name + "_" + frames.Count.ToString("00", CultureInfo.InvariantCulture)) is { } frame) frames.Add(frame);
            c.AddState(name, frames.Count > 0 ? new AnimationClip(name, frames, 2f) : null);
        }
        return c;
    }
}
