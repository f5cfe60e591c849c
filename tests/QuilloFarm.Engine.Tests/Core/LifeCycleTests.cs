/*
 * Tests when objects and components wake, start, update, switch off and end, also across a reload
 * of the world, and how reparenting treats positions. Probes write their calls to a journal, and a
 * test compares it with the expected order or counts entries. Some effects are due within the call
 * and others only when a frame runs, so where a test places its checks, before or after
 * host.Frame, is part of what it proves.
 */
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void Layout_wakes_everything_after_building_then_starts_before_the_first_update()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        // Wake calls are held back until this callback returns, so "built a" comes ahead of
        // a.awake. Awake and enable then run as a pair for one component after the other, whereas
        // both starts come before any update.
        world.Load(w =>
        {
            w.Create("a").AddComponent(new Probe { Id = "a", Journal = journal });
            journal.Add("built a");
            w.Create("b").AddComponent(new Probe { Id = "b", Journal = journal });
        });
        host.Frame();

        Assert.Equal(["built a", "a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start",
            "a.update", "b.update", "a.late", "b.late"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_ends_their_routines_but_a_disabled_component_keeps_them()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        var parent = world.Create("parent");
        var child = world.Create("child", parent.Transform);
        var probe = child.AddComponent(new Probe { Id = "c", Journal = journal });
        var routineHost = child.AddComponent<RoutineHost>();
        var routine = routineHost.StartRoutine(Worlds.Counting(routineHost, null, 100));
        host.Frames(2);

        // Disabling the component alone leaves its routine alive; it takes the inactive object
        // further down to end it.
        routineHost.Enabled = false;
        host.Frame();
        Assert.False(routine.IsDone);

        journal.Clear();
        // This works at once: the routine is done and c.disable is recorded before another frame
        // runs. The child's own flag stays true, so switching the parent back on is enough to
        // enable the probe again.
        parent.SetActive(false);
        Assert.True(routine.IsDone);
        Assert.Equal(["c.disable"], journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        var steps = routineHost.Steps;
        host.Frames(3);
        Assert.Equal(steps, routineHost.Steps);

        parent.SetActive(true);
        Assert.Equal(["c.disable", "c.enable"], journal);
    }

    [Fact]
    public void Object_activated_later_wakes_then_and_starts_once()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        var go = world.Create("late");
        go.SetActive(false);
        go.AddComponent(new Probe { Id = "x", Journal = journal });
        host.Frame();
        Assert.Empty(journal);

        go.SetActive(true);
        host.Frame();
        // Going off and on again adds a second enable, but waking and starting belong to the first
        // activation, hence the counts 1, 1 and 2.
        go.SetActive(false);
        go.SetActive(true);
        host.Frame();
        Assert.Equal(1, journal.Count(j => j == "x.awake"));
        Assert.Equal(1, journal.Count(j => j == "x.start"));
        Assert.Equal(2, journal.Count(j => j == "x.enable"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        var go = world.Create("gone");
        go.AddComponent(new Probe { Id = "g", Journal = journal });
        host.Frame();
        journal.Clear();

        // Until the frame runs, the object can still be found, and it gets that frame's update and
        // late update before it is disabled and destroyed.
        world.Destroy(go);
        Assert.Same(go, world.Find("gone"));
        host.Frame();
        Assert.Equal(["g.update", "g.late", "g.disable", "g.destroy"], journal);
        Assert.Null(world.Find("gone"));
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Reload_rebuilds_the_world_but_keeps_persistent_objects_and_their_routines()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        RoutineHost? keeper = null;
        Routine? tick = null;
        var builds = 0;
        world.Load(w =>
        {
            builds++;
            w.Create("scene").AddComponent(new Probe { Id = "s" + builds, Journal = journal });
            // The layout runs again on Reload, and the kept object can be found by then, so this
            // guard prevents a second Keeper.
            if (w.Find("Keeper") == null)
            {
                var k = w.Create("Keeper", w.Create("holder").Transform);
                keeper = k.AddComponent<RoutineHost>();
                // Keeper starts as a child of holder, which is not kept. It is moved out to the
                // root, which the check for a null parent below confirms.
                w.DontDestroyOnLoad(k);
            }
        });
        host.Frame();
        tick = keeper!.StartRoutine(Worlds.Counting(keeper, null, 1000));
        host.Frames(5);

        world.Reload();
        host.Frame();

        Assert.Equal(2, builds);
        Assert.Contains("s1.destroy", journal);
        Assert.Contains("s2.awake", journal);
        Assert.Single(world.Roots, r => r.Name == "scene");
        Assert.Same(keeper!.GameObject, world.Find("Keeper"));
        Assert.Null(keeper.Transform.Parent);
        // Three frames must give exactly three steps: fewer would mean that the reload lost the
        // routine, more that it is stepped twice.
        var steps = keeper.Steps;
        host.Frames(3);
        Assert.False(tick.IsDone);
        Assert.Equal(steps + 3, keeper.Steps);
    }

    [Fact]
    public void Loading_instead_replaces_a_world_built_but_not_yet_run_at_once_and_only_the_new_one_starts()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        world.Load(w => w.Create("game").AddComponent(new Probe { Id = "g", Journal = journal }));

        // The swap is complete when the call returns, as the two lookups show before any frame.
        // Game is gone before its Start was due.
        world.LoadInstead(w => w.Create("message").AddComponent(new Probe { Id = "m", Journal = journal }));

        Assert.Null(world.Find("game"));
        Assert.NotNull(world.Find("message"));
        host.Frame();
        Assert.DoesNotContain("g.start", journal);
        Assert.Contains("m.start", journal);
        // a later reload builds the replacing layout again, not the first one
        world.Reload();
        host.Frame();
        Assert.Null(world.Find("game"));
        Assert.Single(world.Roots, r => r.Name == "message");
    }

    [Fact]
    public void Exceptions_in_a_component_are_reported_and_the_frame_goes_on()
    {
        // A bare World, because the handler from Worlds.New throws on any reported exception. The
        // bad object is created first, so its throw comes ahead of the good one's update in the
        // same frame.
        var world = new World();
        var errors = new List<Exception>();
        world.ExceptionCaught += errors.Add;
        var journal = new List<string>();
        world.Create("bad").AddComponent<Thrower>();
        world.Create("good").AddComponent(new Probe { Id = "g", Journal = journal });
        world.RunFrame(1 / 60.0);
        Assert.Single(errors);
        Assert.Contains("g.update", journal);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_mirrors_through_negative_scale()
    {
        var (world, _) = Worlds.New();
        var a = world.Create("a");
        a.Transform.LocalPosition = new Vector3(2, 3, 0);
        a.Transform.LocalScale = new Vector3(-1, 2, 1);
        var item = world.Create("item");
        item.Transform.Position = new Vector3(1, 1, -0.1f);

        item.Transform.SetParent(a.Transform);
        Assert.Equal(new Vector3(1, 1, -0.1f), item.Transform.Position);
        // The world offset from the parent is (-1, -2), divided by the scale (-1, 2) it gives (1,
        // -1). Z has scale 1 and stays.
        Assert.Equal(new Vector3(1, -1, -0.1f), item.Transform.LocalPosition);

        // Back the other way: 2 + 1 * -1 = 1 and 3 + 0 * 2 = 3.
        item.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 3, 0), item.Transform.Position); // mirrored to the left of the parent
        Assert.Equal(0, item.Transform.GetSiblingIndex());
        Assert.Same(item.Transform, a.Transform.Find("item"));
    }
}
