/*
 * Covers the fountain's water: filling it by touch, spending it on a field, the tutorial's fixed
 * reward and the gauge. The amount is kept in rig.User.Water while the fountain's info gives the
 * capacity, so tests set the user's water first and then call AddWater or SubWater, whose result
 * says whether a unit was moved. ScriptedRandom settles the reward rolls: 0 lets them succeed and
 * 999 makes them fail.
 */
using System.Numerics;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class FountainTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 1, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_touch_fills_one_unit_with_its_reward_rolls_and_a_full_fountain_ignores_the_next_touch()
    {
        // Every roll succeeds: the stone fountain pays experience, coins, a golden seed and its collection item.
        using var rig = new FarmRig(random: new ScriptedRandom(0), now: Start);
        var fountain = rig.Gm.fountainCtrl!;
        Assert.Equal(10, fountain.info!.WaterAmount);
        // One unit below the capacity of 10, so the first touch fills the last place and the
        // second finds none.
        rig.User.Water = 9;

        Assert.True(fountain.AddWater());
        Assert.Equal(10, rig.User.Water);
        var drops = rig.Drops;
        Assert.Equal([DropItemType.Exp, DropItemType.Coin, DropItemType.GoldenSeed, DropItemType.Collection], drops.Select(d => d.type));
        // The same property serves two drop types: for a golden seed it holds a picture number,
        // for a collection item the item's key.
        Assert.Equal("0", drops[2].collectionId);
        Assert.Equal("Item_04", drops[3].collectionId);
        Assert.Contains("Filling_Water_2", rig.T.Fakes.Audio.PlayedClips);
        Assert.Equal([HapticKind.Selection], rig.T.Fakes.Haptics.Played);
        // The character pats the fountain from its stand spot.
        var quillo = rig.Gm.quilloCtrl!;
        Assert.Equal("pat", quillo.status);
        Assert.Equal(fountain.Transform.Find("QuilloPos")!.Position.X, quillo.Transform.Position.X, 3);

        // The sounds are cleared, so an empty list below proves that the refused touch was silent.
        // The haptics are not cleared, so their single entry is still the one from the first
        // touch.
        rig.T.Fakes.Audio.ClearPlays();
        Assert.False(fountain.AddWater());
        Assert.Equal(10, rig.User.Water);
        Assert.Equal(drops.Count, rig.Drops.Count);
        Assert.Empty(rig.T.Fakes.Audio.PlayedClips);
        Assert.Single(rig.T.Fakes.Haptics.Played);
    }

    [Fact]
    public void The_last_unit_shows_the_empty_icon_a_fill_hides_it_and_watering_then_succeeds()
    {
        using var rig = new FarmRig(random: new ScriptedRandom(999), now: Start);
        var fountain = rig.Gm.fountainCtrl!;
        var icon = fountain.emptyIcon!.GameObject;
        rig.User.Water = 1;
        // Taking the last unit, 1 down to 0, succeeds and brings up the icon. The next call
        // returns false and leaves the water at 0, not at -1.
        Assert.True(fountain.SubWater());
        Assert.True(icon.ActiveSelf);
        Assert.False(fountain.SubWater());
        Assert.Equal(0, rig.User.Water);

        // A growing daisy ready for water is refused until the fountain is filled by touch.
        var field = rig.Field(0);
        field.SetStatus(FieldStatus.Seedable);
        rig.Sow(field);
        rig.Seconds(11.5);
        Assert.True(field.isWaterReady);
        field.Touch();
        Assert.True(rig.Gm.confirmPopupCtrl!.GameObject.ActiveSelf);
        // The refusal must leave waterDate null, because the same field is watered further down
        // and a date set here would make that check meaningless.
        Assert.Null(field.info!.waterDate);
        FarmRig.PressClose(rig.Gm.confirmPopupCtrl);
        rig.Seconds(1);

        // Puts exactly one unit into the empty fountain; the field's next touch uses it up, which
        // is why the water ends at 0 again.
        Assert.True(fountain.AddWater());
        Assert.False(icon.ActiveSelf);
        rig.Seconds(1.5); // the pat ends
        field.Touch();
        rig.Seconds(1.3);
        Assert.Equal(0, rig.User.Water);
        Assert.NotNull(field.info.waterDate);
    }

    // Whether every roll would succeed or fail, the tutorial's fill drops its ten experience and nothing else.
    [Theory]
    [InlineData(0)]
    [InlineData(999)]
    public void In_the_tutorial_each_fill_drops_exactly_ten_experience(int roll)
    {
        using var rig = new FarmRig(random: new ScriptedRandom(roll), now: Start);
        rig.Gm.isTutorial = true;
        // An empty fountain has room for the fill, so the only thing that differs between the two
        // cases is the roll.
        rig.User.Water = 0;
        Assert.True(rig.Gm.fountainCtrl!.AddWater());
        var drop = Assert.Single(rig.Drops);
        Assert.Equal(DropItemType.Exp, drop.type);
        Assert.Equal(10, drop.amount);
    }

    [Fact]
    public void A_bigger_fountain_keeps_the_stored_water_and_shows_it_against_its_own_capacity()
    {
        using var rig = new FarmRig(now: Start);
        var fountain = rig.Gm.fountainCtrl!;
        rig.User.Water = 5;
        // The second fountain holds 20, so the unchanged 5 units fill a quarter of the gauge;
        // against the first one's 10 they would fill half.
        fountain.Set(rig.Data._fountainInfo[1]);
        Assert.Equal(5, rig.User.Water);
        fountain.StartShowGauge();
        var gauge = fountain.gaugeCtrl!;
        Assert.True(gauge.isGaugeShown);
        Assert.Equal(5f / 20f, gauge.fill.FillAmount, 4);
        // The gauge hides by itself, with no call from the test; a little over three seconds is
        // enough for it.
        rig.Seconds(3.1);
        Assert.False(gauge.isGaugeShown);
    }
}
