/*
 * Steps a small world frame by frame to check the farm's background motion: clouds, birds,
 * one-shot effects and scrolling textures. A test creates a game object, adds one controller with
 * its public fields set, lets the host run frames and reads the transform, speed or active flag.
 * Expected values depend on frame length, so tests count frames exactly where motion is fixed and
 * use time ranges where the wait is random.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class AmbientTests
{
    [Fact]
    public void A_cloud_leaving_the_left_edge_comes_back_at_the_right_at_the_same_height()
    {
        using var t = new TestWorld();
        var go = t.World.Create("Cloud");
        go.Transform.LocalPosition = new Vector3(-7.3f, 2.5f, 1);
        var cloud = go.AddComponent(new CloudCtrl { speed = 0.2f });
        t.Host.Frame(); // starts at half speed: 0.1 a frame
        Assert.Equal(0.1f, cloud.speed, 5);
        t.Host.Frames(2);
        // On the frame it wraps, the cloud stands exactly on the edge; the next frame takes the
        // first 0.1 off.
        Assert.Equal(new Vector3(CloudCtrl.Edge, 2.5f, 1), go.Transform.LocalPosition);
        t.Host.Frame();
        Assert.Equal(CloudCtrl.Edge - 0.1f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_bird_past_its_limit_goes_back_to_its_start_and_waits_before_flying_again()
    {
        using var t = new TestWorld();
        var go = t.World.Create("Bird");
        go.Transform.LocalPosition = new Vector3(-7f, 6, 0);
        var picture = t.World.Create("Picture", go.Transform);
        var bird = go.AddComponent(new BirdCtrl { srTr = picture.Transform, xMax = -0.25f, yMax = 0.01f });
        // The wait before flying is between one and five seconds, so the limit of 360 frames
        // leaves room beyond the longest; the 0.05 below absorbs frame rounding.
        t.Host.RunUntil(() => bird.speedX != 0, 60 * 6, "the bird to set off");
        Assert.InRange(t.World.Clock.Time, 1 - 0.05, 5 + 0.05);

        // −7.25, −7.5, then past the limit: back to the start.
        t.Host.Frames(3);
        Assert.Equal(new Vector3(-7f, 6, 0), go.Transform.LocalPosition);
        // The picture is a child with its own offset, so it has to be reset along with the bird.
        Assert.Equal(Vector3.Zero, picture.Transform.LocalPosition);
        Assert.Equal(0, bird.speedX);
        t.Host.Frames(55); // at least a second before it flies again
        Assert.Equal(-7f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_bird_sets_off_again_after_every_crossing_and_after_being_switched_off_and_on_with_one_routine()
    {
        using var t = new TestWorld();
        var go = t.World.Create("Bird");
        go.Transform.LocalPosition = new Vector3(-7f, 6, 0);
        var bird = go.AddComponent(new BirdCtrl { xMax = -0.25f, yMax = 0.01f });
        t.Host.Frame();
        // Counted once the bird's routine is running. A routine left behind by a crossing or by
        // the off and on switch would raise the count checked in the loop.
        var routines = t.World.Routines.Count;
        for (var crossing = 0; crossing < 4; crossing++)
        {
            if (crossing == 2)
            {
                go.SetActive(false);
                go.SetActive(true);
            }
            // Taken while the bird is back at its start, so the difference below is the length of
            // this wait alone.
            var putBack = t.World.Clock.Time;
            t.Host.RunUntil(() => bird.speedX != 0, 60 * 6, "the bird to set off");
            Assert.InRange(t.World.Clock.Time - putBack, 1 - 0.05, 5 + 0.05);
            Assert.Equal(routines, t.World.Routines.Count);
            t.Host.RunUntil(() => bird.speedX == 0, 10, "the bird to cross");
            Assert.Equal(-7f, go.Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void An_effect_plays_its_loops_then_switches_off_and_counts_again_when_shown()
    {
        using var t = new TestWorld();
        var go = t.World.Create("Splash");
        var effect = go.AddComponent(new EffectAniCtrl { loopCount = 3 });
        effect.EndAnimation();
        effect.EndAnimation();
        Assert.True(go.ActiveSelf);
        // The third call reaches `loopCount` and hides the object; showing it again sets `cnt` to
        // 0, so one more call is not enough to hide it.
        effect.EndAnimation();
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        Assert.Equal(0, effect.cnt);
        effect.EndAnimation();
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_burst_plays_from_its_start_each_time_and_goes_back_to_the_pool_at_its_end()
    {
        using var t = new TestWorld();
        // Frame 9 at 20 frames a second starts at 0.45 s. At 60 host frames a second that is 27
        // frames, so the burst is still shown after 25 and gone after 35.
        var clip = new AnimationClip("eft3", new Sprite?[10], 20, loop: false).WithEvent(9, "AnimationEnd");
        var controller = new AnimatorController("eft3");
        controller.AddState("eft3", clip);
        var go = t.World.Create("Burst");
        var anim = go.AddComponent(new Animator { Controller = controller });
        go.AddComponent(new UpgradeEffectCtrl { anim = anim });
        t.Host.Frames(25); // its end is frame 9 of 20 a second
        Assert.True(go.ActiveSelf);
        t.Host.Frames(10);
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        // Without a rewind the clip would still stand at its end when the pooled object is shown
        // again.
        Assert.Equal(0, anim.CurrentFrame);
        t.Host.Frames(35);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_scrolling_texture_moves_by_time_on_each_axis_it_has_a_speed_for()
    {
        using var t = new TestWorld();
        t.Host.FrameSeconds = 0.25;
        var go = t.World.Create("Water");
        var sr = go.AddComponent<SpriteRenderer>();
        go.AddComponent(new ScrollTextureCtrl { speedX = 0.5f, speedY = 0 });
        t.Host.Frames(3);
        // Three frames of 0.25 s at 0.5 a second give 0.375; the axis with speed 0 does not move.
        Assert.Equal(new Vector2(0.375f, 0), sr.UvOffset);
    }
}
