/*
 * Checks when tweens step within a frame and how delay, loops, time scales and speed turn elapsed
 * time into a value. Tweens step after Update and before LateUpdate; one made in Update still gets
 * that frame's step, while one made in a tween callback waits for the next. Most tests drive the
 * single value of a TweenWorld and read its completion and update counts, and a nested component
 * looks at that value from inside the frame.
 */
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Tweens;

// Frames are 0.25 s and the ease linear, so values land on exact quarters.
public class TweenTimingTests
{
    /// <summary>
    /// Runs an action in its first Update only and notes in each LateUpdate the value it finds. Tw
    /// must be set before the first frame, as LateUpdate reads it unchecked. The start of -1 is a
    /// value the tween does not produce, so it tells "not yet run" from a tween still at 0.
    /// </summary>
    private sealed class TweenInUpdate : Component
    {
        public Action? OnFirstUpdate;
        public float SeenInLateUpdate = -1;
        public TweenWorld Tw = null!;

        protected internal override void Update()
        {
            OnFirstUpdate?.Invoke();
            OnFirstUpdate = null;
        }

        protected internal override void LateUpdate() => SeenInLateUpdate = Tw.Value;
    }

    [Fact]
    public void A_zero_length_tween_completes_at_the_next_tween_step_not_at_once()
    {
        var tw = new TweenWorld();
        var tween = tw.ValueTo(5f, 0f);
        // Even with no length, nothing is written and no callback runs inside the call that makes
        // the tween. The caller can thus still chain settings onto it.
        Assert.Equal((0f, 0, true), (tw.Value, tw.Completions, tween.IsActive));
        tw.Frames(1);
        Assert.Equal((5f, 1, true), (tw.Value, tw.Completions, tween.IsComplete));
        tw.Frames(3);
        Assert.Equal(1, tw.Completions);
    }

    [Fact]
    public void A_zero_length_tween_made_in_an_update_is_done_before_that_frames_late_update()
    {
        var tw = new TweenWorld();
        var probe = tw.World.Create("p").AddComponent<TweenInUpdate>();
        probe.Tw = tw;
        probe.OnFirstUpdate = () => tw.ValueTo(5f, 0f);
        tw.Frames(1);
        Assert.Equal((5f, 1), (probe.SeenInLateUpdate, tw.Completions));
    }

    [Fact]
    public void A_tween_made_by_a_tween_callback_first_steps_in_the_next_frame()
    {
        var tw = new TweenWorld();
        var followUpDone = false;
        // The inner tween drives nothing; only its completion matters. Having no length, it would
        // finish within the first frame if it were stepped in the frame that made it.
        tw.ValueTo(1f, 0f).OnComplete(() => tw.Runner.To(() => 0f, _ => { }, 1f, 0f).OnComplete(() => followUpDone = true));
        tw.Frames(1);
        Assert.False(followUpDone);
        tw.Frames(1);
        Assert.True(followUpDone);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void A_routine_waiting_for_a_tween_goes_on_the_frame_after_it_ends(bool killAtFrameOne, long resumedAt)
    {
        var tw = new TweenWorld();
        var host = tw.World.Create("host").AddComponent<Core.RoutineHost>();
        var tween = tw.ValueTo(1f, 0.5f);
        // Stays at -1 if the routine does not resume, which no expected frame number matches.
        long resumed = -1;
        System.Collections.IEnumerator Waiting()
        {
            yield return tween.WaitForEnd();
            resumed = tw.World.Clock.FrameCount;
        }
        host.StartRoutine(Waiting());
        tw.Frames(1);
        // Left alone, the tween ends in frame 2 and the routine resumes in frame 3. Killed after
        // frame 1, it lets the routine go on in frame 2, so a kill counts as an end and the wait
        // does not hang.
        if (killAtFrameOne) tween.Kill();
        tw.Frames(4);
        Assert.Equal(resumedAt, resumed);
    }

    // columns: loops, loop type, frames run (0.25 s each, 1-s legs), value expected, still running, legs completed
    public static TheoryData<int, LoopType, int, float, bool, long> LoopCases => new()
    {
        { 1, LoopType.Restart, 2, 0.5f, true, 0 },
        { 1, LoopType.Restart, 4, 1f, false, 1 },
        { 1, LoopType.Yoyo, 4, 1f, false, 1 },
        { 2, LoopType.Yoyo, 4, 1f, true, 1 },      // out and turning back
        { 2, LoopType.Yoyo, 5, 0.75f, true, 1 },
        { 2, LoopType.Yoyo, 8, 0f, false, 2 },     // one round trip = 2 loops, ends at the start
        { 3, LoopType.Yoyo, 8, 0f, true, 2 },
        { 3, LoopType.Yoyo, 12, 1f, false, 3 },    // odd count ends at the end
        { 10, LoopType.Yoyo, 40, 0f, false, 10 },
        { 2, LoopType.Restart, 5, 0.25f, true, 1 },
        { 2, LoopType.Restart, 8, 1f, false, 2 },
        { -1, LoopType.Yoyo, 102, 0.5f, true, 25 },
        { -1, LoopType.Restart, 101, 0.25f, true, 25 },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_count_legs_and_yoyo_legs_alternate(int loops, LoopType type, int frames, float value, bool running, long legs)
    {
        var tw = new TweenWorld();
        var tween = tw.ValueTo(1f, 1f).SetLoops(loops, type);
        // Four frames make a leg and the rest is quarters of the next one. For the endless yoyo,
        // 102 frames are 25 legs and 2 frames; the 26th leg runs back from 1, so the value is 0.5.
        tw.Frames(frames);
        Assert.Equal(value, tw.Value, 1e-4f);
        Assert.Equal(running, tween.IsActive);
        Assert.Equal(legs, tween.CompletedLoops);
        // Completion is reported once for the whole tween and not per leg, so an endless one
        // reports none.
        Assert.Equal(running ? 0 : 1, tw.Completions);
    }

    [Fact]
    public void A_yoyo_leg_back_mirrors_the_way_out_in_time()
    {
        var tw = new TweenWorld();
        tw.ValueTo(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        tw.Frames(1);
        var out25 = tw.Value;
        tw.Frames(6); // 1.75 s: a quarter of the way before the end of the leg back
        // The way back replays the eased curve in reverse: with a quarter of the leg left, the
        // value is 0.25 squared, 0.0625. Easing the leg back afresh would give 1 - 0.75 * 0.75 =
        // 0.4375 here.
        Assert.Equal(out25, tw.Value, 1e-5f);
        Assert.Equal(0.0625f, out25, 1e-5f);
    }

    // columns: clock time scale, real time, tween time scale, value after 2 frames (0.5 s real)
    [Theory]
    [InlineData(1f, false, 1f, 0.5f)]
    [InlineData(0f, false, 1f, 0f)]      // game time stopped: stalls
    [InlineData(0f, true, 1f, 0.5f)]     // real time ignores the clock's scale
    [InlineData(0.5f, false, 1f, 0.25f)]
    [InlineData(1f, false, 0f, 0f)]      // per-tween pause
    [InlineData(1f, false, 2f, 1f)]
    [InlineData(0f, true, 0.5f, 0.25f)]
    public void Time_modes_and_scales(float clockScale, bool realTime, float tweenScale, float expected)
    {
        var tw = new TweenWorld();
        tw.World.Clock.TimeScale = clockScale;
        tw.ValueTo(1f, 1f).SetRealTime(realTime).SetTimeScale(tweenScale);
        // The value is 0.5 s times the tween's own scale, and times the clock's scale unless the
        // tween runs in real time. The last row gives 0.5 * 0.5 = 0.25, although the clock stands
        // still.
        tw.Frames(2);
        Assert.Equal(expected, tw.Value, 1e-5f);
    }

    [Fact]
    public void A_paused_tween_resumes_where_it_stopped_when_its_scale_returns()
    {
        var tw = new TweenWorld();
        var tween = tw.ValueTo(1f, 1f);
        tw.Frames(1);
        // Unlike the settings that shape the start, the time scale may change while the tween
        // runs. The ten frames at zero add no time, so the next one goes on from 0.25.
        tween.TimeScale = 0f;
        tw.Frames(10);
        Assert.Equal(0.25f, tw.Value, 1e-5f);
        tween.TimeScale = 1f;
        tw.Frames(1);
        Assert.Equal(0.5f, tw.Value, 1e-5f);
    }

    [Fact]
    public void The_ignore_time_scale_switch_applies_to_tweens_made_while_it_is_on()
    {
        var tw = new TweenWorld();
        float before = 0, during = 0, after = 0;
        tw.Runner.To(() => before, v => before = v, 1f, 1f);
        tw.Runner.DefaultIgnoreTimeScale = true;
        var realTime = tw.Runner.To(() => during, v => during = v, 1f, 1f);
        tw.Runner.DefaultIgnoreTimeScale = false;
        tw.Runner.To(() => after, v => after = v, 1f, 1f);
        // The clock stops only after all three tweens are made. Only the one made while the switch
        // was on still moves, so the mode is settled at creation and later changes of the switch
        // do not reach it.
        tw.World.Clock.TimeScale = 0f;
        tw.Frames(2);
        Assert.True(realTime.IsRealTime);
        Assert.Equal((0f, 0.5f, 0f), (before, during, after));
    }

    [Fact]
    public void A_delay_waits_then_starts_from_the_value_at_that_moment_and_carries_the_remainder()
    {
        var tw = new TweenWorld();
        tw.ValueTo(2f, 1f).SetDelay(0.6f);
        tw.Frames(2);
        // The update callback stays silent while the delay runs; 0.5 s of the 0.6 s have passed.
        Assert.Equal(0, tw.Updates);
        tw.Value = 1f; // changed during the delay: the tween starts from here
        tw.Frames(1);  // 0.75 s: 0.15 s into the tween
        Assert.Equal(1f + 0.15f, tw.Value, 1e-4f);
        tw.Frames(4);
        Assert.Equal((2f, 1), (tw.Value, tw.Completions));
    }

    [Fact]
    public void A_delay_counts_in_the_tweens_time_mode()
    {
        var tw = new TweenWorld();
        tw.World.Clock.TimeScale = 0f;
        var scaled = tw.ValueTo(1f, 0f).SetDelay(0.25f);
        float real = 0;
        tw.Runner.To(() => real, v => real = v, 1f, 0f).SetDelay(0.25f).SetRealTime();
        // The frame is exactly as long as the delay, so the real-time tween starts and ends within
        // this one step. The scaled one gets no time at all and keeps waiting.
        tw.Frames(1);
        Assert.True(scaled.IsActive);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void A_speed_based_tween_takes_distance_over_speed_from_its_start_value()
    {
        var tw = new TweenWorld();
        tw.Value = 1f;
        var tween = tw.ValueTo(4f, 2f).SetSpeedBased(); // 3 units at 2 per second
        tw.Frames(1);
        // The length is 3 units / 2 per second = 1.5 s. The value below is also 1.5, but by
        // another sum: start 1 plus 2 * 0.25.
        Assert.Equal(1.5f, tween.Duration, 1e-5f);
        Assert.Equal(1.5f, tw.Value, 1e-4f);
        tw.Frames(5);
        Assert.Equal((4f, 1), (tw.Value, tw.Completions));
    }

    [Fact]
    public void Settings_that_shape_the_start_are_refused_once_started_and_bad_numbers_are_refused_at_once()
    {
        var tw = new TweenWorld();
        var tween = tw.ValueTo(1f, 1f);
        // One step is enough for the tween to count as started, after which its delay, start value
        // and relative mode are locked.
        tw.Frames(1);
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.From(0f));
        Assert.Throws<InvalidOperationException>(() => tween.SetRelative());
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.ValueTo(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.ValueTo(1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.ValueTo(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.ValueTo(1f, 1f).SetTimeScale(-1f));
        // A speed-based tween reads its duration as units per second, and at speed 0 it would not
        // arrive. Zero is a valid duration in itself, so the refusal comes from SetSpeedBased and
        // not from making the tween.
        Assert.Throws<InvalidOperationException>(() => tw.ValueTo(1f, 0f).SetSpeedBased());
    }
}
