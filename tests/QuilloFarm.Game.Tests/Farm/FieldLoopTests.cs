/*
 * Follows fields through the whole round of digging, sowing, watering and harvesting on a FarmRig,
 * and checks when each step takes effect. A touch only schedules the action: it waits on the
 * field's cb and in the manager's _actingField list, and runs when the character's time is up or
 * when another action starts. The tests therefore look at the state both right after a touch and
 * after the wait. Saved field texts are fed to a second rig to show that a farm can be taken up
 * again.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class FieldLoopTests
{
    /// <summary>
    /// A fixed start lets the tests compute dates and remaining times exactly.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Local);

    [Fact]
    public void Dig_sow_grow_water_and_harvest_a_field_saving_the_row_after_sowing_and_after_harvest()
    {
        using var rig = new FarmRig(now: Start);
        var field = rig.Field(0);
        Assert.Equal(FieldStatus.Diggable, field.info!.status);
        Assert.Equal("balloon_dig", field.balloonName);

        field.Touch();
        Assert.Equal(FieldStatus.Diggable, field.info.status); // the dig waits for the character
        // Checks at 0.9 and 1.1 seconds enclose the end of the dig, which comes after about one
        // second.
        rig.Seconds(0.9);
        Assert.Equal(FieldStatus.Diggable, field.info.status);
        rig.Seconds(0.2);
        Assert.Equal(FieldStatus.Seedable, field.info.status);
        Assert.Equal("balloon_seed", field.balloonName);
        // Digging alone writes no save; the first one comes with the sowing.
        Assert.Empty(rig.Backend.saves);

        rig.Sow(field); // the top row of the flower choice: the shortest flower the level allows, the daisy
        rig.Seconds(1.1);
        Assert.Equal(FieldStatus.Growing_seed, field.info.status);
        Assert.Equal(1, field.info.flowerNum);
        Assert.True(field.seedSr.GameObject.ActiveSelf);
        Assert.False(field.iconSr.GameObject.ActiveSelf);
        var sowSave = Assert.Single(rig.Backend.saves);
        // The saved text equals the current one, so the save was made after the record had
        // changed.
        Assert.Equal(rig.Data.GetFieldInfoStr(), sowSave);
        // The daisy's sowing pays 2 experience for sure.
        var exp = Assert.Single(rig.Drops, d => d.type == DropItemType.Exp);
        Assert.Equal(2, exp.amount);
        Assert.All(rig.Drops, d => Assert.False(d.isShopDrop));

        // Watering opens once the daisy's 10-second period of growth has passed.
        rig.Seconds(8);
        // About 8 seconds of growth have passed, short of the 10 needed. The next 2.5 carry it
        // over.
        Assert.False(field.isWaterReady);
        rig.Seconds(2.5);
        Assert.True(field.isWaterReady);
        Assert.True(field.waterIconSr.GameObject.ActiveSelf);
        // Kept before the touch, because the watering changes this date.
        var seededBefore = field.info.seedDate!.Value;
        field.Touch();
        rig.Seconds(1.3);
        Assert.Equal(9, rig.User.Water);
        Assert.False(field.isWaterReady);
        Assert.False(field.waterIconSr.GameObject.ActiveSelf);
        // Watering moves the growth start back by the daisy's 5 seconds.
        Assert.Equal(seededBefore.AddSeconds(-5), field.info.seedDate);
        // The date lies within a tenth of a second of now, so it belongs to the end of the
        // watering and not to the touch 1.3 seconds ago.
        Assert.Equal(rig.Time.NowTime, field.info.waterDate!.Value, TimeSpan.FromSeconds(0.1));

        rig.Host.RunUntil(() => field.info.status == FieldStatus.Harvestable, 64 * 30, "harvestable");
        Assert.Equal("balloon_check", field.balloonName);
        Assert.Equal("flower01_grown", field.GetPlantSpriteName());
        // A ripe field needs no growth start, so the date is cleared.
        Assert.Null(field.info.seedDate);

        field.Touch();
        // The flower holds a place in the truck from the touch on. The count falls back to 0 when
        // it enters the luggage.
        Assert.Equal(1, rig.Gm.waitHarvestFlowerCount);
        rig.Seconds(1.1);
        Assert.Equal(FieldStatus.ReDiggable, field.info.status);
        Assert.Equal([1], rig.Data._luggageInfo);
        Assert.Equal(0, rig.Gm.waitHarvestFlowerCount);
        // Only the sowing and the harvest have saved; the dig and the watering added nothing.
        Assert.Equal(2, rig.Backend.saves.Count);
        Assert.Equal(1, field.info.flowerNum); // kept until the next sowing

        // The harvest save read back on a fresh start shows the same farm.
        using var again = new FarmRig(fieldInfo: rig.Backend.saves[^1], now: rig.T.Fakes.Device.Now);
        Assert.Equal(FieldStatus.ReDiggable, again.Field(0).info!.status);
        Assert.Equal(FieldStatus.Diggable, again.Field(1).info!.status);
    }

    [Fact]
    public void A_sowing_saved_and_read_back_later_goes_on_growing_from_its_date_or_is_ready_when_long_past()
    {
        // Declared outside so that the text outlives the rig that wrote it: each rig is disposed
        // before the next is built.
        string saved;
        using (var rig = new FarmRig(now: Start))
        {
            rig.Field(0).SetStatus(FieldStatus.Seedable);
            rig.Sow(rig.Field(0));
            rig.Seconds(1.1);
            saved = rig.Backend.saves.Single();
        }

        // Sowing ended about one second after Start, so 5 of the daisy's 30 seconds are gone and
        // about 25 remain.
        using (var soon = new FarmRig(fieldInfo: saved, now: Start.AddSeconds(6)))
        {
            var f = soon.Field(0);
            Assert.Equal(FieldStatus.Growing_seed, f.info!.status);
            Assert.InRange(f.info.remainTime, 24, 25.5);
            Assert.True(f.isRegistRefreshTime);
            Assert.NotNull(f.fieldGaugeCtrl);
        }

        // Two hours are far more than the growth time, so the field is ripe as soon as it is
        // loaded, with its dates cleared and no gauge made.
        using (var late = new FarmRig(fieldInfo: saved, now: Start.AddHours(2)))
        {
            var f = late.Field(0);
            Assert.Equal(FieldStatus.Harvestable, f.info!.status);
            Assert.Equal(1, f.progress);
            Assert.Equal("flower01_grown", f.GetPlantSpriteName());
            Assert.True(f.plantSr.GameObject.ActiveSelf);
            Assert.Null(f.info.seedDate);
            Assert.Null(f.info.waterDate);
            Assert.Null(f.fieldGaugeCtrl);
        }
    }

    [Fact]
    public void A_new_action_completes_the_pending_one_at_once_and_a_field_with_a_pending_action_refuses_another()
    {
        using var rig = new FarmRig();
        var a = rig.Field(0);
        var b = rig.Field(1);
        a.Touch();
        // A set cb marks the pending action, and while it is there Dig refuses the field.
        Assert.NotNull(a.cb);
        Assert.Equal([a], rig.Gm._actingField);
        Assert.False(rig.Gm.Dig(a));

        a.Touch(); // ignored: the action is pending
        // Starting on b finishes a's dig at once, so a is Seedable without any time passing and
        // only b is left in the list.
        b.Touch();
        Assert.Equal(FieldStatus.Seedable, a.info!.status);
        Assert.Null(a.cb);
        Assert.Equal([b], rig.Gm._actingField);

        rig.Seconds(0.5); // a's own wait would have ended here; its action must not run a second time
        // Set back by hand so that a second run of the old dig would show, by turning the field
        // Seedable again.
        a.SetStatus(FieldStatus.Diggable);
        rig.Seconds(0.6);
        Assert.Equal(FieldStatus.Diggable, a.info.status);
        Assert.Equal(FieldStatus.Seedable, b.info!.status);
        Assert.Empty(rig.Gm._actingField);
    }

    [Fact]
    public void Starting_a_harvest_while_a_dig_is_pending_completes_the_dig_and_schedules_the_harvest()
    {
        // Field 0 is stored as 7, Harvestable, with flower 1, and field 1 as 2, Diggable with no
        // flower.
        using var rig = new FarmRig(fieldInfo: "0|7|1|0|0,1|2|0|0|0");
        var ripe = rig.Field(0);
        Assert.Equal(FieldStatus.Harvestable, ripe.info!.status);
        rig.Field(1).Touch();
        ripe.Touch();
        Assert.Equal(FieldStatus.Seedable, rig.Field(1).info!.status);
        // The harvest itself is only scheduled: the touch completes the other field's action and
        // not its own.
        Assert.Equal(FieldStatus.Harvestable, ripe.info.status);
        rig.Seconds(1.05);
        Assert.Equal(FieldStatus.ReDiggable, ripe.info.status);
        Assert.Equal([1], rig.Data._luggageInfo);
    }
}
