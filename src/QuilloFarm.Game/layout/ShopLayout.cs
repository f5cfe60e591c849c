using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The shop: a street scene that slides over the farm in shop mode (its root sits 30 units to the right otherwise),
/// with the shop front and its city sign, six display stands, the counter, the kerb where the truck stops, the
/// customers' lane and the shop's drop layer, whose sorting group the game manager raises to 130 in shop mode.
/// </summary>
internal static class ShopLayout
{
    private const int BackOrder = 100, FrontOrder = 105, TruckOrder = 110, CustomerOrder = 112;

    public static void Build(World world, WorldArt art, GameMgr gm)
    {
        var bg = world.Create("ShopBg");
        bg.Transform.LocalPosition = new Vector3(30, 0, 0);
        gm.shopBg = bg.Transform;
        gm.shopCtrl = bg.AddComponent<ShopCtrl>();

        // Takes every touch the shop's own objects leave, so nothing on the farm behind reacts.
        var blocker = world.Create("ShopTouchBlock", bg.Transform);
        blocker.Transform.LocalPosition = new Vector3(0, 0, -1);
        blocker.AddComponent(new BoxCollider2D { Size = new Vector2(14, 21) });

        var street = world.Create("Street", bg.Transform);
        street.Transform.LocalPosition = new Vector3(0, 0, -1);
        street.AddComponent(new SpriteRenderer { Sprite = art.Pick("title_sky", 1200, 1960, Color.FromBytes(246, 226, 200), 0), SortingOrder = BackOrder });
        // The sky picture is shorter than the screen: stretched to cover it whole.
        if (street.GetComponent<SpriteRenderer>()!.Sprite!.Size is { Y: > 0 } skySize)
            street.Transform.LocalScale = new Vector3(MathF.Max(1, 11.2f / skySize.X), MathF.Max(1, 19.6f / skySize.Y), 1);

        var city = world.Create("CityBackdrop", bg.Transform);
        city.Transform.LocalPosition = new Vector3(0, 3.8f, -1);
        city.AddComponent(new SpriteRenderer { Sprite = art.Find("bgAni_seoul_00"), SortingOrder = BackOrder + 1 });

        var ground = world.Create("ShopGround", bg.Transform);
        ground.Transform.LocalPosition = new Vector3(0, -9.6f, -1);
        var shop = (ShopCtrl)gm.shopCtrl;
        shop.groundSr = ground.AddComponent(new SpriteRenderer { Sprite = art.Pick("seoul_ground", 1080, 640, Color.FromBytes(200, 190, 178), 0), SortingOrder = BackOrder + 1 });

        var front = world.Create("ShopFront", bg.Transform);
        front.Transform.LocalPosition = new Vector3(0, -3.2f, -1);
        shop.shopSr = front.AddComponent(new SpriteRenderer { Sprite = art.Pick("seoul_shop", 1080, 780, Color.FromBytes(255, 176, 150), 40), SortingOrder = FrontOrder });

        // The shop front's own sign names the city: touching it offers the city choice.
        FarmLayout.Touchable(world, "CitySign", bg.Transform, new Vector3(0, 4.0f, -2), new Vector2(4.4f, 0.9f), TouchTags.City);

        // Filled with the display stands and the counter by the shop itself.
        world.Create("Display", bg.Transform);

        var trucks = new List<ITruckView>();
        for (var grade = 1; grade <= 3; grade++)
        {
            var truck = FarmLayout.Touchable(world, $"ShopTruck_{grade}", bg.Transform, new Vector3(-2.5f, -7.0f, -2), new Vector2(3.6f, 2.2f), TouchTags.Truck, standing: true);
            var picture = art.Find($"shop_truck_{grade}") ?? art.Find($"vehicle{grade}") ?? WorldArt.Box(380, 220, Color.FromBytes(88, 150, 214), 30);
            var sr = truck.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = TruckOrder });
            trucks.Add(truck.AddComponent(new TruckCtrl { sr = sr, isShopTruck = true }));
            if (grade > 1) truck.SetActive(false);
        }
        shop._truckCtrl = trucks.ToArray();
        shop.truckCtrl = trucks[0];

        var customers = world.Create("Customers", bg.Transform);
        customers.Transform.LocalPosition = new Vector3(0, -4.6f, -2);
        for (var i = 0; i < 6; i++)
        {
            var c = FarmLayout.Touchable(world, $"Customer_{i}", customers.Transform, new Vector3(-4 + i * 1.6f, 0, 0), new Vector2(1.2f, 2.0f), TouchTags.Customer, standing: true);
            c.AddComponent(new SpriteRenderer { Sprite = art.Find($"npc{i + 1}_ani_back_00") ?? WorldArt.Box(90, 170, Color.FromBytes(120, 160, 220), 40), SortingOrder = CustomerOrder });
            c.AddComponent<CustomerCtrl>();
            c.SetActive(false);
        }

        var drops = world.Create("DropItemParent_Shop", bg.Transform);
        drops.Transform.LocalPosition = new Vector3(0, 0, -3);
        gm.dropItemParent_shop_sg = drops.AddComponent(new SortingGroup());
    }
}
