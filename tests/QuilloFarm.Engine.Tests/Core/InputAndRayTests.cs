/*
 * Tests touch phases, the back key and the way from a screen point to a collider. The input tests
 * drive a headless host and read World.Input, while the camera test needs no frames and checks the
 * mapping both ways before it casts a ray.
 */
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Core;

public class InputAndRayTests
{
    private sealed class TouchLog : Component
    {
        public List<string> Frames { get; } = new();
        /// <summary>
        /// The phases come before the count, so a frame without touches gives just "#0".
        /// </summary>
        protected internal override void Update() =>
            Frames.Add(string.Join(",", World.Input.Touches.Select(t => t.Phase.ToString())) + $"#{World.Input.TouchCount}");
    }

    [Fact]
    public void Touch_phases_run_began_stationary_moved_ended_and_the_ending_touch_still_counts()
    {
        var (world, host) = Worlds.New();
        var log = world.Create("log").AddComponent<TouchLog>();
        // Press, Move and Release run a frame each, which is why two calls of Frame lead to five
        // entries.
        host.Press(new Vector2(10, 10)).Frame().Move(new Vector2(20, 10)).Release().Frame();
        Assert.Equal(["Began#1", "Stationary#1", "Moved#1", "Ended#1", "#0"], log.Frames);
    }

    [Fact]
    public void Back_key_is_down_for_exactly_one_frame()
    {
        var (world, host) = Worlds.New();
        host.BackKey();
        Assert.True(world.Input.BackKeyDown);
        host.Frame();
        Assert.False(world.Input.BackKeyDown);
    }

    [Fact]
    public void Screen_point_maps_through_the_camera_and_the_nearest_collider_is_hit_first()
    {
        var (world, _) = Worlds.New();
        world.Screen = new ScreenInfo(1080, 1920);
        var cam = world.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();

        // 1080 by 1920 pixels show 10.8 by 19.2 units, so a unit is 100 pixels and the camera's
        // centre is at (540, 960).
        Assert.Equal(new Vector2(10.8f, 19.2f), camera.ViewSize);
        Assert.Equal(new Vector3(-5.4f, -9.6f, -10), camera.ScreenToWorldPoint(Vector2.Zero));
        var mid = camera.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.Equal(540 + 100, mid.X, 3);
        Assert.Equal(960 + 200, mid.Y, 3);

        BoxCollider2D At(string name, float z, bool enabled = true)
        {
            var go = world.Create(name);
            go.Transform.Position = new Vector3(1, 2, z);
            var c = go.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
            c.Enabled = enabled;
            return c;
        }
        // Seen from z = -10 the first three boxes are 10, 9.9 and 9.5 away. The closest is
        // disabled and the fourth lies behind the camera, so near wins.
        At("far", 0);
        At("near", -0.1f);
        At("nearest but off", -0.5f, enabled: false);
        At("behind camera", -20);

        var hit = Physics2D.RaycastFromScreen(camera, mid);
        Assert.Equal("near", hit?.GameObject.Name);
        // Pixel (5, 5) is about (-5.35, -9.55) in the world, outside the boxes, which cover x 0 to
        // 2 and y 1 to 3.
        Assert.Null(Physics2D.RaycastFromScreen(camera, new Vector2(5, 5)));
    }
}
