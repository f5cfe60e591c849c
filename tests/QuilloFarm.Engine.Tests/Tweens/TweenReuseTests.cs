/*
 * Checks the reuse argument of the local move tweens, by which a caller hands back an ended tween
 * to be run again instead of having a new one made. The old object is taken over only if it has
 * ended and drove the same value of the same transform; otherwise a new tween comes back and the
 * old one stays as it was. Callers must therefore go on with the tween returned, not with the one
 * they passed in.
 */
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Tweens;

// Frames are 0.25 s and the default ease linear, so values land on exact quarters.
public class TweenReuseTests
{
    [Fact]
    public void An_ended_tween_given_back_runs_again_as_a_new_one_with_none_of_its_old_settings()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("walker").Transform;
        var ends = 0;
        // Ease, delay, id, time scale and callback are all set, so that any of them left over
        // would show in the second run. At double speed the tween is over within the four frames,
        // delay included.
        var first = tr.TweenLocalMoveX(4f, 1f).SetEase(Ease.InQuad).SetDelay(0.25f).SetId("walk").SetTimeScale(2f)
            .OnComplete(() => ends++);
        tw.Frames(4);
        Assert.Equal((4f, 1, true), (tr.LocalPosition.X, ends, first.IsComplete));

        tw.Runner.DefaultIgnoreTimeScale = true; // read anew, as for a tween just made
        var again = tr.TweenLocalMoveX(2f, 1f, reuse: first);
        Assert.Same(first, again);
        Assert.Equal((true, false, 0f, 1, (object?)null, 1f, true), (again.IsActive, again.IsStarted, again.Delay, again.Loops,
            again.Id, again.TimeScale, again.IsRealTime));
        tw.World.Clock.TimeScale = 0.5f; // real time: the game's time scale does not slow it
        tw.Frames(2);
        Assert.Equal(3f, tr.LocalPosition.X); // linear from where it stood, no delay, no double speed
        tw.Frames(2);
        // The end count stays at 1, so the first run's callback went with the other settings.
        // CompletedLoops is 1 and not 2, as it counts the new run alone.
        Assert.Equal((2f, 1, true, 1L), (tr.LocalPosition.X, ends, again.IsComplete, again.CompletedLoops));
        Assert.Equal(0, tw.Runner.Kill(tr)); // ended: nothing of it left to kill
    }

    // Whether taken over or not, the tween made is stepped once a frame, and one still running is left as it was.
    [Theory]
    [InlineData("killed this frame", true)]
    [InlineData("running", false)]
    [InlineData("of another transform", false)]
    [InlineData("of another value", false)]
    public void Only_an_ended_tween_of_the_same_value_is_taken_over(string kept, bool takenOver)
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("walker").Transform;
        var other = tw.World.Create("other").Transform;
        var old = (kept == "of another transform" ? other : tr).TweenLocalMoveX(4f, 1f);
        // Five frames end the one-second tween and let one more frame pass. After a single frame
        // it is still under way, so the kill below falls in the same frame as its last step.
        tw.Frames(kept is "of another transform" or "of another value" ? 5 : 1);
        if (kept == "killed this frame") old.Kill();
        var state = (old.IsActive, old.IsKilled, old.IsComplete, old.EndValue);

        var made = kept == "of another value" ? tr.TweenLocalMoveY(-4f, 1f, reuse: old) : tr.TweenLocalMoveX(-4f, 1f, reuse: old);
        Assert.Equal(takenOver, ReferenceEquals(old, made));
        if (!takenOver) Assert.Equal(state, (old.IsActive, old.IsKilled, old.IsComplete, old.EndValue));
        // Left running, the old tween would go on writing X against the new one and would raise
        // the active count to 2.
        if (kept == "running") old.Kill();
        var start = kept == "of another value" ? 0f : tr.LocalPosition.X;
        tw.Frames(1);
        var moved = kept == "of another value" ? tr.LocalPosition.Y : tr.LocalPosition.X;
        // One step is a quarter of the way. The killed tween left X at 1, so the new one reaches 1
        // + (-4 - 1) * 0.25 = -0.25; a tween listed twice would be stepped twice and reach -1.5.
        Assert.Equal(start + (-4f - start) * 0.25f, moved, 5);
        Assert.Equal(1, tw.Runner.ActiveCount);
    }

    [Fact]
    public void A_tween_run_again_from_its_own_completion_goes_on_from_the_next_frame_and_ends_once_per_run()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("walker").Transform;
        Tweener<float>? walk = null;
        var ends = new List<float>();
        // Declared before it is assigned because the lambda hands itself to OnComplete again.
        Action? arrive = null;
        arrive = () =>
        {
            ends.Add(tr.LocalPosition.X);
            if (ends.Count < 3) walk = tr.TweenLocalMoveX(tr.LocalPosition.X + 1f, 0.5f, walk).OnComplete(arrive);
        };
        var first = walk = tr.TweenLocalMoveX(1f, 0.5f).OnComplete(arrive);
        tw.Frames(2);
        Assert.Equal([1f], ends);
        Assert.Same(first, walk);
        tw.Frames(1);
        Assert.Equal(1.5f, tr.LocalPosition.X); // one step a frame, not two
        // One frame ends the second run and two more end the third. The last two are spare, to
        // show that no further run starts and no end is reported twice.
        tw.Frames(5);
        Assert.Equal([1f, 2f, 3f], ends);
        Assert.Equal((0, true), (tw.Runner.ActiveCount, first.IsComplete));
    }

    [Fact]
    public void Running_an_ended_tween_again_allocates_nothing()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("walker").Transform;
        // Created once outside the loop, so that making the delegate does not count as an
        // allocation of the tween.
        Action arrive = () => { };
        Tweener<float>? walk = null;
        long bytes = 0;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            walk = tr.TweenLocalMoveX(i, 0.5f, walk).SetEase(Ease.Linear).OnComplete(arrive);
            // Overwritten on each pass, so only the last one is judged. The first pass has no
            // tween to reuse and must make one. The frames are run outside the measured stretch.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            tw.Frames(3);
        }
        Assert.Equal(0, bytes);
    }
}
