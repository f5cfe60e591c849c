/*
 * Tests how an animator moves between states: by parameter conditions, by exit time, or by both
 * together. Two builders make small controllers whose state names tell which transition won, and
 * AnimFixture puts a controller to work in a world whose host runs frames. Parameters take effect
 * when a frame runs, so a test sets them, runs frames and then reads the current state. Shown
 * gives the clip name, a # and the picture index; a picture lasts five host frames of 1/60 s, and
 * the expected indexes rest on that.
 */
namespace QuilloFarm.Engine.Tests.Animation;

public class TransitionTests
{
    /// <summary>The customer's animator: "status" 0–3 picks walk / walk with bag / back / bag.</summary>
    private static AnimatorController Customer()
    {
        // With no default given, status starts at 0, the index of walk. Walk is also the first
        // state added and so the one the animator starts in.
        var c = new AnimatorController("customer").AddInt("status");
        string[] states = ["walk", "walk_bag", "back", "bag"];
        for (var i = 0; i < states.Length; i++)
        {
            c.AddState(states[i], AnimFixture.Clip("npc1_" + states[i], 4));
            // Value i leads to the state at index i from whichever state is current, so the order
            // of the array gives status its meaning.
            c.AddAnyStateTransition(states[i]).When("status", AnimatorConditionMode.Equals, i);
        }
        return c;
    }

    /// <summary>The fountain's animator: int "status" picks the look, float "amount" the fill picture.</summary>
    private static AnimatorController Fountain()
    {
        var c = new AnimatorController("fountain").AddInt("status", 1).AddFloat("amount");
        for (var look = 1; look <= 3; look++)
        {
            // The ranges overlap at both joins, but their bounds are exclusive: 0 fails half's
            // "greater than 0" and lands in empty, 1 fails half's "less than 1" and lands in full.
            // Inside an overlap the order of this array decides.
            foreach (var (fill, min, max) in new[] { ("empty", -1f, 0.01f), ("half", 0f, 1f), ("full", 0.99f, 2f) })
            {
                var name = $"fountain{look}_{fill}";
                c.AddState(name, AnimFixture.Clip(name, 2));
                var t = c.AddAnyStateTransition(name)
                    .When("status", AnimatorConditionMode.Equals, look)
                    .When("amount", AnimatorConditionMode.Greater, min);
                // Goes on the same transition, so all three conditions must hold together; on a
                // transition of its own the upper bound would be an alternative to the lower one.
                t.When("amount", AnimatorConditionMode.Less, max);
            }
        }
        return c;
    }

    [Theory]
    [InlineData(0, "walk")]
    [InlineData(1, "walk_bag")]
    [InlineData(2, "back")]
    [InlineData(3, "bag")]
    [InlineData(-1, "walk")] // no state for it: the default stays
    public void Customer_status_picks_the_state_in_the_frame_it_is_set(int status, string expected)
    {
        var f = new AnimFixture(Customer());
        f.Host.Frames(2);
        f.Animator.SetInteger("status", status);
        Assert.Equal(status, f.Animator.GetInteger("status"));
        f.Host.Frame();
        Assert.Equal(expected, f.Animator.CurrentStateName);
        // The # closes the clip name: without it npc1_walk would also accept npc1_walk_bag.
        Assert.StartsWith("npc1_" + expected + "#", f.Shown);
    }

    [Fact]
    public void A_state_chosen_by_a_parameter_is_held_not_restarted_while_the_parameter_stays()
    {
        var f = new AnimFixture(Customer());
        f.Animator.SetInteger("status", 2);
        f.Host.Frames(12);
        // The state is entered in the first of the 12 frames and its time counts from there: 12 /
        // 5 = 2.4, so picture 2.
        Assert.Equal("npc1_back#2", f.Shown);
        f.Animator.SetInteger("status", 2);
        f.Host.Frames(3);
        // 15 frames in all give picture 3. Had setting the same value entered the state anew,
        // picture 0 would show after these 3 frames.
        Assert.Equal("npc1_back#3", f.Shown);
    }

    [Theory]
    [InlineData(1, 0f, "fountain1_empty")]
    [InlineData(1, 0.4f, "fountain1_half")]
    [InlineData(2, 0.4f, "fountain2_half")]
    [InlineData(2, 1f, "fountain2_full")]
    [InlineData(3, 1f, "fountain3_full")]
    [InlineData(3, 0.995f, "fountain3_half")] // in both ranges: the first transition listed that holds wins
    public void Fountain_look_and_fill_follow_status_and_amount(int status, float amount, string expected)
    {
        var f = new AnimFixture(Fountain());
        f.Animator.SetInteger("status", status);
        f.Animator.SetFloat("amount", amount);
        f.Host.Frame();
        Assert.Equal(expected, f.Animator.CurrentStateName);
    }

    [Fact]
    public void Parameters_chosen_while_paused_still_pick_the_state_but_its_clip_stands_still()
    {
        var f = new AnimFixture(Fountain());
        // Time scale 0 stops clip time but not the judging of conditions. Status is left at its
        // default of 1, hence the fountain1 states.
        f.World.Clock.TimeScale = 0;
        f.Animator.SetFloat("amount", 1f);
        f.Host.Frames(20);
        Assert.Equal("fountain1_full", f.Animator.CurrentStateName);
        Assert.Equal("fountain1_full#0", f.Shown);
    }

    /// <summary>
    /// Greater and Less exclude the threshold itself, which the fountain's ranges depend on.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.51f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.49f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void Condition_modes(AnimatorConditionMode mode, float threshold, float value, bool holds) =>
        Assert.Equal(holds, new AnimatorCondition("p", mode, threshold).Holds(value));

    [Fact]
    public void A_clip_with_exit_time_returns_to_idle_at_its_end_and_the_rest_of_the_step_goes_to_idle()
    {
        var c = new AnimatorController("quillo");
        var stand = c.AddState("stand", AnimFixture.Clip("stand", 4));
        // The event sits at 2, the end of a two-picture clip, so it is due in the very step that
        // leaves the state and must still fire.
        var pat = c.AddState("pat", AnimFixture.Clip("pat", 2, loop: false).WithEvent(2, "Mark", "pat"));
        pat.AddTransition(stand).WithExitTime();
        var f = new AnimFixture(c);
        var journal = f.Object.AddComponent<EventJournal>();

        f.Animator.Play("pat", fromStart: true);
        f.Host.Frames(9);
        Assert.Equal("pat#1", f.Shown);
        f.Host.Frame(); // 10/60 s: exactly the clip's end
        Assert.Equal("stand", f.Animator.CurrentStateName);
        Assert.Equal("stand#0", f.Shown);
        Assert.Equal(["10:Mark(pat)"], journal.Calls);

        // One long step of 0.25 s: the end event, then 0.0833 s of idle (its frame 1).
        f.Host.FrameSeconds = 0.25;
        f.Animator.Play("pat", fromStart: true);
        f.Host.Frame();
        Assert.Equal("stand", f.Animator.CurrentStateName);
        // Two pictures of 1/12 s make 1/6 s, so that much of the step belongs to pat, and the rest
        // is exactly one picture of stand.
        Assert.Equal(0.25 - 1 / 6.0, f.Animator.StateTime, 5);
        Assert.Equal("stand#1", f.Shown);
        // Just one entry is added: a step that runs past the clip's end must neither lose the
        // event nor fire it twice.
        Assert.Equal(["10:Mark(pat)", "11:Mark(pat)"], journal.Calls);
    }

    [Fact]
    public void Exit_time_with_a_condition_waits_for_both_and_looping_clips_count_passes()
    {
        var c = new AnimatorController("c").AddInt("go");
        var a = c.AddState("a", AnimFixture.Clip("a", 4));
        var b = c.AddState("b", AnimFixture.Clip("b", 4));
        // Exit time is counted in passes of the clip: 2 passes of 4 pictures at five frames each
        // are 40 frames.
        a.AddTransition(b).WithExitTime(2f).When("go", AnimatorConditionMode.Equals, 1);
        var f = new AnimFixture(c);
        f.Host.Frames(45); // past two passes (40 frames), condition false
        Assert.Equal("a", f.Animator.CurrentStateName);
        f.Animator.SetInteger("go", 1);
        // The exit time was reached five frames ago, so only the condition held the state and one
        // frame is enough.
        f.Host.Frame();
        Assert.Equal("b", f.Animator.CurrentStateName);

        // Starting over sets the passes back to zero. Since go is still 1, it is now the exit time
        // that holds the state.
        f.Animator.Play("a", fromStart: true);
        f.Host.Frames(39);
        Assert.Equal("a", f.Animator.CurrentStateName); // condition holds, two passes not yet played
        f.Host.Frame();
        Assert.Equal("b", f.Animator.CurrentStateName);
    }

    [Fact]
    public void A_cycle_of_empty_states_cannot_hang_the_frame()
    {
        var c = new AnimatorController("c");
        // A state without a clip has no length, so its exit time is reached at once and x and y
        // could hand over to each other endlessly within one step. The test asks only that the
        // frame returns; which of the two is current stays open.
        var x = c.AddState("x", null);
        var y = c.AddState("y", null);
        x.AddTransition(y).WithExitTime();
        y.AddTransition(x).WithExitTime();
        var f = new AnimFixture(c);
        f.Host.Frames(3);
        Assert.Contains(f.Animator.CurrentStateName, new[] { "x", "y" });
    }

    [Fact]
    public void Controller_building_rejects_faults_by_name()
    {
        var c = new AnimatorController("c").AddInt("status");
        c.AddState("a", null);
        Assert.Throws<ArgumentException>(() => c.AddState("a", null));
        Assert.Throws<ArgumentException>(() => c.AddInt("status"));
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition("nope"));
        // The message must quote the misspelt name, so that the faulty call can be found. The
        // transition to a is valid in itself; it is When that throws.
        Assert.Contains("'stauts'", Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition("a").When("stauts", AnimatorConditionMode.Equals, 1)).Message);
        var other = new AnimatorController("other");
        // The foreign state shares its name with one in c, so it has to be rejected for its owner
        // and not for its name.
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition(other.AddState("a", null)));
        // Position 2, the end of a two-picture clip, is allowed, as the pat clip shows; 3 is the
        // first one past it.
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimFixture.Clip("x", 2).WithEvent(3, "Hit"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", [], 0f));
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_wrong_names_or_types_change_nothing()
    {
        var f = new AnimFixture(Fountain());
        Assert.Equal(1, f.Animator.GetInteger("status"));
        // A setter of the other type is ignored rather than converted, and so is an unknown name.
        // Reading an unknown name gives 0 and no exception.
        f.Animator.SetFloat("status", 3f);
        f.Animator.SetInteger("amount", 1);
        f.Animator.SetInteger("stauts", 2);
        Assert.Equal(1, f.Animator.GetInteger("status"));
        Assert.Equal(0f, f.Animator.GetFloat("amount"));
        Assert.Equal(0, f.Animator.GetInteger("stauts"));
    }

    [Fact]
    public void Reenabling_resets_parameters_to_their_defaults()
    {
        var f = new AnimFixture(Customer());
        f.Animator.SetInteger("status", 3);
        f.Host.Frame();
        // No frame runs between here and the checks, so enabling itself must restore both the
        // parameters and the state.
        f.Object.SetActive(false);
        f.Object.SetActive(true);
        Assert.Equal(0, f.Animator.GetInteger("status"));
        Assert.Equal("walk", f.Animator.CurrentStateName);
    }
}
