/*
 * Runs FarmRig scenes to check how visiting animals arrive on the farm and how the shop is dressed
 * for a city. The animal tests fill _petList by hand with active and inactive pets, call MakePet,
 * step time forward, and count the active ones. The city test builds an atlas of named sprites,
 * calls SetCityBG and reads the result from a fake shop's renderers.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class VisitorAndCityTests
{
    /// <summary>
    /// Replaces the level table with a single row, so the farm's limits are known: AnimalAmount is
    /// 3, at level 20 with NeedExp -1.
    /// </summary>
    private static readonly Action<DataMgr> ThreeAnimals = data => data.LoadTableText(ChartNames.Level,
        "textKey,Level,NeedExp,AccumulatedExp,FlowerFarmUnlock,CityChangeUnlock,AnimalAmount,CustomerAmount,AvailableFlowerOrder\n" +
        "LevelUp_1,20,-1,0,2,True,3,2,1\n");

    [Fact]
    public void With_room_for_three_animals_and_one_on_the_farm_two_more_arrive_one_at_a_time()
    {
        using var rig = new FarmRig(tables: ThreeAnimals);
        rig.Host.Frame(); // the level's own arrival routine finds no animals yet and ends
        // The only way point with isBlock set; the test expects newcomers to start at this one and
        // not at the plain Path point.
        var gate = rig.World.Create("Gate").AddComponent(new WayPointCtrl { isBlock = true });
        gate.Transform.Position = new Vector3(-5, -6, 0);
        rig.World.Create("Path").AddComponent<WayPointCtrl>();
        rig.Gm._wayPoint.AddRange(rig.World.FindAll<WayPointCtrl>());
        var pets = Enumerable.Range(1, 5).Select(i =>
        {
            var go = rig.World.Create("Pet" + i);
            var pet = go.AddComponent(new PetCtrl { imageNo = i });
            // Pet1 alone starts active. With a limit of 3 that leaves room for two, while four
            // inactive pets stand ready, so the limit and not the supply stops the arrivals.
            go.SetActive(i == 1);
            return pet;
        }).ToList();
        rig.Gm._petList.AddRange(pets);

        rig.Gm.MakePet(0, false);
        var arrivals = new List<double>();
        var active = 1;
        for (var frame = 0; frame < 64 * 25; frame++)
        {
            rig.Host.Frame();
            var now = pets.Count(p => p.GameObject.ActiveSelf);
            // Notes one time per frame in which the count grew. Two pets arriving in the same
            // frame would leave one entry, so the later check for two entries also proves they
            // came separately.
            if (now > active) arrivals.Add(rig.World.Clock.Time);
            active = now;
        }
        Assert.Equal(3, active);
        Assert.Equal(2, arrivals.Count);
        // The second arrival follows 1 to 10 seconds after the first; 0.02 is slack, because times
        // are sampled only once per frame.
        Assert.InRange(arrivals[1] - arrivals[0], 1 - 0.02, 10 + 0.02);
        Assert.All(pets.Where(p => p.GameObject.ActiveSelf && p.imageNo != 1), p =>
        {
            Assert.Same(gate, p.currentWayPoint);
            Assert.Equal(p.imageNo, p.info!.ImageNo);
        });
    }

    [Fact]
    public void A_leaving_animal_brings_at_most_one_new_one_and_a_full_farm_brings_none()
    {
        using var rig = new FarmRig(tables: ThreeAnimals);
        rig.Host.Frame();
        var pets = Enumerable.Range(1, 5).Select(i =>
        {
            var go = rig.World.Create("Pet" + i);
            // Two of the three places are taken and three pets are inactive, so a call that
            // brought more than one would have pets to do it with.
            go.SetActive(i <= 2);
            return go.AddComponent(new PetCtrl { imageNo = i });
        }).ToList();
        rig.Gm._petList.AddRange(pets);
        rig.Gm.MakePet(0, true);
        rig.Seconds(12);
        Assert.Equal(3, pets.Count(p => p.GameObject.ActiveSelf));
        // The farm now holds 3 of 3, so the same call must leave the count unchanged.
        rig.Gm.MakePet(0, true);
        rig.Seconds(12);
        Assert.Equal(3, pets.Count(p => p.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Cities 1 to 5 have their own sprites. 0 and 6 lie outside that range and fall back to the
    /// seoul sprites, but without the plane that city 1 shows.
    /// </summary>
    [Theory]
    [InlineData(1, "seoul", true, false)]
    [InlineData(2, "shanghi", false, false)]
    [InlineData(3, "LA", false, true)]
    [InlineData(4, "shingapore", false, false)]
    [InlineData(5, "hongkong", false, false)]
    [InlineData(0, "seoul", false, false)]
    [InlineData(6, "seoul", false, false)]
    public void The_shop_shows_the_chosen_city_and_its_decorations(int city, string name, bool plane, bool birds)
    {
        using var rig = new FarmRig();
        var bg = new SpriteAtlas("bg_sa");
        var texture = new Texture("bg", 1, 1, new byte[4]);
        // Makes 15 sprites named city plus part, such as LA_sign; SetCityBG has to find them by
        // exactly these names, including their upper and lower case.
        foreach (var c in new[] { "seoul", "shanghi", "LA", "shingapore", "hongkong" })
            foreach (var part in new[] { "_ground", "_shop", "_sign" })
                bg.Add(new Sprite(c + part, texture, new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f)));
        rig.World.Create("ResMgr").AddComponent(new ResMgr { bg_sa = bg });
        var shop = new FakeShop(rig.World);
        rig.Gm.shopCtrl = shop;
        rig.Gm.airPlane = rig.World.Create("AirPlane");
        rig.Gm._birds = [rig.World.Create("Bird1"), rig.World.Create("Bird2")];
        rig.User.City = city;

        rig.Gm.SetCityBG();
        Assert.Equal(name + "_ground", shop.groundSr.Sprite!.Name);
        Assert.Equal(name + "_shop", shop.shopSr.Sprite!.Name);
        Assert.Equal(name + "_sign", shop.signSr.Sprite!.Name);
        Assert.Equal(plane, rig.Gm.airPlane.ActiveSelf);
        Assert.All(rig.Gm._birds, b => Assert.Equal(birds, b.ActiveSelf));
    }

    private sealed class FakeShop(World world) : IShopView
    {
        public SpriteRenderer groundSr { get; } = world.Create("ShopGround").AddComponent<SpriteRenderer>();
        public SpriteRenderer shopSr { get; } = world.Create("ShopBuilding").AddComponent<SpriteRenderer>();
        public SpriteRenderer signSr { get; } = world.Create("ShopSign").AddComponent<SpriteRenderer>();
        public Animator? bgAnim => null;
        public ITruckView[] _truckCtrl => [];
        public ITruckView? truckCtrl { get; set; }
        /// <summary>
        /// The interface hands out the same renderers as the public properties, so a sprite set
        /// through IShopView is the one the test reads, without null checks.
        /// </summary>
        SpriteRenderer? IShopView.groundSr => groundSr;
        SpriteRenderer? IShopView.shopSr => shopSr;
        SpriteRenderer? IShopView.signSr => signSr;

        public void SetCustomer()
        {
        }

        public void RenewCustomers()
        {
        }
    }
}
