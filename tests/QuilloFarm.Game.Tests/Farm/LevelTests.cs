/*
 * Follows what experience sets in motion: the level and its bar, the level-up popup, the fields
 * that may be opened, and new truck and fountain grades, along with the weekly coin counter. Tests
 * mostly write rig.User.Exp and read the results from rig.Gm, since the write alone brings the new
 * level and the popup. Upgrades wait for the popup: a new grade is announced while it is open and
 * applied when it has closed, so the tests press close and run frames until it is inactive before
 * checking. Where the exact thresholds matter, Levels replaces the level table.
 */
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class LevelTests
{
    /// <summary>A level table of (level, accumulated experience, needed experience, open fields) rows.</summary>
    private static Action<DataMgr> Levels(params (int Level, int Acc, int Need, int Fields)[] rows) => data =>
        data.LoadTableText(ChartNames.Level,
            "textKey,Level,NeedExp,AccumulatedExp,FlowerFarmUnlock,CityChangeUnlock,AnimalAmount,CustomerAmount,AvailableFlowerOrder\n" +
            string.Join("\n", rows.Select(r => $"LevelUp_1,{r.Level},{r.Need},{r.Acc},{r.Fields},False,1,2,1")) + "\n");

    /// <summary>
    /// Level 1 runs from 0 to 99, level 2 from 100 to 249 and level 3 from 250 on. The need of -1
    /// marks the last level, which has no upper end.
    /// </summary>
    private static readonly Action<DataMgr> ThreeBands = Levels((1, 0, 100, 2), (2, 100, 150, 2), (3, 250, -1, 2));

    [Theory]
    [InlineData(0, 1, 0.188f)]
    [InlineData(99, 1, 0.99f * 0.812f + 0.188f)]
    [InlineData(100, 2, 0.188f)]
    [InlineData(260, 3, 1f)] // in no band and above the last start: the last level, full bar
    public void The_level_and_the_bar_follow_from_the_experience(int exp, int level, float bar)
    {
        using var rig = new FarmRig(tables: ThreeBands, exp: exp);
        Assert.Equal(level, rig.Gm.currentLevelInfo!.Level);
        // The bar starts at 0.188 and the progress within the level fills the other 0.812. At 99
        // of 100 that is 0.99 * 0.812 + 0.188, about 0.992; at 100 the next level begins and the
        // bar drops back to 0.188.
        Assert.Equal(bar, rig.Gm.expBarFill!.FillAmount, 5);
        Assert.Equal($"Lv.{level}", rig.Gm.levelText!.Value);
        Assert.Equal(level == 3, rig.Gm.isMaxLv);
    }

    [Fact]
    public void A_gain_over_two_levels_shows_one_popup_that_walks_through_each_level_s_unlocks()
    {
        using var rig = new FarmRig(exp: 70);
        Assert.Equal(3, rig.Gm.currentLevelInfo!.Level);
        var popup = rig.Gm.levelUpPopupCtrl!;
        // Reads the active slots at the moment of the call, so the same helper gives the first
        // page before the close button is pressed and the second page after it.
        string[] Shown() => popup._unlockObj.Where(s => s.GameObject.ActiveSelf).Select(s => s.spriteName).ToArray();

        // From 70 to 170 experience, which passes level 4 and lands on level 5 in one write.
        rig.User.Exp += 100;
        Assert.Equal(5, rig.Gm.currentLevelInfo.Level);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(["levelup_fieldunlock", "flower03_single"], Shown());
        // One entry for the level reached, none for the level passed on the way; the count is
        // checked again after both pages are closed.
        Assert.Equal([("PlayLog", "Achieve_Lv", "LV_5")], rig.Backend.logs);
        Assert.Equal(20, popup.lg!.Spacing);
        Assert.False(popup.quillo!.ActiveSelf);

        rig.Seconds(1.1); // the close button waits a second
        FarmRig.PressClose(popup);
        // The first press does not hide the popup but turns it to the unlocks of the next level.
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(["cityselect_city2", "profile_image05"], Shown());
        Assert.Equal(4, popup.lastLv);

        FarmRig.PressClose(popup);
        rig.Host.RunUntil(() => !popup.GameObject.ActiveSelf, 128);
        Assert.Single(rig.Backend.logs);
    }

    [Fact]
    public void A_level_that_opens_nothing_shows_the_character_and_many_unlocks_fill_the_slots_tightly()
    {
        // Going from 40 to 41 keeps two fields and opens nothing; going from 41 to 42 raises the
        // fields from 2 to 9, one more than the six slots can show.
        using var rig = new FarmRig(tables: Levels((40, 0, 10, 2), (41, 10, 10, 2), (42, 20, -1, 9)), slots: 6);
        var popup = rig.Gm.levelUpPopupCtrl!;
        rig.User.Exp = 10;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(0, popup.shownSlots);
        Assert.True(popup.quillo!.ActiveSelf);

        rig.Seconds(1.1);
        FarmRig.PressClose(popup);
        rig.Host.RunUntil(() => !popup.GameObject.ActiveSelf, 128);
        rig.User.Exp = 20; // seven new fields, six slots
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(6, popup.shownSlots);
        // Two unlocks were spaced at 20 in the test above; with all six slots filled the spacing
        // turns negative, so that the icons overlap instead of spreading out.
        Assert.Equal(-120, popup.lg!.Spacing);
        Assert.False(popup.quillo.ActiveSelf);
    }

    [Fact]
    public void Closed_fields_may_all_be_opened_while_the_level_allows_more_open_fields_and_none_once_it_does_not()
    {
        using var rig = new FarmRig(fields: 4);
        Assert.Equal([FieldStatus.Diggable, FieldStatus.Diggable, FieldStatus.Lock, FieldStatus.Lock], rig.Gm._fieldCtrl.Select(f => f.info!.status));

        rig.User.Exp = 30; // level 2 opens a third field
        // There is room for one more open field, yet both closed ones become unlockable, so the
        // player picks which to open.
        Assert.Equal(FieldStatus.Unlockable, rig.Field(2).info!.status);
        Assert.Equal(FieldStatus.Unlockable, rig.Field(3).info!.status);
        Assert.Equal("balloon_lock", rig.Field(3).balloonName);
        FarmRig.PressClose(rig.Gm.levelUpPopupCtrl!);

        rig.Field(3).Touch();
        var ask = rig.Gm.askPopupCtrl!;
        Assert.True(ask.GameObject.ActiveSelf);
        Assert.Equal(rig.Data.GetLocalText("Popup_FlowerFarmOpenCheck"), ask.text!.Value);
        // The touch only asks; the status must not change until the question is answered with OK.
        Assert.Equal(FieldStatus.Unlockable, rig.Field(3).info!.status);
        ask.okBtn!.OnClick.Invoke();
        Assert.Equal(FieldStatus.Diggable, rig.Field(3).info!.status);
        // Opening field 3 brings the open fields to the three that level 2 allows, so field 2 goes
        // back from Unlockable to Lock.
        Assert.Equal(FieldStatus.Lock, rig.Field(2).info!.status);
        Assert.Contains("Lock_Picking", rig.T.Fakes.Audio.Plays.Select(p => p.Clip));
        Assert.Contains(rig.Gm._objPool, o => o.Name == FarmTemplates.UpgradeEffectName && o.ActiveSelf);
    }

    /// <summary>
    /// Weeks count from 0, so a running week 1 reads Coin_2 and Score_2, and -1 means no such week.
    /// Coins above zero are shown first, otherwise the score: 0 and 500 give 500, while 20 and 500
    /// give 20. With no week running, the week after the last ended one is used, so -1 and 0 also
    /// lead to week 1, and -1 and -1 lead to week 0.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0, 500, -1, "500")]
    [InlineData(1, -1, 20, 500, -1, "20")]
    [InlineData(-1, 0, 0, 500, -1, "500")] // no week running, the first has ended: the second week's values
    [InlineData(0, -1, 0, 0, -1, "1,234")]
    [InlineData(-1, -1, 0, 0, -1, "1,234")]
    [InlineData(0, -1, 0, 0, 12345678, "9,999,999")]
    [InlineData(0, -1, 0, 0, 1234567, "1,234,567")]
    public void The_coin_counter_shows_the_running_week_s_coins_or_the_given_value(int current, int last, int coin2, int score2, int val, string shown)
    {
        using var rig = new FarmRig();
        rig.Backend.currentWeek = current;
        rig.Backend.lastWeek = last;
        rig.User.Coin_1 = 1234;
        rig.User.Coin_2 = coin2;
        rig.User.Score_2 = score2;
        // A val of -1 asks for the week's own figure. The larger values in the table above are
        // shown in its place, with 9,999,999 as the upper limit, so 12345678 is cut down to it.
        rig.Gm.RefreshCoinText(val);
        Assert.Equal(shown, rig.Gm.coinText!.Value);
    }

    [Fact]
    public void The_final_week_shows_its_score_and_the_week_index_follows_the_last_ended_week()
    {
        using var rig = new FarmRig();
        rig.User.Score_5 = 77;
        rig.User.Coin_4 = 5;
        rig.Backend.currentWeek = -1;
        // Last ended week 3 leads to index 4, the fifth week, and so to Score_5. Further down,
        // last ended week 2 leads to index 3 and Coin_4.
        rig.Backend.lastWeek = 3;
        rig.Gm.RefreshCoinText(-1);
        Assert.Equal("77", rig.Gm.coinText!.Value);
        rig.Backend.lastWeek = 2;
        rig.Gm.RefreshCoinText(-1);
        Assert.Equal("5", rig.Gm.coinText.Value);
    }

    [Fact]
    public void A_new_truck_grade_is_applied_when_the_level_up_popup_closes()
    {
        using var rig = new FarmRig(exp: 220);
        var trucks = Enumerable.Range(1, 3).Select(i => new RecordingTruck(rig.World, "Truck" + i)).ToArray();
        rig.Gm._truckCtrl = trucks;
        // The trucks are put in place after the rig was built, so the level has to be worked out
        // once more for the matching truck to be chosen and shown.
        rig.Gm.SetCurrentLevelInfo(true);
        Assert.Same(trucks[0], rig.Gm.truckCtrl);
        Assert.Equal([true, false, false], trucks.Select(t => t.GameObject.ActiveSelf));
        Assert.Equal(5, rig.Gm.lastTruckInfo!.InventoryAmount);

        rig.User.Exp = 290; // level 7 brings the van
        // The popup already shows the van's picture, but the old grade stays in use until it has
        // closed.
        Assert.Equal(1, rig.Gm.lastTruckInfo.No);
        var popup = rig.Gm.levelUpPopupCtrl!;
        Assert.Contains(popup._unlockObj, s => s.GameObject.ActiveSelf && s.spriteName == "truck2");
        FarmRig.PressClose(popup);
        rig.Host.RunUntil(() => !popup.GameObject.ActiveSelf, 128);
        Assert.Equal(2, rig.Gm.lastTruckInfo.No);
        Assert.Same(trucks[1], rig.Gm.truckCtrl);
        Assert.Equal([false, true, false], trucks.Select(t => t.GameObject.ActiveSelf));
        // Grade 2 belongs to the truck at index 1, and that truck must also have been handed the
        // info of its own grade.
        Assert.Equal(2, trucks[1].set!.No);
    }

    [Fact]
    public void A_new_fountain_grade_is_applied_when_the_level_up_popup_closes_and_the_shop_gives_way_to_the_farm()
    {
        using var rig = new FarmRig(exp: 470); // level 9 brings the marble fountain
        Assert.Equal(2, rig.Gm.lastFountainInfo!.No);
        Assert.Same(rig.Gm.lastFountainInfo, rig.Gm.fountainCtrl!.info);

        // A second rig below level 9, because the first one started with the marble fountain and
        // so had no upgrade to wait for.
        using var low = new FarmRig(exp: 370);
        Assert.Equal(1, low.Gm.lastFountainInfo!.No);
        // Starting in the shop makes the change of mode visible when the upgrade is applied.
        low.Gm.SetNaviMode(GameMgr.NaviMode.Shop);
        low.User.Exp = 470;
        Assert.Equal(1, low.Gm.fountainCtrl!.info!.No); // not before the popup closes
        var popup = low.Gm.levelUpPopupCtrl!;
        Assert.Contains(popup._unlockObj, s => s.GameObject.ActiveSelf && s.spriteName == "fountain2");
        low.Seconds(1.1);
        FarmRig.PressClose(popup);
        low.Host.RunUntil(() => !popup.GameObject.ActiveSelf, 128);
        Assert.Equal(2, low.Gm.lastFountainInfo.No);
        Assert.Equal(2, low.Gm.fountainCtrl.info!.No);
        Assert.Equal(GameMgr.NaviMode.Farm, low.Gm.currentNaviMode);
        Assert.Equal(30303, low.Gm.tutorialCtrl!._requestedSteps[^1]);
    }

    [Fact]
    public void In_the_tutorial_the_level_up_popup_runs_no_upgrade_when_it_closes()
    {
        using var rig = new FarmRig(exp: 370);
        rig.Gm.isTutorial = true;
        rig.User.Exp = 470;
        var popup = rig.Gm.levelUpPopupCtrl!;
        rig.Seconds(1.1);
        FarmRig.PressClose(popup);
        rig.Host.RunUntil(() => !popup.GameObject.ActiveSelf, 128);
        // 470 experience would bring grade 2 outside the tutorial; here the grade stays 1 and no
        // tutorial step is asked for.
        Assert.Equal(1, rig.Gm.lastFountainInfo!.No);
        Assert.Empty(rig.Gm.tutorialCtrl!._requestedSteps);

        // At the tutorial's level-up step, closing the popup moves the tutorial on.
        rig.Gm.tutorialCtrl.currentStep = 16;
        rig.User.Exp = 580;
        Assert.False(rig.Gm.tutorialCtrl.GameObject.ActiveSelf); // the tutorial steps aside for the popup
        rig.Seconds(1.1);
        FarmRig.PressClose(popup);
        rig.Host.RunUntil(() => !popup.GameObject.ActiveSelf, 128);
        // The list was empty before this popup, so it holds just the one step asked for by this
        // close.
        Assert.Equal([20], rig.Gm.tutorialCtrl._requestedSteps);
        Assert.True(rig.Gm.tutorialCtrl.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Keeps the info last passed to Set, so a test can tell which grade a truck was given. Its
    /// GameObject is a plain object in the rig's world, enough to read whether the truck is shown.
    /// </summary>
    private sealed class RecordingTruck : ITruckView
    {
        public RecordingTruck(World world, string name) => GameObject = world.Create(name);

        public GameObject GameObject { get; }
        public TruckInfo? set;

        public void Set(TruckInfo info, bool isShopTruck) => set = info;
    }
}
