using QuilloFarm.Game.Data;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Tests.Shop;

/// <summary>
/// Two flowers go from the fields through the truck's luggage to the display, and one to a customer. The world is
/// torn down at every step between two saves of the player's row; the game that starts again from the saved row
/// holds every flower the last save had not yet seen sold: in a field, in the luggage or on display.
/// </summary>
public class NoFlowerLostTests
{
    public enum Kill
    {
        /// <summary>The second harvest's save is still on its way.</summary>
        HarvestWriteInFlight,
        AfterHarvests,
        PopupWithPicks,
        AfterCommit,
        TradeTookTheFlower,
        SaleDropsLanded,
        SaleCoinsCollected,
        AfterBackgroundSave,
    }

    private static int FlowersHeld(TestGame game)
    {
        var data = DataMgr.instance;
        var inFields = game.Gm._fieldCtrl.Count(f => f.info is { flowerNum: > 0, status: >= FieldStatus.Growing_seed and <= FieldStatus.Harvestable });
        return inFields + data._luggageInfo.Count + data._displayInfo.Count(n => n > 0);
    }

    [Theory]
    [InlineData(Kill.HarvestWriteInFlight)]
    [InlineData(Kill.AfterHarvests)]
    [InlineData(Kill.PopupWithPicks)]
    [InlineData(Kill.AfterCommit)]
    [InlineData(Kill.TradeTookTheFlower)]
    [InlineData(Kill.SaleDropsLanded)]
    [InlineData(Kill.SaleCoinsCollected)]
    [InlineData(Kill.AfterBackgroundSave)]
    public async Task A_world_torn_down_between_two_saves_loses_no_flower(Kill kill)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var data = DataMgr.instance;
        game.Ripen(0, 1);
        game.Ripen(1, 2);
        Assert.Equal(2, FlowersHeld(game));
        var soldAndSaved = 0;

        void Run()
        {
            game.HarvestByTouch(game.Gm._fieldCtrl[0]);
            game.Tap(game.Gm._fieldCtrl[1].GameObject);
            game.Wait(1.2);
            if (kill == Kill.HarvestWriteInFlight) return;
            game.Settle();
            Assert.Equal("1,2", game.Column("LuggageInfo"));
            if (kill == Kill.AfterHarvests) return;

            game.EnterShop();
            game.OpenLuggage();
            game.TapCell(0);
            game.TapCell(1);
            if (kill == Kill.PopupWithPicks) return;
            game.Confirm();
            Assert.Empty(data._luggageInfo);
            if (kill == Kill.AfterCommit) return;

            var customer = game.PasserBy(1);
            customer.Touch();
            game.RunUntil(() => !data._displayInfo.Contains(1), "the trade to take the daisy", 20);
            if (kill == Kill.TradeTookTheFlower) return;
            game.RunUntil(() => customer.isTradingSuccess, "the sale", 20);
            game.RunUntil(() => game.Gm._objPool.Any(o => o.ActiveSelf && o.GetComponent<QuilloFarm.Game.Farm.DropItemCtrl>() is { isLanded: true, isShopDrop: true }), "the sale's drops");
            if (kill == Kill.SaleDropsLanded) return;
            game.CollectShopDrops();
            if (kill == Kill.SaleCoinsCollected) return;

            game.World.NotifyApplicationPause(true);
            game.Settle();
            game.World.NotifyApplicationPause(false);
            soldAndSaved = 1;
        }

        Run();
        if (kill != Kill.HarvestWriteInFlight) game.Settle();
        game.Restart();

        Assert.Equal(2 - soldAndSaved, FlowersHeld(game));
        Assert.Equal(1f, game.World.Clock.TimeScale);
        if (kill == Kill.AfterBackgroundSave)
        {
            Assert.Empty(data._luggageInfo);
            Assert.Equal([2], data._displayInfo.Where(n => n > 0));
        }
        // The restarted game goes on: time runs and the shop's display shows what the row holds.
        game.Wait(1.5);
        Assert.Empty(game.T.Errors);
    }
}
