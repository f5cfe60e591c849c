/*
 * Checks which sprite an animator shows as time passes and what makes it restart, go on or stand
 * still. Most tests build an AnimFixture with small clips, run a number of host frames at 60 per
 * second and read the shown sprite's name, such as "walk#2". At 12 clip frames per second the
 * sprite index is the step count divided by 5, rounded down, then wrapped or held at the end. Play
 * shows the new state's first sprite at once; later sprites need host frames.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Animation;

public class PlaybackTests
{
    // 4 frames at 12 fps: a frame lasts exactly 5 game frames at 60 fps, one pass 20.
    [Theory]
    [InlineData(true, 0, "walk#0")]
    [InlineData(true, 4, "walk#0")]
    [InlineData(true, 5, "walk#1")] // 5/60 s lands exactly on frame 1
    [InlineData(true, 19, "walk#3")]
    [InlineData(true, 20, "walk#0")] // loops
    [InlineData(true, 47, "walk#1")]
    [InlineData(false, 19, "walk#3")]
    [InlineData(false, 20, "walk#3")] // holds the last frame
    [InlineData(false, 200, "walk#3")]
    public void Frame_shown_follows_game_time(bool loop, int frames, string expected)
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("walk", 4, loop: loop)));
        f.Animator.Play("walk", fromStart: true);
        f.Host.Frames(frames);
        Assert.Equal(expected, f.Shown);
        // NormalizedTime counts passes and isn't wrapped or clamped: 47 steps give 2.35, and 200
        // steps of a clip that doesn't loop still give 10.
        Assert.Equal(frames / 20f, f.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void Play_from_start_restarts_and_play_without_it_continues_only_the_same_state()
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("walk", 4), AnimFixture.Clip("stand", 4)));
        Assert.Equal("walk", f.Animator.CurrentStateName); // the default state plays from the start
        // Twelve steps are 2.4 clip frames. Three more make 15, exactly frame 3, where a restart
        // would still show frame 0.
        f.Host.Frames(12);
        Assert.Equal("walk#2", f.Shown);

        Assert.True(f.Animator.Play("walk"));
        f.Host.Frames(3);
        Assert.Equal("walk#3", f.Shown); // went on: 15 frames in

        f.Animator.Play("walk", fromStart: true);
        Assert.Equal("walk#0", f.Shown); // shown at once, before the next step
        f.Host.Frames(5);
        Assert.Equal("walk#1", f.Shown);

        // Without fromStart a different state still begins at its first frame; the option matters
        // when the state is already playing.
        f.Animator.Play("stand");
        Assert.True(f.Animator.IsPlaying("stand"));
        Assert.False(f.Animator.IsPlaying("walk"));
        Assert.Equal("stand#0", f.Shown);
    }

    [Fact]
    public void Unknown_state_is_refused_with_one_warning_and_the_current_state_goes_on()
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("walk", 4)));
        var log = new RecordingLog();
        f.World.Services.Set<ILog>(log);
        f.Host.Frames(5);

        // The refused call asks for a restart, yet "walk" must stay on the frame 1 it reached
        // after five steps. The second call repeats the name and must add no second warning.
        Assert.False(f.Animator.Play("wlak", fromStart: true));
        Assert.False(f.Animator.Play("wlak"));
        Assert.Equal("walk", f.Animator.CurrentStateName);
        Assert.Equal("walk#1", f.Shown);
        var warning = Assert.Single(log.MessagesOf(LogKind.Warning));
        Assert.Contains("'wlak'", warning);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 1f, "walk#2")]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 1f, "walk#0")] // paused game freezes it
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0f, "walk#0")] // speed 0 freezes it
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 1f, "walk#1")]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 2f, "walk#0")] // 20 frames of 4 at double speed: two whole passes
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 1f, "walk#2")]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0f, "walk#0")]
    public void Time_scale_speed_and_update_mode_decide_how_far_the_clip_moves(AnimatorUpdateMode mode, float timeScale, float speed, string expected)
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("walk", 4)));
        f.Animator.UpdateMode = mode;
        f.Animator.Speed = speed;
        f.World.Clock.TimeScale = timeScale;
        // Ten steps at normal pace end on clip frame 2, and at half time scale on frame 1. Double
        // speed gets 20 steps, 8 clip frames, to end exactly at a pass boundary. UnscaledTime
        // ignores the time scale but still obeys Speed.
        f.Host.Frames(speed == 2f ? 20 : 10);
        Assert.Equal(expected, f.Shown);
    }

    [Fact]
    public void Speed_zero_holds_the_frame_and_one_resumes_from_it()
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("walk", 4)));
        // Seven steps leave the clip at 1.4. After the hold three more make ten, exactly frame 2;
        // had the 30 held steps counted, it would be at step 40 and back on frame 0.
        f.Host.Frames(7);
        f.Animator.Speed = 0;
        f.Host.Frames(30);
        Assert.Equal("walk#1", f.Shown);
        f.Animator.Speed = 1;
        f.Host.Frames(3);
        Assert.Equal("walk#2", f.Shown);
    }

    [Fact]
    public void State_speed_multiplies_the_animator_speed()
    {
        var c = new AnimatorController("c");
        c.AddState("fast", AnimFixture.Clip("fast", 4), speed: 2f);
        var f = new AnimFixture(c);
        f.Animator.Speed = 0.5f;
        // The speeds multiply, 2 * 0.5 = 1, so five steps reach frame 1 just as at normal speed.
        f.Host.Frames(5);
        Assert.Equal("fast#1", f.Shown);
    }

    [Fact]
    public void Inactive_object_stands_still_and_comes_back_in_the_default_state_unless_kept()
    {
        var f = new AnimFixture(AnimFixture.Controller(AnimFixture.Clip("stand", 4), AnimFixture.Clip("walk", 4)));
        f.Animator.KeepStateOnDisable = true;
        f.Animator.Play("walk");
        f.Host.Frames(7);
        f.Object.SetActive(false);
        // Time must not pass while the object is off: the state time stays at 7/60 s, where 17
        // steps would show frame 3.
        f.Host.Frames(10);
        f.Object.SetActive(true);
        Assert.Equal("walk", f.Animator.CurrentStateName);
        Assert.Equal(7 / 60.0, f.Animator.StateTime, 6);
        Assert.Equal("walk#1", f.Shown);

        // Now switching the object off and on drops "walk" and its time, and the first state added
        // starts again.
        f.Animator.KeepStateOnDisable = false;
        f.Object.SetActive(false);
        f.Object.SetActive(true);
        Assert.Equal("stand", f.Animator.CurrentStateName);
        Assert.Equal("stand#0", f.Shown);
    }

    /// <summary>Plays a state whenever its object is enabled, as the upgrade effect does.</summary>
    private sealed class PlayOnEnable : Component
    {
        /// <summary>
        /// The hook may run on an object that has no animator, in which case nothing is played.
        /// </summary>
        protected internal override void OnEnable() => GameObject.GetComponent<Animator>()?.Play("eft3", fromStart: true);
    }

    [Fact]
    public void A_state_played_by_an_enable_hook_listed_before_the_animator_is_kept()
    {
        var (world, host) = Core.Worlds.New();
        var go = world.Create("effect");
        // The object is built while inactive, so the enable hooks first run together, with the
        // components complete and the player's hook ahead of the animator's.
        go.SetActive(false);
        go.AddComponent<PlayOnEnable>();
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent(new Animator { Controller = AnimFixture.Controller(AnimFixture.Clip("idle", 2), AnimFixture.Clip("eft3", 4)) });
        // The second round enables the object again after a disable, when the animator would
        // otherwise go back to its default "idle". In both rounds five steps must show frame 1 of
        // the state the hook played.
        for (var round = 0; round < 2; round++)
        {
            go.SetActive(true);
            host.Frames(5);
            Assert.Equal("eft3", animator.CurrentStateName);
            Assert.Equal("eft3#1", renderer.Sprite?.Name);
            go.SetActive(false);
        }
    }

    [Fact]
    public void Frames_go_to_a_given_target_instead_of_the_renderer_and_a_null_frame_shows_nothing()
    {
        // The first frame is borrowed from a helper clip, so its sprite is named "a#0"; the second
        // is null and lasts five steps like any other.
        var clip = new AnimationClip("blink", [AnimFixture.Clip("a", 1).Frames[0], null], 12f);
        var f = new AnimFixture(AnimFixture.Controller(clip));
        var slot = new ImageSlot();
        // The renderer already shows a frame from when the fixture was set up. Clearing it first
        // lets the last check prove that nothing was written there once Target was set.
        f.Renderer.Sprite = null;
        f.Animator.Target = slot;
        f.Animator.Play("blink", fromStart: true);
        Assert.Equal("a#0", slot.Sprite?.Name);
        f.Host.Frames(5);
        Assert.Null(slot.Sprite);
        Assert.Null(f.Renderer.Sprite);
    }

    [Fact]
    public void Body_and_sunglasses_play_the_same_state_in_step()
    {
        var body = AnimFixture.Controller(AnimFixture.Clip("q3_ani_pat", 6), AnimFixture.Clip("q3_ani_stand", 4));
        var glasses = AnimFixture.Controller(AnimFixture.Clip("q3_ani_pat", 6), AnimFixture.Clip("q3_ani_stand", 4));
        var f = new AnimFixture(body);
        var sun = f.World.Create("sunglasses", f.Object.Transform);
        var sunRenderer = sun.AddComponent<SpriteRenderer>();
        var sunAnim = sun.AddComponent(new Animator { Controller = glasses });
        // Three frames run in another state first, so the call below has to start both animators
        // afresh from a time that isn't zero.
        f.Host.Frames(3);

        foreach (var a in new[] { f.Animator, sunAnim }) a.Play("q3_ani_stand", fromStart: true);
        // Both restarted between the same two frames and take the same steps, so their state times
        // must be exactly equal; 11 steps are 2.2 clip frames, sprite 2.
        f.Host.Frames(11);
        Assert.Equal("q3_ani_stand#2", f.Shown);
        Assert.Equal("q3_ani_stand#2", sunRenderer.Sprite?.Name);
        Assert.Equal(f.Animator.StateTime, sunAnim.StateTime);
    }
}
