/*
 * Checks that clips can be swapped under a running animator without touching its states. Body
 * builds the base controller, an AnimatorOverrideController wraps it, and replacements are keyed
 * by the name of the base clip, while Play goes on using state names. Replacements are set singly
 * through the indexer or as a set through GetOverrides and ApplyOverrides. A clip without a
 * replacement comes from the wrapped controller, which may itself be an override.
 */
namespace QuilloFarm.Engine.Tests.Animation;

public class OverrideTests
{
    // State names differ from the clip names they play, as in the character's set.
    private static AnimatorController Body()
    {
        var c = new AnimatorController("quillo");
        c.AddState("q3_ani_stand", AnimFixture.Clip("q3_ani_stand", 4));
        // The state begins with q_ and its clip with q3_, so a lookup that mixes up the two kinds
        // of name fails in these tests.
        c.AddState("q_ani_walk_left", AnimFixture.Clip("q3_ani_walk_left", 4));
        c.AddState("q_ani_walk_down", AnimFixture.Clip("q3_ani_walk_down", 4));
        return c;
    }

    [Fact]
    public void Clips_are_replaced_by_base_clip_name_and_the_states_keep_their_names()
    {
        var f = new AnimFixture(Body());
        var aoc = new AnimatorOverrideController(f.Animator.Controller!);
        f.Animator.Controller = aoc;
        // The set lists the base clips in the order their states were added, with a null value
        // where nothing replaces the clip.
        var clipOverrides = aoc.GetOverrides();
        Assert.Equal(["q3_ani_stand", "q3_ani_walk_left", "q3_ani_walk_down"], clipOverrides.Select(p => p.Key.Name));
        Assert.All(clipOverrides, p => Assert.Null(p.Value));

        clipOverrides["q3_ani_walk_left"] = AnimFixture.Clip("q2_ani_walk_left", 4);
        clipOverrides["q3_ani_stand"] = AnimFixture.Clip("q2_ani_stand", 4);
        Assert.Throws<KeyNotFoundException>(() => clipOverrides["q_ani_walk_left"] = AnimFixture.Clip("x", 1)); // a state name, not a clip name
        aoc.ApplyOverrides(clipOverrides);

        f.Animator.Play("q_ani_walk_left", fromStart: true);
        // Five steps reach clip frame 1, which shows that the replacement is really playing and
        // not just showing its first frame.
        f.Host.Frames(5);
        Assert.Equal("q_ani_walk_left", f.Animator.CurrentStateName);
        Assert.Equal("q2_ani_walk_left#1", f.Shown);
        f.Animator.Play("q_ani_walk_down", fromStart: true);
        Assert.Equal("q3_ani_walk_down#0", f.Shown); // not replaced
        Assert.Equal("q2_ani_walk_left", aoc.GetOverrides()["q3_ani_walk_left"]?.Name);
    }

    [Fact]
    public void Applying_a_new_skin_while_playing_keeps_the_state_time_and_parameters()
    {
        var c = Body().AddInt("status", 5);
        var f = new AnimFixture(c);
        // The value differs from the default of 5, so a reset of the parameters would be noticed
        // below.
        f.Animator.SetInteger("status", -1);
        f.Animator.Play("q_ani_walk_left");
        // Seven steps put the clip at 7 / 5 = 1.4, on frame 1. The two single steps further down
        // bring it to 1.6 and 1.8, so frame 1 has to stay through both swaps; a restart would show
        // frame 0.
        f.Host.Frames(7);

        var aoc = new AnimatorOverrideController(c);
        f.Animator.Controller = aoc; // same states underneath: nothing starts over
        Assert.Equal(-1, f.Animator.GetInteger("status"));
        aoc["q3_ani_walk_left"] = AnimFixture.Clip("q1_ani_walk_left", 4);
        Assert.Equal("q_ani_walk_left", f.Animator.CurrentStateName);
        f.Host.Frame();
        Assert.Equal("q1_ani_walk_left#1", f.Shown);

        aoc["q3_ani_walk_left"] = null; // back to the base clip
        f.Host.Frame();
        Assert.Equal("q3_ani_walk_left#1", f.Shown);

        // The new controller has no "status", so it reads as 0, neither the -1 that was set nor
        // the old default of 5.
        f.Animator.Controller = AnimFixture.Controller(AnimFixture.Clip("other", 2)); // another controller starts over
        Assert.Equal("other", f.Animator.CurrentStateName);
        Assert.Equal(0, f.Animator.GetInteger("status"));
    }

    [Fact]
    public void Two_animators_over_one_controller_keep_separate_clip_sets()
    {
        // Both wrappers stand on this one controller, so a replacement stored in it and not in the
        // wrapper would show up in the other animator.
        var shared = Body();
        var farm = new AnimFixture(new AnimatorOverrideController(shared));
        var shop = new AnimFixture(new AnimatorOverrideController(shared));
        ((AnimatorOverrideController)farm.Animator.Controller!)["q3_ani_stand"] = AnimFixture.Clip("q2_ani_stand", 4);
        ((AnimatorOverrideController)shop.Animator.Controller!)["q3_ani_stand"] = AnimFixture.Clip("q3b_ani_stand", 4);
        farm.Host.Frame();
        shop.Host.Frame();
        Assert.Equal("q2_ani_stand#0", farm.Shown);
        Assert.Equal("q3b_ani_stand#0", shop.Shown);
    }

    [Fact]
    public void An_override_of_an_override_falls_back_to_the_inner_set()
    {
        // Lookup goes from outer to inner to base: outer doesn't replace the stand clip, so
        // inner's version is shown.
        var inner = new AnimatorOverrideController(Body());
        inner["q3_ani_stand"] = AnimFixture.Clip("inner_stand", 4);
        var outer = new AnimatorOverrideController(inner);
        outer["q3_ani_walk_left"] = AnimFixture.Clip("outer_walk", 4);
        var f = new AnimFixture(outer);
        // No frame has run yet: the default state's first sprite is shown as soon as the animator
        // is set up.
        Assert.Equal("inner_stand#0", f.Shown);
        f.Animator.Play("q_ani_walk_left");
        Assert.Equal("outer_walk#0", f.Shown);
    }
}
