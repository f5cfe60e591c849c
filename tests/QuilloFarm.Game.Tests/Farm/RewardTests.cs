/*
 * Checks how rewards are decided and split into drop items: Roll, DropItem, DropCollection,
 * DropGoldenSeed and a whole harvest. ScriptedRandom replaces chance with given numbers and counts
 * the draws in calls, which the tests set back to 0 after building the rig so that only their own
 * draws are counted. The number and order of draws are checked along with the drops, since an
 * extra draw would shift the numbers that later rolls receive.
 */
using System.Numerics;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class RewardTests
{
    /// <summary>
    /// Rates are percentages measured in thousandths, and anything finer is cut off: 12.34 becomes
    /// 123 winning numbers of 1000, and 0.05 would be half a number and so never wins.
    /// </summary>
    [Theory]
    [InlineData(12.34f, 123)]
    [InlineData(100f, 1000)]
    [InlineData(0.05f, 0)]
    [InlineData(0f, 0)]
    [InlineData(50f, 500)]
    public void A_roll_succeeds_for_that_many_of_the_thousand_numbers(float rate, int successes)
    {
        // Holds each number from 0 to 999 once, so the count of wins is the exact chance and not
        // an estimate.
        var all = new ScriptedRandom(Enumerable.Range(0, 1000).ToArray());
        using var rig = new FarmRig(random: all);
        all.calls = 0;
        var won = Enumerable.Range(0, 1000).Count(_ => rig.Gm.Roll(rate));
        Assert.Equal(successes, won);
        // One draw for each roll, also at the rates of 0 and 100, where the result is already
        // certain.
        Assert.Equal(1000, all.calls);
    }

    /// <summary>
    /// 35 gives three items of 10 and one of 5. An exact multiple leaves no empty last item, and an
    /// amount of 0 drops nothing.
    /// </summary>
    [Theory]
    [InlineData(35, new[] { 10, 10, 10, 5 })]
    [InlineData(30, new[] { 10, 10, 10 })]
    [InlineData(10, new[] { 10 })]
    [InlineData(9, new[] { 9 })]
    [InlineData(0, new int[0])]
    public void Coins_drop_in_items_of_ten_and_one_of_the_rest(int amount, int[] items)
    {
        using var rig = new FarmRig();
        rig.Gm.DropItem(DropItemType.Coin, 100, amount, Vector3.Zero, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder, false);
        Assert.Equal(items, rig.Drops.Select(d => d.amount));
        Assert.All(rig.Drops, d => Assert.Equal(DropItemType.Coin, d.type));
    }

    [Fact]
    public void A_guaranteed_drop_takes_no_random_number_and_experience_never_drops_at_the_highest_level()
    {
        var random = new ScriptedRandom(999);
        using var rig = new FarmRig(random: random);
        random.calls = 0;
        // The rate of 0 could not win a roll, so both seeds come from the last argument, which
        // makes the drop certain.
        rig.Gm.DropItem(DropItemType.GoldenSeed, 0, 2, Vector3.Zero, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder, true);
        Assert.Equal(2, rig.Drops.Count(d => d.type == DropItemType.GoldenSeed));
        // Each item scatters with two random offsets; the roll itself took none.
        Assert.Equal(4, random.calls);

        rig.Gm.isMaxLv = true;
        // Being guaranteed does not help here: the highest level stops experience even with a rate
        // of 100.
        rig.Gm.DropItem(DropItemType.Exp, 100, 5, Vector3.Zero, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder, true);
        Assert.DoesNotContain(rig.Drops, d => d.type == DropItemType.Exp);
    }

    [Fact]
    public void Drops_of_any_order_but_the_farm_s_belong_to_the_shop()
    {
        using var rig = new FarmRig();
        // 130 stands for any order other than FarmDropOrder; that difference alone marks the item
        // as a shop drop, and the order is also passed on to its sorting group.
        rig.Gm.DropItem(DropItemType.Exp, 100, 1, Vector3.Zero, rig.Gm.dropItemParent, 130, false);
        var item = Assert.Single(rig.Drops);
        Assert.True(item.isShopDrop);
        Assert.Equal(130, item.sg!.SortingOrder);
    }

    [Fact]
    public void A_collection_item_drops_only_for_a_known_key_but_is_always_rolled()
    {
        var random = new ScriptedRandom(0);
        using var rig = new FarmRig(random: random);
        random.calls = 0;
        var tr = rig.Field(0).Transform;
        rig.Gm.DropCollection("No_Such_Item", 100, tr, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder);
        rig.Gm.DropCollection("", 100, tr, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder);
        Assert.Empty(rig.Drops);
        // Both unusable keys were rolled before being turned down, so a bad key does not change
        // which numbers the next rewards get.
        Assert.Equal(2, random.calls);

        rig.Gm.DropCollection("Item_02", 100, tr, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder);
        var box = Assert.Single(rig.Drops);
        Assert.Equal(DropItemType.Collection, box.type);
        Assert.Equal("Item_02", box.collectionId);
    }

    [Fact]
    public void A_golden_seed_from_a_field_carries_picture_number_0_and_marks_the_drop()
    {
        using var rig = new FarmRig();
        Assert.False(rig.Gm.isDropGoldenSeed);
        // Golden seeds fall one by one, so an amount of 3 makes three items of 1, unlike coins,
        // which are grouped in tens.
        rig.Gm.DropGoldenSeed("0", 100, 3, rig.Field(0).Transform, rig.Gm.dropItemParent, FieldCtrl.FarmDropOrder);
        Assert.Equal(3, rig.Drops.Count);
        Assert.All(rig.Drops, d => Assert.Equal(("0", 1, DropItemType.GoldenSeed), (d.collectionId, d.amount, d.type)));
        Assert.True(rig.Gm.isDropGoldenSeed);
    }

    [Fact]
    public void Harvest_rewards_roll_in_order_experience_coins_golden_seed_then_collection_items()
    {
        // Every roll wins: the daisy's harvest pays 7 experience, 9 coins, 1 golden seed and two collection boxes.
        using var rig = new FarmRig(fieldInfo: "0|7|1|0|0", random: new ScriptedRandom(0));
        rig.Field(0).Touch();
        rig.Seconds(1.05);
        // The lists are compared in sequence, so a changed order of rewards fails even when the
        // same items drop. The 7 experience arrive as one item.
        Assert.Equal(
            [(DropItemType.Exp, 7, ""), (DropItemType.Coin, 9, ""), (DropItemType.GoldenSeed, 1, "0"),
             (DropItemType.Collection, 1, "Item_02"), (DropItemType.Collection, 1, "Item_03")],
            rig.Drops.Select(d => (d.type, d.amount, d.collectionId)));
    }
}
