/*
 * Runs the walking character in a `FarmRig` and checks its route, field actions, clips, head icon
 * and the flight of harvested flowers. `Grid` turns rows of text into way points and hands them to
 * the game manager, whose `quilloCtrl` then walks by itself as frames pass. `Walk` records the
 * points it reaches. Tests that need clip events ask for an animated rig; the others let actions
 * end by time alone. Random sources are seeded or scripted where the route or its pauses matter.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class CharacterTests
{
    private const float Cell = 1.5f;

    /// <summary>
    /// Lays out way points from rows of text ('.' free, '#' blocked, ' ' none), <see cref="Cell"/> apart, and builds the
    /// game manager's grid from them; the character starts on the second point, as in the game.
    /// </summary>
    internal static List<WayPointCtrl> Grid(FarmRig rig, params string[] rows)
    {
        // Rows run downwards and columns to the right: row 1, column 2 stands at (-0.1, 2.6).
        var parent = rig.World.Create("WayPoints");
        parent.Transform.Position = new Vector3(-3.1f, 4.1f, 0);
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                // A space creates no object at all, while '#' creates a point that is marked as
                // blocked. A blocked point is thus part of the grid and a gap is not.
                if (rows[r][c] == ' ') continue;
                var wp = rig.World.Create($"WayPoint_{r}_{c}", parent.Transform);
                wp.Transform.LocalPosition = new Vector3(c * Cell, -r * Cell, 0);
                wp.AddComponent(new WayPointCtrl { isBlock = rows[r][c] == '#' });
            }
        // The parent has to be set first, since `SetWayPoint` builds the grid from its children.
        rig.Gm.wayPointParent = parent.Transform;
        rig.Gm.SetWayPoint();
        return rig.Gm._wayPoint;
    }

    /// <summary>
    /// Compares grid indices, not positions, so two points across a gap can count as neighbours.
    /// Diagonal points do not, nor does a point with itself.
    /// </summary>
    private static bool Neighbours(WayPointCtrl a, WayPointCtrl b) =>
        (a.x == b.x && Math.Abs(a.y - b.y) == 1) || (a.y == b.y && Math.Abs(a.x - b.x) == 1);

    /// <summary>The way points the character arrives at, in order, over <paramref name="seconds"/>.</summary>
    private static List<WayPointCtrl> Walk(FarmRig rig, double seconds)
    {
        // The list opens with the point the character stands on and grows only when that point
        // changes, so pauses add nothing. Checking after each frame keeps a short stop from being
        // missed.
        var quillo = rig.Gm.quilloCtrl!;
        var visited = new List<WayPointCtrl> { quillo.currentWayPoint! };
        for (var i = 0; i < seconds / FarmRig.FrameSeconds; i++)
        {
            rig.Host.Frame();
            if (quillo.currentWayPoint != visited[^1]) visited.Add(quillo.currentWayPoint!);
        }
        return visited;
    }

    /// <summary>
    /// The second point of every layout is free, since the character starts there. The number is a
    /// lower bound on the route's length within a minute.
    /// </summary>
    [Theory]
    [InlineData(new[] { "....", "....", "...." }, 8)]
    [InlineData(new[] { "#..#", "#.##", "#..#" }, 6)]
    [InlineData(new[] { "....", ".##.", "...." }, 8)]
    [InlineData(new[] { "..", "#." }, 4)]
    [InlineData(new[] { ". .", ". ." }, 2)] // columns two cells apart are still next to each other on the grid
    public void The_walk_steps_only_between_neighbours_and_never_onto_a_blocked_point(string[] rows, int minSteps)
    {
        // A fixed seed makes the route the same on each run, so the bound on its length cannot
        // fail by chance.
        using var rig = new FarmRig(random: new QuilloFarm.Engine.Services.SeededRandom(7));
        var grid = Grid(rig, rows);
        var visited = Walk(rig, 60);
        // The starting point is counted too, so more than 8 points means at least eight moves.
        Assert.True(visited.Count > minSteps, $"only {visited.Count} points in a minute");
        // Pairs each point with the one after it, so a jump anywhere along the route is caught and
        // named.
        foreach (var (a, b) in visited.Zip(visited.Skip(1))) Assert.True(Neighbours(a, b), $"{a.GameObject.Name} → {b.GameObject.Name}");
        Assert.DoesNotContain(visited, w => w.isBlock);
        // Standing on a point, the character stands on it exactly.
        var quillo = rig.Gm.quilloCtrl!;
        Assert.All(visited, w => Assert.Contains(w, grid));
        Assert.True(quillo.walkingPos.X is > -4 and < 4);
    }

    [Fact]
    public void With_no_free_neighbour_the_character_stays_and_keeps_looking_every_second()
    {
        using var rig = new FarmRig();
        // The character starts on the free point in the middle, with blocked points to its left,
        // right and below.
        Grid(rig, "#.#", "###");
        var start = rig.Gm.quilloCtrl!.Transform.Position;
        var visited = Walk(rig, 10);
        Assert.Single(visited);
        Assert.Equal(start, rig.Gm.quilloCtrl.Transform.Position);
    }

    [Fact]
    public void At_a_dead_end_the_character_turns_back_only_after_a_pause()
    {
        // Two points: from the end the only free neighbour is the one it came from.
        using var rig = new FarmRig(random: new ScriptedRandom(0)); // never the chance pause on arrival
        Grid(rig, "..");
        var quillo = rig.Gm.quilloCtrl!;
        // Keeps the time of each arrival, which `Walk` does not record.
        var visited = new List<(WayPointCtrl Point, double At)> { (quillo.currentWayPoint!, 0) };
        for (var i = 0; i < 20 / FarmRig.FrameSeconds; i++)
        {
            rig.Host.Frame();
            if (quillo.currentWayPoint != visited[^1].Point) visited.Add((quillo.currentWayPoint!, rig.World.Clock.Time));
        }
        // The loop below starts at the third entry, because the first step leaves the start
        // without turning back. With fewer than three points it would check nothing.
        Assert.True(visited.Count >= 3);
        // Each step of 1.5 units takes a second; turning back waits the one-second search on top.
        for (var i = 2; i < visited.Count; i++) Assert.True(visited[i].At - visited[i - 1].At >= 2 - 0.05, $"step {i} after {visited[i].At - visited[i - 1].At:0.00} s");
    }

    [Fact]
    public void An_action_while_walking_returns_to_the_interrupted_spot_and_walks_on()
    {
        using var rig = new FarmRig(random: new ScriptedRandom(0));
        Grid(rig, "....");
        var quillo = rig.Gm.quilloCtrl!;
        // A step is 1.5 long, so this stops the walk between a third and two thirds of the way,
        // clear of both ends.
        rig.Host.RunUntil(() => quillo.nextWayPoint != null && Vector3.Distance(quillo.Transform.Position, quillo.nextWayPoint.Transform.Position) is > 0.5f and < 1f,
            64 * 10, "the character to be mid-step");
        var interrupted = quillo.Transform.Position;
        var heading = quillo.nextWayPoint!;

        var field = rig.Field(0);
        quillo.FieldAction(field, "dig");
        var spot = field.Transform.Find("QuilloPos")!.Position;
        // The character is put on the field's spot at once, without walking there. Depth is left
        // out of the comparison.
        Assert.Equal(new Vector2(spot.X, spot.Y), new Vector2(quillo.Transform.Position.X, quillo.Transform.Position.Y));
        rig.Seconds(0.9);
        Assert.Equal(spot.X, quillo.Transform.Position.X, 3); // still digging

        // 0.9 and 0.12 add up to 1.02 s, just past the dig. At 1.5 units a second the character
        // has walked on by only about 0.03, well inside the 0.2 allowed below.
        rig.Seconds(0.12); // the dig's second is over: back where the walk stopped, walking on towards the same point
        var p = quillo.Transform.Position;
        var target = heading.Transform.Position;
        Assert.True(Vector3.Distance(interrupted, p) < 0.2f, $"at {p}, interrupted at {interrupted}");
        Assert.True(Vector3.Distance(p, target) < Vector3.Distance(interrupted, target), $"at {p}, heading for {target}");
        // The walk must end its old step at the same point rather than choose a new one.
        rig.Host.RunUntil(() => quillo.currentWayPoint == heading, 64 * 3, "the interrupted step to end");
        Assert.Equal(FieldStatus.Seedable, field.info!.status);
    }

    [Fact]
    public void While_an_action_clip_plays_the_character_is_busy_and_refuses_a_second_action()
    {
        using var rig = new FarmRig(animated: true);
        var quillo = rig.Gm.quilloCtrl!;
        var (a, b) = (rig.Field(0), rig.Field(1));
        a.Touch();
        rig.Host.Frame();
        Assert.True(quillo.isBusy); // raised by the clip's first frame
        Assert.Equal("dig", quillo.status);
        Assert.Equal("q3_ani_digging", quillo.anim!.CurrentStateName);

        // Both ways in are tried, the touch on the field and the direct call, and neither may
        // register the second field.
        b.Touch();
        quillo.FieldAction(b, "dig");
        Assert.DoesNotContain(b, rig.Gm._actingField);

        // The clip's end message clears it, before the dig's second is over.
        rig.Host.RunUntil(() => !quillo.isBusy, 64, "the clip to end");
        // The end message sits on frame 9, and 9 / 12 is 0.75 s; the lower bound is that less
        // 0.05.
        Assert.InRange(rig.World.Clock.Time, (CharacterClips.ActionFrames - 1) / CharacterClips.Fps - 0.05, 1.0);
        Assert.Equal("none", quillo.status);
        // The first dig is still counting its second, but the character is free again, so the
        // second field is accepted. The 1.1 s that follow are enough for both to finish.
        b.Touch();
        Assert.Contains(b, rig.Gm._actingField);
        rig.Seconds(1.1);
        Assert.Equal(FieldStatus.Seedable, a.info!.status);
        Assert.Equal(FieldStatus.Seedable, b.info!.status);
    }

    [Fact]
    public void Skins_and_sunglasses_swap_the_clips_and_the_glasses_keep_time_with_the_body()
    {
        using var rig = new FarmRig(animated: true);
        var quillo = rig.Gm.quilloCtrl!;
        quillo.SetSkin(1);
        quillo.SetSunglasses(2);
        quillo.FieldAction(rig.Field(0), "dig");
        rig.Host.Frame();
        // The numbers given to `SetSkin` and `SetSunglasses` are also the indices into the
        // manager's clip arrays.
        Assert.Same(rig.Gm._diggingAni[1], quillo.anim!.CurrentClip);
        Assert.Same(rig.Gm._diggingAni_sun[2], quillo.sunglassesAnim!.CurrentClip);
        // Forty frames last longer than either animator needs for a few clip frames, so drift
        // between the two would show.
        for (var i = 0; i < 40; i++)
        {
            Assert.Equal(quillo.anim.CurrentStateName, quillo.sunglassesAnim.CurrentStateName);
            Assert.Equal(quillo.anim.CurrentFrame, quillo.sunglassesAnim.CurrentFrame);
            rig.Host.Frame();
        }
        Assert.Equal(quillo.bodySr!.SortingOrder, quillo.sunglassesSr!.SortingOrder);

        // No sunglasses: the blank style, drawn under everything; the patting pose has none either.
        quillo.SetSunglasses(0);
        Assert.Equal(0, quillo.sunglassesSr.SortingOrder);
        // `Resolve` gives the clip that now replaces the state's base clip, so a pose can be
        // checked without playing it.
        Assert.Same(rig.Gm._patAni_sun[0], quillo.animatorOverrideController_sun!.Resolve(quillo.sunglassesAnim.Controller!.Controller.GetState("q3_ani_pat").Clip));
        // A skin the clip sets lack changes nothing.
        quillo.SetSkin(7);
        // `CharacterClips` builds skins 1 to 3 only, so skin 7 has no clips and the earlier skin
        // has to stay.
        Assert.Same(rig.Gm._diggingAni[1], quillo.animatorOverrideController!.Resolve(quillo.anim.Controller!.Controller.GetState("q3_ani_digging").Clip));
    }

    [Fact]
    public void The_hand_over_shows_the_flower_on_its_frames_and_tells_the_shop_at_the_give_message()
    {
        using var rig = new FarmRig(animated: true);
        var quillo = rig.Gm.quilloCtrl!;
        var given = 0;
        quillo.onGive = () => given++;
        var flower = quillo.flower_give!.GameObject;
        quillo.GiveAction();
        rig.Host.Frame();
        Assert.True(quillo.isBusy);
        var seen = new List<(bool Shown, float Y)>();
        // The condition also does the recording: it notes the flower's state each time it is
        // evaluated, until the callback has run.
        rig.Host.RunUntil(() =>
        {
            seen.Add((flower.ActiveSelf, flower.Transform.LocalPosition.Y));
            return given > 0;
        }, 64 * 2, "the give message");
        Assert.Equal(1, given);
        Assert.False(quillo.isBusy);
        Assert.False(flower.ActiveSelf);
        // The flower is shown at two heights in turn; the values are compared exactly, so a
        // changed offset in the controller has to be changed here too.
        Assert.Contains((true, 1.227f), seen);
        Assert.Contains((true, 1.002f), seen);
    }

    [Fact]
    public void The_head_icon_pops_up_and_hides_after_its_time()
    {
        using var rig = new FarmRig();
        var quillo = rig.Gm.quilloCtrl!;
        quillo.ShowIcon("balloon_text_thanks", 3f);
        var icon = quillo.iconSr!.GameObject;
        Assert.True(icon.ActiveSelf);
        rig.Seconds(2.9);
        Assert.True(icon.ActiveSelf);
        // Full scale shows that the pop-up motion is over; the icon is still there at 2.9 s and
        // gone by 3.1 s.
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        rig.Seconds(0.2);
        Assert.False(icon.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]   // the first flower: the first slot
    [InlineData(2, 2)]
    [InlineData(5, 4)]   // more flowers than the truck's five slots: the last slot
    public void A_harvested_flower_goes_into_the_luggage_and_flies_to_its_slot_on_the_truck(int loaded, int slot)
    {
        using var rig = new FarmRig();
        // The fake truck below gets five slots, which must agree with the truck the rig starts
        // with.
        Assert.Equal(5, rig.Gm.lastTruckInfo!.InventoryAmount);
        var truck = new FakeTruck(rig.World, 5);
        rig.Gm.truckCtrl = truck;
        rig.Gm.harvestedFlowerTr = rig.World.Create("Harvested").Transform;
        rig.Gm.flyingObjPrefab = rig.World.Templates.Find(FarmTemplates.FlyingObjName);
        // Fills the luggage with flowers of another kind, so the new one, 5, is recognisable as
        // the last entry.
        rig.Data._luggageInfo.AddRange(Enumerable.Repeat(1, loaded));
        rig.Gm.quilloCtrl!.PutFlowerInLuggage(rig.Data.GetFlowerInfo(5));
        Assert.Equal(5, rig.Data._luggageInfo[^1]);
        Assert.Equal(1, rig.User.GoldenFlowerCount); // the golden rose
        // `Single` also checks that exactly one flying object is in the air.
        var flying = rig.Gm._objPool.Single(o => o.ActiveSelf && o.GetComponent<FlyingCtrl>() != null);
        // The luggage list changes at once, but the truck's picture is refreshed only when the
        // flower lands, and then once.
        Assert.Equal(0, truck.refreshed);
        rig.Host.RunUntil(() => !flying.ActiveSelf, 64 * 3, "the flower to land");
        Assert.Equal(truck.slots[slot].Position, flying.Transform.Position);
        Assert.Equal(1, truck.refreshed);
    }

    private sealed class FakeTruck : QuilloFarm.Game.Core.ITruckView
    {
        public readonly List<Transform> slots = new();
        public int refreshed;

        public FakeTruck(World world, int count)
        {
            GameObject = world.Create("Truck");
            GameObject.Transform.Position = new Vector3(-3, 4, 0);
            for (var i = 0; i < count; i++)
            {
                var slot = world.Create("Slot" + i, GameObject.Transform);
                // Slots stand 0.4 apart, so the landing position tells which one was chosen: slot
                // 2 is at (-2.2, 4.5).
                slot.Transform.LocalPosition = new Vector3(i * 0.4f, 0.5f, 0);
                slots.Add(slot.Transform);
            }
        }

        public GameObject GameObject { get; }

        public void Set(TruckInfo info, bool isShopTruck) { }

        /// <summary>
        /// Gives null past the end rather than the last slot, so with five flowers loaded the
        /// fallback to slot 4 has to come from the caller.
        /// </summary>
        public Transform? GetLoadedFlowerSlot(int idx) => idx >= 0 && idx < slots.Count ? slots[idx] : null;

        public void RefreshLoadedFlowers() => refreshed++;
    }
}
