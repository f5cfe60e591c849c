/*
 * Tests the order of the stages within a frame, how templates are built and placed, and lookup by
 * name. The order is read from one journal list, to which a probe, two systems, the draw callback,
 * a posted action and a routine add their marks.
 */
using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_posted_callbacks_first_late_update_after_tweens_and_end_of_frame_after_drawing()
    {
        var (world, host) = Worlds.New();
        var journal = new List<string>();
        var probe = world.Create("p").AddComponent(new Probe { Id = "p", Journal = journal });
        world.AddSystem(FrameStage.Tweens, () => journal.Add("tweens"));
        world.AddSystem(FrameStage.Animation, () => journal.Add("animators"));
        world.Draw = _ => journal.Add("draw");
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end of frame");
        }
        probe.StartRoutine(EndOfFrame());
        // Joining makes sure the action is queued before the frame. If Post ran it on this thread,
        // its mark would be wiped by the Clear below, together with the probe's awake and enable.
        var poster = new Thread(() => world.Post(() => journal.Add("posted")));
        poster.Start();
        poster.Join();
        journal.Clear();

        host.Frame();

        Assert.Equal(["posted", "p.start", "p.update", "tweens", "animators", "p.late", "draw", "end of frame"], journal);
    }

    [Fact]
    public void Instantiated_template_wakes_once_the_whole_tree_exists_and_is_placed_in_the_world()
    {
        var (world, _) = Worlds.New();
        string? childSeenOnWake = null;
        world.Templates.Register("Crate", root =>
        {
            // Added while Lid does not exist yet: waking now would find no child, so Awake has to
            // wait until the callback is done.
            root.AddComponent(new WakeLooker(() => childSeenOnWake = root.Transform.Find("Lid")?.GameObject.Name));
            world.Create("Lid", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        var parent = world.Create("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);

        // The position is in world space: the parent at x = 5 does not shift the crate, and Lid
        // adds its local (0, 1, 0) to give (1, 3, 0).
        var crate = world.Instantiate("Crate", new Vector3(1, 2, 0), parent.Transform);

        Assert.NotNull(crate);
        Assert.Equal("Lid", childSeenOnWake);
        Assert.Equal(new Vector3(1, 2, 0), crate!.Transform.Position);
        Assert.Equal(new Vector3(1, 3, 0), crate.Transform.Find("Lid")!.Position);
        Assert.Same(parent.Transform, crate.Transform.Parent);
        Assert.Null(world.Instantiate("NoSuchTemplate", Vector3.Zero));
    }

    private sealed class WakeLooker(Action onWake) : Component
    {
        protected internal override void Awake() => onWake();
    }

    [Fact]
    public void Find_by_name_skips_inactive_objects_unless_asked()
    {
        var (world, _) = Worlds.New();
        var holder = world.Create("holder");
        world.Create("DataMgr", holder.Transform);
        // Only the parent is switched off; DataMgr counts as inactive through it.
        holder.SetActive(false);
        Assert.Null(world.Find("DataMgr"));
        Assert.NotNull(world.Find("DataMgr", includeInactive: true));
    }
}
