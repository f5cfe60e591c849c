/*
 * Checks the farm at its limits: very short and long growth, flowers that need no water, the last
 * unit of water, a full truck and stored flowers that do not exist. Flower changes the tables
 * before the rig is built, and Sown brings field 0 to the start of its growth, so most tests count
 * their seconds from there. The clock starts at a fixed moment and moves only as the rig runs
 * frames.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class FieldEdgeTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Local);

    /// <summary>The built-in flower table with one flower's growth and watering replaced.</summary>
    private static Action<DataMgr> Flower(int no, int needTime, int waterPeriod, int waterReduce) => data =>
    {
        // The growth time goes in through the table's text, so the loader reads it as it would a
        // real row. The watering values are then set on the loaded record.
        var csv = Data.ChartFixtures.FlowerCsvWith(no, "NeedTime", needTime.ToString(CultureInfo.InvariantCulture));
        data.LoadTableText(ChartNames.Flower, csv);
        var f = data.GetFlowerInfo(no)!;
        // The copy takes the old record's place at the same index, so the order of the flowers
        // stays as it was.
        data._flowerInfo[data._flowerInfo.IndexOf(f)] = CopyWith(f, waterPeriod, waterReduce);
    };

    /// <summary>
    /// Copies property by property: one added to FlowerInfo has to be added here too, or the
    /// changed flower would lose it.
    /// </summary>
    private static FlowerInfo CopyWith(FlowerInfo f, int waterPeriod, int waterReduce) => new()
    {
        No = f.No, key = f.key, NeedLevel = f.NeedLevel, NeedTime = f.NeedTime, NeedCurrency = f.NeedCurrency,
        WaterPeriod = waterPeriod, WaterTimeReduce = waterReduce,
    };

    /// <summary>A rig whose field 0 has just been sown with flower 1.</summary>
    private static FarmRig Sown(Action<DataMgr>? tables = null)
    {
        // 999 is clamped to the top of each range, so the rolls come out the same on every run.
        var rig = new FarmRig(tables: tables, now: Start, random: new ScriptedRandom(999));
        rig.Field(0).SetStatus(FieldStatus.Seedable);
        rig.Sow(rig.Field(0));
        // Just past the second that sowing takes, so that hardly any growth time is used up when
        // the test begins.
        rig.Seconds(1.02);
        Assert.Equal(FieldStatus.Growing_seed, rig.Field(0).info!.status);
        return rig;
    }

    [Fact]
    public void A_flower_growing_twenty_seconds_or_less_goes_from_seed_straight_to_flower()
    {
        using var rig = Sown(Flower(1, 20, 0, 0));
        var f = rig.Field(0);
        var seen = new List<FieldStatus>();
        // The status is read on every frame and noted only when it changes, so a stage that lasted
        // a single frame would still be seen. The limit is 1600 frames, or 25 seconds, for a
        // growth of 20.
        rig.Host.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != f.info!.status) seen.Add(f.info!.status);
            return f.info.status == FieldStatus.Harvestable;
        }, 64 * 25);
        Assert.Equal([FieldStatus.Growing_seed, FieldStatus.Growing_flower, FieldStatus.Harvestable], seen);
    }

    [Fact]
    public void A_long_flower_passes_through_leaf_after_twenty_seconds_with_the_baby_plant_then_the_grown_one()
    {
        using var rig = Sown(Flower(1, 100, 0, 0));
        var f = rig.Field(0);
        // The steps add up to 19.5, 21 and 71 seconds of growth out of 100: just before the leaf
        // stage, just after its start at 20, and well into the flower stage.
        rig.Seconds(19.5);
        Assert.Equal(FieldStatus.Growing_seed, f.info!.status);
        rig.Seconds(1.5);
        Assert.Equal(FieldStatus.Growing_leaf, f.info.status);
        Assert.True(f.plantSr.GameObject.ActiveSelf);
        Assert.False(f.seedSr.GameObject.ActiveSelf);
        Assert.Equal("flower01_baby", f.GetPlantSpriteName());
        rig.Seconds(50);
        Assert.Equal(FieldStatus.Growing_flower, f.info.status);
        Assert.Equal("flower01_grown", f.GetPlantSpriteName());
        Assert.Equal(0.3f, f.plantSr.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_flower_never_watered_shows_no_water_icon_and_a_touch_shows_the_remaining_time_for_about_four_seconds()
    {
        // A water period of 0 means the flower never asks for water, so 30 seconds of growth leave
        // the field without an icon.
        using var rig = Sown(Flower(1, 100, 0, 0));
        var f = rig.Field(0);
        rig.Seconds(30);
        Assert.False(f.isWaterReady);
        Assert.False(f.waterIconSr.GameObject.ActiveSelf);
        var gauge = f.fieldGaugeCtrl!;
        // The gauge object exists once growth has advanced but stays hidden until a touch.
        Assert.False(gauge.isGaugeShown);

        f.Touch();
        Assert.True(gauge.isGaugeShown);
        Assert.True(gauge.isTextShown);
        Assert.Equal(Common.GetRemainTimeString_HMS(f.info!.remainTime), gauge.timeText.Value);
        Assert.Equal(f.progress, gauge.fill.FillAmount);
        // The checks at 3.5 and 4.5 seconds after the touch enclose the moment when the gauge
        // hides itself.
        rig.Seconds(3.5);
        Assert.True(gauge.isGaugeShown);
        rig.Seconds(1);
        Assert.False(gauge.isGaugeShown);
        Assert.False(gauge.isTextShown);
        Assert.Equal(10, rig.User.Water); // touching a growing field takes no water
    }

    [Fact]
    public void Watering_with_the_last_unit_succeeds_and_with_none_left_asks_for_water()
    {
        using var rig = Sown();
        var f = rig.Field(0);
        // With one unit left the watering must still go through: the limit is reached at 0 and not
        // at 1.
        rig.User.Water = 1;
        rig.Seconds(10);
        Assert.True(f.isWaterReady);
        Assert.False(rig.Gm.emptyIcon!.GameObject.ActiveSelf);
        f.Touch();
        Assert.Equal(0, rig.User.Water);
        Assert.True(rig.Gm.emptyIcon.GameObject.ActiveSelf); // the last unit taken: the fountain shows it is empty
        rig.Seconds(1.3);
        // The unit is taken at the touch, but the date is written when the watering ends.
        Assert.NotNull(f.info!.waterDate);

        // The flower asks again one period after the watering. Some 21 seconds have passed and the
        // watering took off 5, about 26 of the daisy's 30, so it is still growing.
        rig.Seconds(10);
        Assert.True(f.isWaterReady);
        f.Touch();
        var confirm = rig.Gm.confirmPopupCtrl!;
        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.Equal(rig.Data.GetLocalText("Popup_NotEnoughWater"), confirm.text!.Value);
        // No action was scheduled, so the refused touch leaves nothing pending and the field still
        // asks for water.
        Assert.Null(f.cb);
        Assert.True(f.isWaterReady);
    }

    [Fact]
    public void A_watering_that_takes_off_more_than_the_time_left_makes_the_field_ready_at_once()
    {
        // Grows 30 seconds, asks for water after 10, and each watering takes off 40. With about 18
        // seconds left when the watering ends, the remaining time would fall below zero.
        using var rig = Sown(Flower(1, 30, 10, 40));
        var f = rig.Field(0);
        rig.Seconds(10.5);
        f.Touch();
        rig.Seconds(1.3);
        Assert.Equal(FieldStatus.Harvestable, f.info!.status);
        // Progress stops at 1 although more time was taken off than was left.
        Assert.Equal(1, f.progress);
        Assert.False(f.waterIconSr.GameObject.ActiveSelf);
        Assert.Null(f.info.seedDate);
    }

    [Fact]
    public void A_harvest_is_refused_while_the_luggage_and_the_flowers_on_their_way_fill_the_truck()
    {
        using var rig = new FarmRig(fieldInfo: "0|7|1|0|0,1|7|1|0|0");
        var capacity = rig.Gm.lastTruckInfo!.InventoryAmount;
        // Leaves exactly one place free for two ripe fields.
        rig.Data._luggageInfo.AddRange(Enumerable.Repeat(2, capacity - 1));
        rig.Field(0).Touch(); // the last place: the flower is on its way
        // The first flower is not in the luggage yet, but it is counted as waiting: capacity - 1
        // stored and 1 on its way fill the truck.
        rig.Field(1).Touch();
        Assert.Equal(FieldStatus.Harvestable, rig.Field(1).info!.status);
        Assert.Null(rig.Field(1).cb);
        Assert.Equal(rig.Data.GetLocalText("Popup_NotEnoughInventory"), rig.Gm.confirmPopupCtrl!.text!.Value);
        Assert.Equal(1, rig.FullIcon.shown);
        // Once the first harvest ends, the truck holds exactly its capacity and no more.
        rig.Seconds(1.1);
        Assert.Equal(capacity, rig.Data._luggageInfo.Count);
    }

    /// <summary>
    /// The first row is a field saved with a sowing date, the second one saved with 7, Harvestable.
    /// Both name flower 99, which the table lacks.
    /// </summary>
    [Theory]
    [InlineData("0|5|99|2026-12-23T08:59:00|0")]
    [InlineData("0|7|99|0|0")]
    public void A_stored_flower_number_that_no_flower_has_loses_its_flower_and_dates_and_the_field_may_be_dug_again(string stored)
    {
        using var rig = new FarmRig(fieldInfo: stored, now: Start);
        var field = rig.Field(0);
        var info = field.info!;
        Assert.Equal(0, info.flowerNum);
        Assert.Null(info.seedDate);
        Assert.Null(info.flowerInfo);
        Assert.Equal(FieldStatus.ReDiggable, info.status);
        // The repaired field must also work, so it is dug once through the normal touch.
        field.Touch();
        rig.Seconds(1.1);
        Assert.Equal(FieldStatus.Seedable, info.status);
    }

    [Fact]
    public void At_the_tutorial_s_watering_step_the_balloon_asks_for_water_at_once()
    {
        using var rig = Sown(Flower(1, 100, 30, 10));
        var f = rig.Field(0);
        Assert.False(f.isWaterReady);
        // The period is 30 seconds and growth has hardly begun, so only the tutorial step can make
        // the field ready here.
        rig.Gm.tutorialCtrl!.currentStep = 12;
        f.CheckWaterReady();
        Assert.True(f.isWaterReady);
        Assert.Equal("balloon_water", f.balloonName);
        Assert.True(f.iconSr.GameObject.ActiveSelf);
        // At this step the balloon does the asking, so the usual water icon stays hidden.
        Assert.False(f.waterIconSr.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_field_touched_at_the_very_start_of_growth_has_no_gauge_and_shows_no_time()
    {
        using var rig = Sown(Flower(1, 100, 0, 0));
        var f = rig.Field(0);
        // Progress is still 0 right after the sowing, and the gauge is made only once growth has
        // advanced.
        Assert.Equal(0, f.progress);
        Assert.Null(f.fieldGaugeCtrl);
        f.Touch();
        rig.Host.Frame();
        Assert.Null(f.fieldGaugeCtrl);
        // The fountain has a gauge of its own in the same pool, so that one is left out of the
        // search.
        Assert.DoesNotContain(rig.Gm._objPool, o => o.ActiveSelf && o.GetComponent<FieldGaugeCtrl>() is { } g && g != rig.Gm.fountainCtrl!.gaugeCtrl);
        Assert.Empty(rig.T.Errors);
    }
}
