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
        Assert.Equal((2f, 1, true, 1L), (tr.LocalPosition.X, ends, again.IsComplete, again.CompletedLoops));
        Assert.Equal(0, tw.Runner.Kill(tr)); // ended: nothing of it left to kill
    }

    // A tween that cannot be taken over is left exactly as it was, and a new one runs beside it, stepped once a frame.
    [Theory]
    [InlineData("running")]
    [InlineData("killed this frame")]
    [InlineData("of another transform")]
    [InlineData("of another value")]
    public void A_tween_not_ended_or_not_of_the_same_value_is_left_alone_and_a_new_one_made(string kept)
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("walker").Transform;
        var other = tw.World.Create("other").Transform;
        var old = (kept == "of another transform" ? other : tr).TweenLocalMoveX(4f, 1f);
        if (kept is "of another transform" or "of another value") tw.Frames(5);
        else tw.Frames(1);
        if (kept == "killed this frame") old.Kill();
        var state = (old.IsActive, old.IsKilled, old.IsComplete, old.EndValue);

        var made = kept == "of another value" ? tr.TweenLocalMoveY(-4f, 1f, reuse: old) : tr.TweenLocalMoveX(-4f, 1f, reuse: old);
        Assert.NotSame(old, made);
        Assert.Equal(state, (old.IsActive, old.IsKilled, old.IsComplete, old.EndValue));
        if (kept == "killed this frame")
        {
            tw.Frames(1);
            Assert.Equal(1f - 5f * 0.25f, tr.LocalPosition.X, 5); // from 1 toward −4, one quarter of the way
            tw.Frames(1);
            var again = tr.TweenLocalMoveX(0f, 1f, reuse: old); // gone from the runner now: taken over
            Assert.Same(old, again);
        }
    }

    [Fact]
    public void Running_an_ended_tween_again_allocates_nothing()
    {
        var tw = new TweenWorld();
        var tr = tw.World.Create("walker").Transform;
        Action arrive = () => { };
        Tweener<float>? walk = null;
        long bytes = 0;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            walk = tr.TweenLocalMoveX(i, 0.5f, walk).SetEase(Ease.Linear).OnComplete(arrive);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            tw.Frames(3);
        }
        Assert.Equal(0, bytes);
    }
}
