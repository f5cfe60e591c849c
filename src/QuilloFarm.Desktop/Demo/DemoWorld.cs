/*
 * Fills an empty world with the demo's objects and, given an art library, lays the game's pictures
 * over them. Layout returns an action that runs Build first and AddGamePictures second, since the
 * latter looks up the truck that Build made. Depth comes from sorting orders rather than z: ground
 * 0, sun 1, clouds 2, sparkle 3, flowers 10 and 11, truck 15, planted flowers 20, interface 100.
 * After that the objects move through their own components, such as DemoDrive, DemoScroll and
 * DemoPlanter.
 */
using System.Numerics;
using QuilloFarm.Art;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// A small world made of engine objects that the host shows until the game's own world is plugged in: ground, a sun,
/// scrolling clouds, flowers at several sorting orders (one mirrored), a truck held together by a sorting group, a
/// few of the game's own pictures when the art library is at hand, and an interface over it all.
/// </summary>
public static class DemoWorld
{
    /// <summary>The demo's layout, with the game's pictures when <paramref name="art"/> is given.</summary>
    public static Action<World> Layout(ArtLibrary? art) => world =>
    {
        Build(world);
        if (art != null) AddGamePictures(world, art);
    };

    /// <summary>
    /// The orders 3 to 6 put these pictures in front of the clouds and behind the flowers. They are
    /// optional: a name the library lacks is skipped and the rest are still placed.
    /// </summary>
    private static void AddGamePictures(World world, ArtLibrary art)
    {
        (string Name, Vector3 At, float Scale, int Order)[] placed =
        [
            ("farm_house", new Vector3(-3.3f, -1.9f, 0), 1.3f, 5),
            ("sign", new Vector3(3.6f, -2.4f, 0), 0.8f, 6),
            ("airplane", new Vector3(1.6f, 3.3f, 0), 0.8f, 3),
        ];
        var parent = world.Create("Game Pictures");
        foreach (var (name, at, scale, order) in placed)
        {
            if (art.FindSprite(name) is not { } sprite) continue;
            var go = world.Create(name, parent.Transform);
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(scale, scale, 1);
            go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        }
        // The swap needs both the picture and the object named "Truck"; otherwise the painted
        // truck stays. The old children are switched off before the new body is added, or it would
        // be hidden with them. Being a child of the truck, the body drives and turns with it.
        if (art.FindSprite("farm_truck_1") is { } truck && world.Find("Truck") is { } demoTruck)
        {
            // The painted stand-in truck gives way to the game's own.
            foreach (var child in demoTruck.Transform.Children.ToArray()) child.GameObject.SetActive(false);
            var body = world.Create("Farm Truck", demoTruck.Transform);
            body.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            // The truck's own scale of 2 multiplies this, so the picture shows at 1.2 times its
            // size, and the 0.4 offset above becomes 0.8.
            body.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            body.AddComponent(new SpriteRenderer { Sprite = truck });
        }
    }

    /// <summary>The sounds the demo plays.</summary>
    public static IEnumerable<PcmClip> Clips() => DemoSounds.Make();

    public static void Build(World world)
    {
        var atlas = DemoArt.Make();
        // The null-forgiving mark means each name asked for here must exist in the atlas DemoArt
        // makes.
        Sprite S(string name) => atlas.GetSprite(name)!;

        var camera = world.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { BackgroundColor = Color.FromBytes(150, 210, 245) });

        var ground = world.Create("Ground");
        ground.Transform.Position = new Vector3(0, -6.5f, 0);
        // Each scale is a wanted size divided by 1.28, so the ground covers 30 by 7 units as long
        // as its sprite measures 1.28 units a side. A sprite of another size needs another
        // divisor.
        ground.Transform.LocalScale = new Vector3(30f / 1.28f, 7f / 1.28f, 1);
        ground.AddComponent(new SpriteRenderer { Sprite = S("ground"), SortingOrder = 0 });

        var sun = world.Create("Sun");
        sun.Transform.Position = new Vector3(3.2f, 7.2f, 0);
        sun.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        sun.AddComponent(new SpriteRenderer { Sprite = S("sun"), SortingOrder = 1 });

        var clouds = world.Create("Clouds");
        clouds.Transform.Position = new Vector3(0, 5.2f, 0);
        clouds.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1);
        clouds.AddComponent(new SpriteRenderer { Sprite = S("clouds"), SortingOrder = 2 });
        clouds.AddComponent(new DemoScroll { Speed = new Vector2(0.03f, 0) });

        var flowers = world.Create("Flowers");
        for (var i = 0; i < 5; i++)
        {
            var f = world.Create($"Flower{i}", flowers.Transform);
            // The row runs from x = -3.6 to 3.6. Odd flowers stand 0.6 lower and get order 11
            // instead of 10, so the nearer ones overlap those behind.
            f.Transform.Position = new Vector3(-3.6f + i * 1.8f, -4.2f - (i % 2) * 0.6f, 0);
            f.AddComponent(new SpriteRenderer
            {
                Sprite = S("flower"),
                SortingOrder = 10 + (i % 2),
                FlipX = i == 3,
                Color = i == 4 ? new Color(0.6f, 0.8f, 1f, 0.8f) : Color.White,
            });
        }

        var truck = world.Create("Truck");
        truck.Transform.Position = new Vector3(0, -2.6f, 0);
        truck.Transform.LocalScale = new Vector3(2f, 2f, 1);
        // Within the group the body's 0 and the wheels' 1 only rank the parts against each other;
        // the truck as a whole sorts at 15. Without it those low numbers would compete with the
        // ground and the sun.
        truck.AddComponent(new SortingGroup { SortingOrder = 15 });
        // DemoDrive flips the sign of the x scale on this object, which mirrors body and wheels
        // together.
        truck.AddComponent(new DemoDrive());
        var body = world.Create("Body", truck.Transform);
        body.AddComponent(new SpriteRenderer { Sprite = S("truck"), SortingOrder = 0 });
        foreach (var x in new[] { -0.4f, 0.4f })
        {
            var wheel = world.Create("Wheel", truck.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.05f, 0);
            wheel.AddComponent(new SpriteRenderer { Sprite = S("wheel"), SortingOrder = 1 });
        }

        var sparkle = world.Create("Sparkle", sun.Transform);
        var effect = sparkle.AddComponent(new ParticleEffect { SortingOrder = 3 });
        effect.Play();

        DemoUi.Build(world, atlas);

        var planter = world.Create("Planter");
        // Planted flowers become children of this object, which therefore stays at the default
        // position.
        planter.AddComponent(new DemoPlanter { Flower = S("flower") });
        if (world.Services.Find<Engine.Services.Platform>() != null)
        {
            var music = planter.AddComponent(new AudioSource { Clip = DemoSounds.Music, Loop = true, Volume = 0.3f });
            // Play is handed to the world's queue rather than called while the layout is still
            // being built.
            world.Post(music.Play);
        }
    }
}
