/*
 * Plays the farm through TestGame by taps at objects on the screen, then checks the game's state,
 * the row stored on the server and the state after a restart. The helpers Wait, CollectAll and
 * Column carry the timing: they let actions finish, clear drops that could take the next tap, and
 * let requests settle before the row is read. Each test starts its own game, so nothing passes
 * from one to the next. After Restart the manager and fields must be fetched again from the game.
 */
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.Farm;

/// <summary>The farm loop played through the whole game, headless, against the server on loopback.</summary>
public class FarmScenarioTests
{
    /// <summary>
    /// Actions such as digging end about a second after the touch, hence the waits of 1.1 seconds
    /// and more throughout these tests.
    /// </summary>
    private static void Wait(TestGame game, double seconds) => game.Host.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Picks up every landed item by touch, closing the find popups on the way; returns how many.</summary>
    private static int CollectAll(TestGame game)
    {
        var count = 0;
        // Drops still in the air are waited for, so the loop below sees all of them. Pooled
        // objects that are no drops give null here and do not count.
        game.RunUntil(() => !game.Gm._objPool.Any(o => o.ActiveSelf && o.GetComponent<DropItemCtrl>() is { isLanded: false }), "the drops to land");
        // The pool is searched afresh each round, since a pick-up can change it. The loop ends
        // only because a collected item stops counting as landed.
        while (game.Gm._objPool.Select(o => o.GetComponent<DropItemCtrl>()).FirstOrDefault(d => d is { isLanded: true }) is { } item)
        {
            // The first level passes with the first few drops; its popup would take the next touch.
            if (game.Gm.levelUpPopupCtrl is { GameObject.ActiveSelf: true } levelUp)
            {
                // Gives the popup time to finish opening before it is closed.
                Wait(game, 1.1);
                game.Close(levelUp);
            }
            game.Tap(item.GameObject);
            // An item may be a find that opens one of these popups, which would cover the items
            // still lying there.
            foreach (PopupCtrl popup in new PopupCtrl[] { game.Gm.goldenSeedPopupCtrl!, game.Gm.getPopupCtrl! })
                if (popup.GameObject.ActiveSelf)
                {
                    Wait(game, 1.1);
                    game.Close(popup);
                }
            // The reward is counted when the item arrives, so exp and coins may be compared once
            // this has returned.
            game.RunUntil(() => !item.GameObject.ActiveSelf, "the item to reach the display");
            count++;
        }
        return count;
    }

    /// <summary>
    /// Reads the server's row, not the client's memory, so it proves that a save has arrived.
    /// Settle comes first to let requests under way finish.
    /// </summary>
    private static string Column(TestGame game, string name)
    {
        game.Settle();
        return BackendMgr.GetValue(game.ServerRow()!.Value.GetProperty(name));
    }

    [Fact]
    public async Task A_field_is_dug_sown_watered_and_harvested_by_touch_and_the_saved_row_brings_it_back_after_a_restart()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = game.Gm._fieldCtrl[0];
        Assert.Equal(FieldStatus.Diggable, field.info!.status);

        game.Tap(field.GameObject);
        // The dig takes effect about a second after the tap, not at the tap itself.
        Wait(game, 1.1);
        Assert.Equal(FieldStatus.Seedable, field.info.status);

        game.Sow(field);
        Wait(game, 1.1);
        Assert.Equal(FieldStatus.Growing_seed, field.info.status);
        Assert.StartsWith("0|4|1|", Column(game, "FieldInfo"));
        var exp = game.User.Exp;
        Assert.True(CollectAll(game) >= 1); // the daisy's sowing pays experience for sure
        Assert.True(game.User.Exp >= exp + 2);

        Wait(game, 10);
        Assert.True(field.isWaterReady);
        // Read just before the tap, so the check below shows that exactly one unit was used.
        var water = game.User.Water;
        game.Tap(field.GameObject);
        Wait(game, 1.3);
        Assert.Equal(water - 1, game.User.Water);
        Assert.NotNull(field.info.waterDate);
        CollectAll(game);

        // Growth is waited for by status and not by a fixed time, because the collecting before it
        // takes a varying number of frames.
        game.RunUntil(() => field.info.status == FieldStatus.Harvestable, "the daisy to grow", 60);
        game.Tap(field.GameObject);
        Wait(game, 1.1);
        Assert.Equal(FieldStatus.ReDiggable, field.info.status);
        Assert.Equal([1], DataMgr.instance._luggageInfo);
        // The row starts with the field's index, status and flower number: 8 is ReDiggable, as 4
        // was Growing_seed after the sowing. The flower number 1 stays after the harvest.
        Assert.StartsWith("0|8|1|0|", Column(game, "FieldInfo"));
        Assert.Equal("1", Column(game, "LuggageInfo"));
        var coinsBefore = game.User.Score_1 + game.User.Coin_1;
        CollectAll(game); // the harvest pays 9 coins for sure
        Assert.Equal(FieldStatus.ReDiggable, field.info.status);
        Assert.True(game.User.Score_1 + game.User.Coin_1 >= coinsBefore + 9 || game.Gm.coinText!.Value != "0");
        var expAfter = game.User.Exp;

        game.World.NotifyApplicationPause(true); // the row is written when the app goes to the background
        Assert.Equal(expAfter.ToString(CultureInfo.InvariantCulture), Column(game, "Exp"));
        game.World.NotifyApplicationPause(false);
        game.Restart();
        // Fetched anew, since the field variable still points at the game before the restart.
        var again = game.Gm._fieldCtrl[0];
        Assert.Equal(FieldStatus.ReDiggable, again.info!.status);
        // The field that was never touched must come back unchanged too.
        Assert.Equal(FieldStatus.Diggable, game.Gm._fieldCtrl[1].info!.status);
        Assert.Equal([1], DataMgr.instance._luggageInfo);
        Assert.Equal(expAfter, game.User.Exp);
    }

    [Fact]
    public async Task Picking_up_the_experience_of_a_level_shows_the_level_up_popup_and_opens_a_closed_field_by_touch()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        Assert.Equal("Lv.1", gm.levelText!.Value);
        Assert.Equal(FieldStatus.Lock, gm._fieldCtrl[2].info!.status);
        // One below the level's limit, so the single point of the dropped star makes 10 and brings
        // level 2.
        game.User.Exp = 9;

        // The star is dropped over a field that is still locked, away from the ones whose state is
        // checked.
        var star = game.Drop(gm._fieldCtrl[4].Transform.Position);
        game.Tap(star.GameObject);
        game.RunUntil(() => !star.GameObject.ActiveSelf, "the star to reach the level badge");
        Assert.Equal(10, game.User.Exp);
        Assert.Equal("Lv.2", gm.levelText.Value);
        Assert.Equal(0.188f, gm.expBarFill!.FillAmount, 4);
        var popup = (LevelUpPopupCtrl)gm.levelUpPopupCtrl!;
        game.RunUntil(() => popup.GameObject.ActiveSelf, "the level-up popup");
        Assert.Contains(popup._unlockObj, s => s.GameObject.ActiveSelf && s.spriteName == "levelup_fieldunlock");
        Wait(game, 1.1);
        game.Close(popup);

        // Reaching level 2 has only made the field Unlockable. It opens when the player says yes,
        // and then at once, without the wait a dig has.
        var locked = gm._fieldCtrl[2];
        Assert.Equal(FieldStatus.Unlockable, locked.info!.status);
        game.Tap(locked.GameObject);
        var ask = gm.askPopupCtrl!;
        game.RunUntil(() => ask.GameObject.ActiveSelf, "the question");
        ask.okBtn!.OnClick.Invoke();
        Assert.Equal(FieldStatus.Diggable, locked.info.status);
        // One level opens one field: all from index 3 on stay locked.
        Assert.All(gm._fieldCtrl.Skip(3), f => Assert.Equal(FieldStatus.Lock, f.info!.status));
    }

    [Fact]
    public async Task A_drop_lying_on_a_field_s_balloon_is_picked_up_and_the_field_is_left_alone()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = game.Gm._fieldCtrl[0];
        var balloon = field.iconSr.GameObject;
        Assert.True(balloon.ActiveSelf);
        var item = game.Drop(field.Transform.Position); // as deep as the field's own drops
        // Moves the drop over the balloon but keeps its depth, so both lie under the same point of
        // the screen.
        item.Transform.Position = item.Transform.Position with { X = balloon.Transform.Position.X, Y = balloon.Transform.Position.Y - 0.3f };
        // Taps the screen point and not an object, because the test is about which of the two
        // receives the touch.
        game.Host.Tap(game.ScreenOf(balloon));
        // The collider is switched off as soon as the item is picked up, which shows that the tap
        // reached it.
        Assert.False(item.coll.Enabled);
        // Long enough for a dig to finish, so an unchanged status proves none was started.
        Wait(game, 1.1);
        Assert.Equal(FieldStatus.Diggable, field.info!.status);
    }

    [Fact]
    public async Task Touching_a_growing_field_shows_its_gauge_under_the_field_with_the_time_left()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = game.Gm._fieldCtrl[0];
        // Sets the status directly to skip the digging, which has its own test.
        field.SetStatus(FieldStatus.Seedable);
        game.Sow(field);
        Wait(game, 1.1);
        // The sowing's drops may lie over the field and would take the tap meant for it.
        CollectAll(game);
        Wait(game, 2);
        // If the field were ready for water, the touch would water it instead of showing the
        // gauge.
        Assert.False(field.isWaterReady);

        game.Tap(field.GameObject);
        var gauge = field.fieldGaugeCtrl!;
        Assert.True(gauge.isGaugeShown);
        Assert.True(gauge.isTextShown);
        // The gauge belongs to the canvas and the field to the world, so the two are compared in
        // world units.
        var body = gauge.body.GetComponent<QuilloFarm.Engine.UI.Image>()!.WorldRect;
        var spot = field.gaugePos!.Position;
        Assert.InRange(body.Center.X, spot.X - 0.05f, spot.X + 0.05f);
        Assert.InRange(body.Center.Y, spot.Y - 0.05f, spot.Y + 0.05f);
        Assert.InRange(body.Size.X, 0.5f, 2.4f); // about a field's width, in world units
        // The daisy grows for about 30 seconds, so the time left has to read 00:29 or less.
        Assert.Matches("^00:[0-2][0-9]$", gauge.timeText.Value);
    }
}
