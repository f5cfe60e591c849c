/*
 * Tests how routines wait, nest, stop and are run again. Most checks start Worlds.Counting on a
 * RoutineHost, run a set number of frames and compare Steps, which rises by one for each wait
 * completed. StartRoutine runs a routine up to its first wait within the call, and frames carry it
 * on from there, so a test can check what happened before the first frame.
 */
using System.Collections;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Core;

public class RoutineTests
{
    // frame length 0.1 s; columns: wait, time scale, frames run, steps expected
    public static TheoryData<string, float, int, int> Waits => new()
    {
        { "frame", 1f, 3, 3 },
        { "frame", 0f, 3, 3 },
        { "seconds 0.25", 1f, 2, 0 },
        { "seconds 0.25", 1f, 3, 1 },
        { "seconds 0.25", 0f, 30, 0 },
        { "seconds 0", 1f, 1, 1 },
        { "realtime 0.25", 0f, 3, 1 },
        { "realtime 0.25", 0f, 2, 0 },
        { "endofframe", 0f, 2, 2 },
    };

    /// <summary>
    /// A timed wait ends on the first frame that reaches its time: 0.25 s is not over after two
    /// frames of 0.1 s but is after three. Scaled seconds stand still at time scale 0, whereas the
    /// frame, realtime and end-of-frame waits go on. Zero seconds still takes one frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_by_their_own_clock(string wait, float timeScale, int frames, int expectedSteps)
    {
        var (world, host) = Worlds.New();
        host.FrameSeconds = 0.1;
        world.Clock.TimeScale = timeScale;
        var h = world.Create("h").AddComponent<RoutineHost>();
        // The slices skip "seconds " with 8 characters and "realtime " with 9, and the invariant
        // culture keeps "0.25" readable on machines with a decimal comma.
        object? w = wait switch
        {
            "frame" => null,
            "endofframe" => WaitForEndOfFrame.Instance,
            _ when wait.StartsWith("seconds", StringComparison.Ordinal) => new WaitForSeconds(float.Parse(wait[8..], System.Globalization.CultureInfo.InvariantCulture)),
            _ => new WaitForSecondsRealtime(float.Parse(wait[9..], System.Globalization.CultureInfo.InvariantCulture)),
        };
        h.StartRoutine(Worlds.Counting(h, w, 100));
        host.Frames(frames);
        Assert.Equal(expectedSteps, h.Steps);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_nested_ones_are_awaited()
    {
        var (world, host) = Worlds.New();
        var h = world.Create("h").AddComponent<RoutineHost>();
        var trace = new List<string>();
        IEnumerator Innermost()
        {
            trace.Add("innermost");
            yield return null;
        }
        IEnumerator Inner()
        {
            trace.Add("inner");
            yield return null;
            yield return Innermost();
            trace.Add("inner done");
        }
        IEnumerator Outer()
        {
            trace.Add("outer");
            // A yielded enumerator is run as a nested routine, and its first part runs at once as
            // well. That is why "inner" is in the trace before any frame has run.
            yield return Inner();
            trace.Add("after inner");
            var other = h.StartRoutine(Worlds.Counting(h, null, 2));
            // A routine started on its own can be awaited by its handle too. It ends after two
            // steps, so the last trace entry must read 2.
            yield return other;
            trace.Add($"after other {h.Steps}");
        }
        var r = h.StartRoutine(Outer());
        Assert.Equal(["outer", "inner"], trace);
        host.Frames(5);
        Assert.Equal(["outer", "inner", "innermost", "inner done", "after inner", "after other 2"], trace);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_kept_wait_set_anew_before_each_yield_waits_the_time_it_had_when_yielded()
    {
        var (world, host) = Worlds.New();
        host.FrameSeconds = 0.1;
        var h = world.Create("h").AddComponent<RoutineHost>();
        var resumed = new List<long>();
        var wait = new WaitForSeconds(0);
        IEnumerator Pauses()
        {
            foreach (var seconds in new[] { 0.25f, 0.05f, 0.45f })
            {
                // One wait object serves all three pauses. At 0.1 s a frame they take 3, 1 and 5
                // frames, so the routine resumes at start + 3, + 4 and + 9.
                wait.Seconds = seconds;
                yield return wait;
                resumed.Add(world.Clock.FrameCount);
            }
        }
        var start = world.Clock.FrameCount;
        h.StartRoutine(Pauses());
        // Changed while it is being waited on, the wait keeps the time it was yielded with.
        host.Frame();
        // If the running wait read this value, it would last 100 frames and nothing would resume
        // within the 13 frames run here.
        wait.Seconds = 10;
        host.Frames(12);
        Assert.Equal([start + 3, start + 4, start + 9], resumed);
    }

    [Fact]
    public void Wait_until_polls_once_per_frame_and_stop_by_handle_ends_only_that_routine()
    {
        var (world, host) = Worlds.New();
        var h = world.Create("h").AddComponent<RoutineHost>();
        var flag = false;
        var polls = 0;
        var done = false;
        IEnumerator Waiter()
        {
            // Three polls in three frames also show that the condition is not asked when the
            // routine is started, which would make it four.
            yield return new WaitUntil(() => { polls++; return flag; });
            done = true;
        }
        h.StartRoutine(Waiter());
        var counter = h.StartRoutine(Worlds.Counting(h, null, 100));
        host.Frames(3);
        Assert.Equal(3, polls);
        flag = true;
        // Stopped between frames, the counter must not get another step, while the waiter beside
        // it still finishes in the next frame.
        h.StopRoutine(counter);
        var steps = h.Steps;
        host.Frame();
        Assert.True(done);
        Assert.Equal(steps, h.Steps);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing_and_is_reported()
    {
        // An error is expected here, so the world is bare and collects it; the handler from
        // Worlds.New would throw.
        var world = new World();
        var errors = new List<Exception>();
        world.ExceptionCaught += errors.Add;
        var go = world.Create("off");
        var h = go.AddComponent<RoutineHost>();
        go.SetActive(false);
        // The caller still gets a routine, one that is already done, so code that checks or awaits
        // the handle needs no null case.
        var r = h.StartRoutine(Worlds.Counting(h, null, 1));
        world.RunFrame(0.1);
        Assert.True(r.IsDone);
        Assert.Equal(0, h.Steps);
        Assert.Single(errors);
    }

    // Whether taken over or not, the routine started is stepped once a frame, and one not taken over is left as it was.
    [Theory]
    [InlineData("stopped this frame", true)]
    [InlineData("ran to its end", true)]
    [InlineData("running", false)]
    [InlineData("of another component", false)]
    public void Only_an_ended_routine_of_the_same_component_is_run_again(string kept, bool takenOver)
    {
        var (world, host) = Worlds.New();
        var h = world.Create("h").AddComponent<RoutineHost>();
        var other = world.Create("other").AddComponent<RoutineHost>();
        // Counting raises h.Steps whichever component runs it. With one step the routine is over
        // within the two frames below; with 100 it is still going.
        var old = (kept == "of another component" ? other : h).StartRoutine(Worlds.Counting(h, null, kept == "ran to its end" ? 1 : 100));
        host.Frames(2);
        // The other component's routine is stopped as well, so that it differs from the first case
        // in its owner alone.
        if (kept is "stopped this frame" or "of another component") (kept == "of another component" ? other : h).StopRoutine(old);
        var steps = h.Steps;

        var started = h.StartRoutine(Worlds.Counting(h, null, 100), reuse: old);
        Assert.Equal(takenOver, ReferenceEquals(old, started));
        // A routine that was not taken over keeps its state: the running one goes on and the
        // stopped one stays done.
        if (!takenOver) Assert.Equal(kept == "running", !old.IsDone);
        // Otherwise the old routine would raise the same counter and spoil the count below.
        if (kept == "running") h.StopRoutine(old);
        host.Frames(3);
        // Exactly three steps in three frames: a routine taken over in the frame in which it was
        // stopped must not be listed, and so stepped, twice.
        Assert.Equal(steps + 3, h.Steps);
        Assert.False(started.IsDone);
        // Only the routine just started is left in the world, so ended ones have been cleared out.
        Assert.Equal(1, world.Routines.Count);
    }
}
