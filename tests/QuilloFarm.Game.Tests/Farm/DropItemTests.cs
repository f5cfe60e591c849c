/*
 * Follows dropped items from the throw to their credit or expiry. The `Drop` helper asks the game
 * manager for an item and returns it; a test then lets 0.6 s pass for the landing, calls
 * `CollectDropItem` and waits until the item is inactive, which marks its arrival. Experience and
 * coins are credited at that moment, while seeds and collection boxes first wait for their popup
 * to be closed. Items return to the manager's object pool, so their state has to be set up again
 * on reuse.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class DropItemTests
{
    private static DropItemCtrl Drop(FarmRig rig, DropItemType type, int amount, Vector3? at = null)
    {
        // The count before the drop is the index of the new item after it.
        var before = rig.Drops.Count;
        rig.Gm.DropItem(type, 100, amount, at ?? Vector3.Zero, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder, true);
        return rig.Drops[before];
    }

    [Fact]
    public void An_item_arcs_out_lands_touchable_and_credits_experience_when_collected_with_a_floating_text()
    {
        using var rig = new FarmRig();
        var item = Drop(rig, DropItemType.Exp, 4);
        // The collider stays off during the arc, so the item cannot be touched before it lands.
        Assert.False(item.coll.Enabled);
        Assert.True(item.exp.GameObject.ActiveSelf);
        Assert.False(item.coin.GameObject.ActiveSelf);
        rig.Seconds(0.6);
        Assert.True(item.coll.Enabled);
        Assert.True(item.isLanded);
        Assert.Equal(0, item.bodyTr.LocalPosition.X);

        rig.Gm.CollectDropItem(item);
        Assert.False(item.coll.Enabled);
        Assert.Equal(0, rig.User.Exp); // credited on arrival, not on the touch
        rig.Host.RunUntil(() => !item.GameObject.ActiveSelf, 64, "the item to arrive");
        Assert.Equal(4, rig.User.Exp);
        Assert.Equal(rig.Gm.expTr!.Position, item.Transform.Position);
        // `Single` fails on a second floating text, so one collection may show just one.
        var text = rig.Gm._objPool.Select(o => o.GetComponent<FadeTextCtrl>()).OfType<FadeTextCtrl>().Single();
        Assert.Equal("+4", text.text.Value);
        Assert.Equal(FadeTextCtrl.ExpOutline, text.outline!.EffectColor);
        Assert.Contains("Collect_Item", rig.T.Fakes.Audio.Plays.Select(p => p.Clip));

        // The item went back to the pool: the next drop reuses it.
        var next = Drop(rig, DropItemType.Coin, 5);
        Assert.Same(item, next);
        // The reused item last showed experience, so its picture has to be switched over to the
        // coin.
        Assert.True(next.coin.GameObject.ActiveSelf);
        Assert.False(next.exp.GameObject.ActiveSelf);
    }

    [Fact]
    public void Collected_coins_go_to_the_week_s_score_and_the_counter()
    {
        using var rig = new FarmRig();
        var item = Drop(rig, DropItemType.Coin, 7);
        rig.Seconds(0.6);
        rig.Gm.CollectDropItem(item);
        rig.Host.RunUntil(() => !item.GameObject.ActiveSelf, 64);
        // One score entry holds the full amount; the coins are not reported one by one.
        Assert.Equal([7], rig.Backend.scores);
        Assert.Equal("7", rig.Gm.coinText!.Value);
    }

    [Fact]
    public void An_item_left_alone_blinks_after_ten_seconds_and_is_gone_three_seconds_later_crediting_nothing()
    {
        using var rig = new FarmRig();
        var item = Drop(rig, DropItemType.Exp, 3);
        rig.Seconds(10.05);
        Assert.True(item.GameObject.ActiveSelf);
        var alphas = new List<float>();
        // Twenty frames are sampled so that both the faint and the bright half of the blink are
        // seen.
        for (var i = 0; i < 20; i++)
        {
            rig.Host.Frame();
            alphas.Add(item.sr.Color.A);
        }
        Assert.Contains(alphas, a => a < 0.5f);
        Assert.Contains(alphas, a => a > 0.5f);
        // Brings the total past 13 s, ten at rest and three blinking.
        rig.Seconds(3);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Equal(0, rig.User.Exp);
    }

    [Fact]
    public void An_item_collected_while_it_blinks_still_flies_fully_opaque_and_credits()
    {
        using var rig = new FarmRig();
        var item = Drop(rig, DropItemType.Exp, 3);
        // Falls inside the blinking span of 10 to 13 s, when the item may be half transparent.
        // Collecting has to stop the blink as well as restore the colour, or the alpha would
        // change again in flight.
        rig.Seconds(11.03);
        rig.Gm.CollectDropItem(item);
        Assert.Equal(1f, item.sr.Color.A);
        rig.Host.RunUntil(() => !item.GameObject.ActiveSelf, 64);
        Assert.Equal(3, rig.User.Exp);
        Assert.Equal(1f, item.sr.Color.A);
    }

    [Fact]
    public void An_item_dropped_near_the_edge_lands_inside_the_play_area()
    {
        using var rig = new FarmRig();
        var right = Drop(rig, DropItemType.Exp, 1, new Vector3(9, -12, 0));
        var left = Drop(rig, DropItemType.Exp, 1, new Vector3(-9, 0, 0));
        // Positions are clamped per axis: X from 9 to 5 and Y from -12 to -8.5, while the left
        // item stops at -5.
        Assert.Equal(5, right.Transform.LocalPosition.X);
        Assert.Equal(-8.5f, right.Transform.LocalPosition.Y);
        Assert.Equal(-5, left.Transform.LocalPosition.X);
        Assert.Equal(-0.1f, left.Transform.LocalPosition.Z, 3);
    }

    /// <summary>
    /// Image "2" shows the pet at index 1 and moves the seed to 60; "0" and "9" match no pet, so -1
    /// stands for none shown and the seed stays centred at 0.
    /// </summary>
    [Theory]
    [InlineData("2", 1, 60f)]
    [InlineData("0", -1, 0f)]
    [InlineData("9", -1, 0f)]
    public void A_golden_seed_opens_its_popup_beside_its_giver_and_credits_when_the_popup_is_closed(string imageNo, int petShown, float seedX)
    {
        using var rig = new FarmRig();
        Assert.Equal(-1, rig.User.GoldenSeed);
        rig.Gm.DropGoldenSeed(imageNo, 100, 1, rig.Field(0).Transform, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder);
        var seed = rig.Drops.Single();
        rig.Seconds(0.6);
        rig.Gm.CollectDropItem(seed);
        var popup = rig.Gm.goldenSeedPopupCtrl!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(seed.coll.Enabled);
        // Compares all three pets at once: for index 1 the pattern is false, true, false, and for
        // -1 it is false throughout.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == petShown), popup._pet.Select(p => p.ActiveSelf));
        Assert.Equal(seedX, popup.seedRt!.AnchoredPosition.X);

        rig.Seconds(12); // a seed waiting on its popup never expires
        Assert.True(seed.GameObject.ActiveSelf);
        Assert.Equal(-1, rig.User.GoldenSeed);

        FarmRig.PressClose(popup);
        rig.Host.RunUntil(() => !seed.GameObject.ActiveSelf, 64);
        Assert.Equal(1, rig.User.GoldenSeed); // a record that never held a seed starts from 0
        Assert.Equal([("CollectGoldenSeed", "GoldenSeed", "CollectGoldenSeed : 1")], rig.Backend.logs);
        // Unlike experience, a seed shows no floating text.
        Assert.DoesNotContain(rig.Gm._objPool, o => o.GetComponent<FadeTextCtrl>() != null);
    }

    [Fact]
    public void Collection_items_count_from_never_found_and_log_the_total_only_during_a_ranking_week()
    {
        using var rig = new FarmRig();
        var info = rig.Data.GetCollectionItemInfo("Item_02")!;
        Assert.Equal(-1, info.count);

        // Runs one full find: drop, land, collect, read the popup and close it. Both waits matter,
        // since the box must be gone and the popup hidden before the next round can use them
        // again.
        void Collect()
        {
            rig.Gm.DropCollection("Item_02", 100, rig.Field(0).Transform, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder);
            var box = rig.Drops.Single();
            rig.Seconds(0.6);
            rig.Gm.CollectDropItem(box);
            Assert.Equal("You found the Garden Trowel!\nIt's now in your collection.", rig.Gm.getPopupCtrl!.text!.Value);
            FarmRig.PressClose(rig.Gm.getPopupCtrl);
            rig.Host.RunUntil(() => !box.GameObject.ActiveSelf, 64);
            rig.Host.RunUntil(() => !rig.Gm.getPopupCtrl.GameObject.ActiveSelf, 64);
        }

        Collect();
        // The count goes from -1 straight to 1, so never found is not treated as a number to add
        // to.
        Assert.Equal(1, info.count);
        Collect();
        Assert.Equal(2, info.count);
        Assert.Equal([("CollectCollectionBox", "CollectionBox", "CollectCollectionBox : 1"), ("CollectCollectionBox", "CollectionBox", "CollectCollectionBox : 2")],
            rig.Backend.logs);

        // With week -1 the find is still counted, giving 3, but the log keeps its two entries.
        rig.Backend.currentWeek = -1;
        Collect();
        Assert.Equal(3, info.count);
        Assert.Equal(2, rig.Backend.logs.Count);
    }
}
