/*
 * Tests the ways a tween can end: killed by target or id, completed early, lost with its target or
 * a world reload, or cut short from inside a callback or setter. Most tests build a TweenWorld,
 * advance it with Frames, and then check the value reached, the completions counted and what the
 * runner still holds. The expected values assume quarter-second frames and an even pace, so a
 * one-second tween to 1 stands at 0.25 after one frame and 0.5 after two.
 */
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Tweens;

public class TweenKillTests
{
    // columns: complete, value after the kill and 4 more frames, completions
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_by_target_stops_where_it_is_unless_asked_to_complete(bool complete, float value, int completions)
    {
        var tw = new TweenWorld();
        var target = new object();
        tw.ValueTo(1f, 1f, target);
        tw.Frames(2);
        // Kill returns how many tweens it ended. Two frames have brought the value to 0.5, where a
        // plain kill leaves it; a completing kill moves it on to 1.
        Assert.Equal(1, tw.Runner.Kill(target, complete));
        Assert.Equal(completions, tw.Completions); // a completing kill runs its callback at once
        tw.Frames(4);
        Assert.Equal((value, completions), (tw.Value, tw.Completions));
        Assert.False(tw.Runner.IsTweening(target));
    }

    [Fact]
    public void Killing_one_target_leaves_other_targets_and_other_ids_alone()
    {
        var tw = new TweenWorld();
        var go = tw.World.Create("icon");
        var sr = go.AddComponent<SpriteRenderer>();
        go.Transform.TweenScale(2f, 1f).SetId("scale");
        go.Transform.TweenLocalMoveY(1f, 1f).SetId("move");
        sr.TweenFade(0f, 1f);
        tw.Frames(1);
        Assert.Equal(1, tw.Runner.Kill(go.Transform, "scale"));
        // The move survived the kill by id, so the kill without an id still finds one tween. The
        // renderer is a target of its own: killing by transform does not touch its fade, though
        // both belong to the same object.
        Assert.Equal(1, go.Transform.KillTweens());
        Assert.True(tw.Runner.IsTweening(sr));
        Assert.Equal(1, sr.KillTweens());
        Assert.Equal(0, tw.Runner.ActiveCount);
    }

    [Fact]
    public void A_kill_before_the_first_step_keeps_the_start_value_and_a_completing_one_reaches_the_end()
    {
        var tw = new TweenWorld();
        var plain = tw.ValueTo(3f, 1f);
        plain.Kill();
        tw.Frames(2);
        Assert.Equal((0f, 0, true), (tw.Value, tw.Completions, plain.IsKilled));
        // Complete needs no frame: it writes the end value and runs the callback at once. The
        // total of 1 also shows that the killed tween above did not count as completed.
        tw.ValueTo(3f, 1f).Complete();
        Assert.Equal((3f, 1), (tw.Value, tw.Completions));
    }

    [Fact]
    public void Deactivating_the_target_object_leaves_its_tweens_running()
    {
        var tw = new TweenWorld();
        var parent = tw.World.Create("parent");
        var child = tw.World.Create("child", parent.Transform);
        var done = 0;
        child.Transform.TweenLocalMoveX(1f, 1f).OnComplete(() => done++);
        tw.Frames(1);
        // Deactivating the parent makes the child inactive in the hierarchy as well, yet the
        // remaining three quarter-second frames still carry the move to its end.
        parent.SetActive(false);
        tw.Frames(3);
        Assert.Equal((1f, 1), (child.Transform.LocalPosition.X, done));
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_silently()
    {
        var tw = new TweenWorld();
        var go = tw.World.Create("drop");
        var sr = go.AddComponent<SpriteRenderer>();
        var other = tw.World.Create("other").AddComponent<SpriteRenderer>();
        var calls = 0;
        var move = go.Transform.TweenLocalMoveX(1f, 1f).OnComplete(() => calls++).OnUpdate(() => calls++);
        // Adding 100 makes a stray completion of the fade easy to tell from the move's callbacks,
        // which add 1.
        other.TweenFade(0f, 1f).OnComplete(() => calls += 100);
        tw.Frames(1);
        // The first frame has already run the move's OnUpdate. From here on, a count above 0 means
        // a callback ran after its target was gone.
        calls = 0;
        tw.World.DestroyImmediate(go);
        other.GameObject.RemoveComponent(other);
        tw.Frames(6);
        Assert.Equal(0, calls);
        Assert.True(move.IsKilled);
        // DestroyImmediate took effect right after the first frame, so the move stops a quarter of
        // the way along.
        Assert.Equal(0.25f, go.Transform.LocalPosition.X, 1e-5f);
        Assert.Equal(0.5f, other.Color.A, 1e-5f); // a removed component goes at the end of the frame: one more step
        Assert.Equal(0, tw.Runner.ActiveCount);
    }

    [Fact]
    public void A_world_reload_ends_the_tweens_of_rebuilt_objects_but_not_of_persistent_ones()
    {
        var tw = new TweenWorld();
        Transform? rebuilt = null;
        tw.World.Load(w => rebuilt = w.Create("scenery").Transform);
        var keeper = tw.World.Create("DataMgr");
        tw.World.DontDestroyOnLoad(keeper);
        // The loader assigns rebuilt each time it runs, so the transform from the first load is
        // kept here to be asked about after the reload.
        var first = rebuilt!;
        // Both tweens loop endlessly, so neither can finish by itself; if one is gone after two
        // frames, the reload ended it.
        first.TweenLocalMoveX(1f, 10f).SetLoops(-1);
        keeper.Transform.TweenLocalMoveX(1f, 10f).SetLoops(-1);
        tw.World.Reload();
        tw.Frames(2);
        Assert.False(tw.Runner.IsTweening(first));
        Assert.True(tw.Runner.IsTweening(keeper.Transform));
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_during_the_step()
    {
        var tw = new TweenWorld();
        var truckParent = tw.World.Create("parent").Transform;
        var truck = tw.World.Create("truck", truckParent).Transform;
        // Idle shake runs endlessly until the parent's arrival kills it; the arrival also starts the next move.
        truck.TweenLocalMoveY(0.05f, 0.05f).SetRelative().SetLoops(-1, LoopType.Yoyo);
        Tweener<Vector3>? next = null;
        truckParent.TweenLocalMoveX(-5.25f, 0.5f).From(-9f).OnComplete(() =>
        {
            // Runs while the runner is stepping, so the runner's list of tweens loses one entry
            // and gains another in the middle of the step.
            truck.KillTweens();
            next = truck.TweenLocalMove(new Vector3(1, 0, 0), 0.5f);
        });
        // A tween that kills itself and a later one from its first update.
        float a = 0;
        Tween? later = null;
        // Created before later, so its first update kills that tween as well as itself during the
        // same step.
        var self = tw.Runner.To(() => a, v => a = v, 1f, 1f);
        self.OnUpdate(() => { self.Kill(); later!.Kill(); });
        later = tw.Runner.To(() => a, v => a = v, 5f, 1f);

        tw.Frames(2);
        // Half a second is two frames, so the parent arrives during the second one and its
        // completion callback has run by now.
        Assert.Equal(-5.25f, truckParent.LocalPosition.X, 1e-5f);
        Assert.NotNull(next);
        // Of the truck's tweens just the new move is left. The parent's move has finished and self
        // and later were killed, so it is also the one tween the runner still counts.
        Assert.Equal([next], tw.Runner.TweensOf(truck));
        Assert.True(self.IsKilled && later.IsKilled);
        Assert.Equal(1, tw.Runner.ActiveCount);
    }

    [Fact]
    public void Completing_everything_from_a_callback_completes_each_other_tween_once_and_not_the_caller_again()
    {
        var tw = new TweenWorld();
        var ends = new List<string>();
        float x = 0;
        tw.Runner.To(() => x, v => x = v, 2f, 10f).SetLoops(-1).OnComplete(() => ends.Add("endless"));
        // With a duration of 0 this tween completes on its first step, while the other two still
        // have far to go.
        tw.Runner.To(() => 0f, _ => { }, 1f, 0f).OnComplete(() =>
        {
            ends.Add("caller");
            // The caller is still inside its own completion here. KillAll must leave it out, or
            // the callback would start itself again; the others complete at once, in creation
            // order.
            tw.Runner.KillAll(complete: true);
        });
        tw.Runner.To(() => 0f, _ => { }, 1f, 5f).OnComplete(() => ends.Add("later"));
        // The extra frames would expose a tween that completes a second time.
        tw.Frames(3);
        Assert.Equal(["caller", "endless", "later"], ends);
        // Even an endless loop lands on its end value when it is told to complete.
        Assert.Equal(2f, x);
        Assert.Equal(0, tw.Runner.ActiveCount);
    }

    [Fact]
    public void A_throwing_setter_ends_only_its_own_tween_and_is_reported()
    {
        var world = new World();
        var errors = new List<Exception>();
        world.ExceptionCaught += errors.Add;
        var host = new Headless.HeadlessHost(world, 0.25);
        float ok = 0;
        // Throws on its first write. The exception is passed to ExceptionCaught and the tween is
        // killed, so the second frame adds no further error.
        var bad = world.Tweens().To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        world.Tweens().To(() => ok, v => ok = v, 1f, 1f).SetEase(Ease.Linear);
        host.Frames(2);
        Assert.Single(errors);
        Assert.True(bad.IsKilled);
        // The tween made after the failing one still got both frames: 2 × 0.25 = 0.5 on a linear
        // ease.
        Assert.Equal(0.5f, ok, 1e-5f);
    }
}
