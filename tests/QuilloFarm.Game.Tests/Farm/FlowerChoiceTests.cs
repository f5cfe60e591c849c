/*
 * Exercises the flower popup that a seedable field opens: the order of its rows, the locked look,
 * the golden seed cost and the tap lock after a scroll. Each test builds its own rig, opens the
 * popup through Open and reads it through Order and Row, which look at the popup's current list
 * and so must be called again after a reopening. A tap on an open row closes the choice, but the
 * field is read as growing only after the clock has moved a little over a second.
 */
using System.Numerics;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class FlowerChoiceTests
{
    private const int GoldenRose = 5, GoldenLotus = 10, Daisy = 1;

    /// <summary>
    /// Forces field 0 to Seedable before touching it, so a test can call this again for a second
    /// opening. The assertion stops the test here if the touch brought no popup, before any row is
    /// read.
    /// </summary>
    private static FieldCtrl Open(FarmRig rig)
    {
        var field = rig.Field(0);
        field.SetStatus(FieldStatus.Seedable);
        field.Touch();
        Assert.True(rig.Gm.flowerPopupCtrl!.GameObject.ActiveSelf);
        return field;
    }

    private static List<int> Order(FarmRig rig) => rig.Gm.flowerPopupCtrl!._list.Select(r => r.info!.No).ToList();

    /// <summary>
    /// Single throws when the number is missing or appears twice, so a lookup also proves that the
    /// flower has exactly one row.
    /// </summary>
    private static FlowerListItemCtrl Row(FarmRig rig, int no) => rig.Gm.flowerPopupCtrl!._list.Single(r => r.info!.No == no);

    [Fact]
    public void Without_a_golden_seed_golden_flowers_come_last_and_ask_for_one_and_with_one_they_lead_and_cost_it()
    {
        using var rig = new FarmRig(exp: 1_000_000); // the top level: every flower is open to the level
        rig.User.GoldenSeed = 0;
        var field = Open(rig);
        var order = Order(rig);
        // The last two numbers are sorted before the comparison, so the golden pair must be at the
        // end but may stand in either order.
        Assert.Equal([GoldenRose, GoldenLotus], order[^2..].Order());
        Assert.Equal("NEED SEED", Row(rig, GoldenRose).lockText!.Value);
        Assert.True(Row(rig, GoldenRose).lockGroup!.ActiveSelf);
        Assert.Equal("0", rig.Gm.flowerPopupCtrl!.goldenSeedText!.Value);

        // Refused with the reason; nothing is spent and the field waits.
        Row(rig, GoldenRose).btn!.OnClick.Invoke();
        Assert.True(rig.Gm.confirmPopupCtrl!.GameObject.ActiveSelf);
        Assert.Equal(Common.GetLocalText("Popup_NotEnoughGoldenSeed"), rig.Gm.confirmPopupCtrl.text!.Value);
        Assert.Equal(FieldStatus.Seedable, field.info!.status);
        FarmRig.PressClose(rig.Gm.confirmPopupCtrl);
        rig.Gm.flowerPopupCtrl.Seed(rig.Data.GetFlowerInfo(GoldenRose)!); // a direct request is ignored too
        Assert.Equal(0, rig.User.GoldenSeed);
        FarmRig.PressClose(rig.Gm.flowerPopupCtrl);
        rig.Seconds(1);

        rig.User.GoldenSeed = 1;
        Open(rig);
        Assert.Equal([GoldenRose, GoldenLotus], Order(rig)[..2].Order());
        Assert.False(Row(rig, GoldenRose).lockGroup!.ActiveSelf);
        Row(rig, GoldenRose).btn!.OnClick.Invoke();
        // The seed is taken at the tap itself, 1 down to 0, before the clock moves; the sowing is
        // checked after the wait.
        Assert.Equal(0, rig.User.GoldenSeed);
        rig.Seconds(1.1);
        Assert.Equal(FieldStatus.Growing_seed, field.info.status);
        Assert.Equal(GoldenRose, field.info.flowerNum);
    }

    [Fact]
    public void At_the_first_level_the_open_flowers_lead_by_growth_time_and_a_locked_row_names_its_level()
    {
        using var rig = new FarmRig();
        rig.User.GoldenSeed = -3;
        Open(rig);
        var flowers = rig.Data._flowerInfo;
        var order = Order(rig);
        // Open ordinary flowers by time, then the locked ones by display order, golden ones last.
        var open = flowers.Where(f => f.NeedLevel <= 1 && !FlowerPopupCtrl.IsGolden(f)).OrderBy(f => f.NeedTime).Select(f => f.No);
        var locked = flowers.Where(f => f.NeedLevel > 1 && !FlowerPopupCtrl.IsGolden(f)).OrderBy(f => f.DisplayOrder).Select(f => f.No);
        // Leaving off the last two rows removes the golden pair, so the exact order is compared
        // for ordinary flowers only.
        Assert.Equal(open.Concat(locked), order.Take(flowers.Count - 2));
        Assert.Equal(Daisy, order[0]);
        Assert.Equal("0", rig.Gm.flowerPopupCtrl!.goldenSeedText!.Value); // a negative count shows as none

        var tulip = Row(rig, 2);
        Assert.Equal("LV.2", tulip.lockText!.Value);
        Assert.True(tulip.gray!.ActiveSelf);
        Assert.False(tulip.infoGroup!.ActiveSelf);
        tulip.btn!.OnClick.Invoke();
        Assert.Equal(Common.GetLocalText("Popup_NotEnoughLevel"), rig.Gm.confirmPopupCtrl!.text!.Value);
        var daisy = Row(rig, Daisy);
        Assert.Equal("30s", daisy.timeText!.Value);
        // The expected amount comes from the table, so a change of the reward does not break this
        // line, while the 30 seconds above are tied to the daisy's present growth time.
        Assert.Equal(rig.Data.GetFlowerInfo(Daisy)!.Sell_RewardHeartAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), daisy.heartText!.Value);
    }

    [Fact]
    public void Rows_are_made_once_and_reopening_after_a_level_up_reads_them_again()
    {
        using var rig = new FarmRig();
        Open(rig);
        // ToList takes a copy, so the later comparison is against the row objects of the first
        // opening even if the popup reorders its own list.
        var rows = rig.Gm.flowerPopupCtrl!._list.ToList();
        Assert.Equal(rig.Data._flowerInfo.Count, rows.Count);
        Assert.True(Row(rig, 2).lockGroup!.ActiveSelf);
        FarmRig.PressClose(rig.Gm.flowerPopupCtrl);
        rig.Seconds(1);

        rig.User.Exp = rig.Data._levelInfo[1].AccumulatedExp; // level 2 opens the tulip
        Open(rig);
        // Sets ignore order, which may change because the tulip is now open; what must hold is
        // that the same rows are used again.
        Assert.Equal(rows.ToHashSet(), rig.Gm.flowerPopupCtrl._list.ToHashSet());
        Assert.False(Row(rig, 2).lockGroup!.ActiveSelf);
        // The order of the list and the order of the transforms must agree, otherwise the rows
        // would be drawn in another order than the one sorted.
        Assert.Equal(Order(rig).IndexOf(2), Row(rig, 2).Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_tap_that_ends_a_glide_is_swallowed_and_the_next_one_sows()
    {
        using var rig = new FarmRig();
        var field = Open(rig);
        var popup = rig.Gm.flowerPopupCtrl!;
        popup.scroll!.Velocity = new Vector2(0, 900);
        popup.CheckScrolling(Vector2.Zero);
        // The speed of 900 sets the lock. The first tap only clears it: the popup stays open and
        // flowerNum stays 0, so the second tap is the one that counts.
        Assert.True(popup.isBtnLock);
        Row(rig, Daisy).btn!.OnClick.Invoke();
        Assert.False(popup.isBtnLock);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(0, field.info!.flowerNum);

        Row(rig, Daisy).btn!.OnClick.Invoke();
        rig.Seconds(1.1);
        Assert.Equal(FieldStatus.Growing_seed, field.info.status);
        Assert.Equal(Daisy, field.info.flowerNum);
    }
}
