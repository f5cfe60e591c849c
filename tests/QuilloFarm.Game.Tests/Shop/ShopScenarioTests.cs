/*
 * Plays whole shop stories: harvest to sale to restart, refused and queued trades, the pause under
 * the luggage popup, the number of passers-by and the choice of wishes. Each test starts a game on
 * the farm, reaches the shop's state through the ShopGame helpers or by writing to the shared
 * DataMgr lists, and then runs frames until the outcome shows. Customers have their wish timer
 * stopped before a wish is forced on them where a later change would spoil the trade.
 */
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Tests.Shop;

/// <summary>The shop played through the whole game, headless, against the server on loopback.</summary>
public class ShopScenarioTests
{
    [Fact]
    public async Task A_harvested_flower_goes_on_display_is_bought_and_its_coins_count_for_the_week_and_survive_a_restart()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        game.HarvestByTouch(game.Ripen(0, 1));
        Assert.Equal([1], ShopGame.Data._luggageInfo);
        // HarvestByTouch has already waited for the save, so this reads what the server holds and
        // not only the local list.
        Assert.Equal("1", game.Column("LuggageInfo"));
        var farmTruck = (TruckCtrl)game.Gm.truckCtrl!;
        game.Wait(0.1);
        Assert.True(farmTruck._loadedFlower[0].GameObject.ActiveSelf);

        game.EnterShop();
        var popup = game.OpenLuggage();
        // Game time stands still while the popup is open, yet OpenLuggage could wait for its
        // opening because the host's time goes on.
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Equal(LuggagePopupCtrl.ContentHeight(5), popup.listContentRt!.SizeDelta.Y);
        game.TapCell(0);
        Assert.Single(popup._selectedItem!);
        game.Confirm();
        Assert.Equal(1f, game.World.Clock.TimeScale);
        // Confirming moves the flower: it leaves the luggage, takes the first display place, and
        // the farm's truck stops showing it too.
        Assert.Empty(ShopGame.Data._luggageInfo);
        Assert.Equal(1, ShopGame.Data._displayInfo[0]);
        Assert.True(game.Shop()._flowerSr[0].GameObject.ActiveSelf);
        Assert.False(farmTruck._loadedFlower[0].GameObject.ActiveSelf);

        var scoreBefore = game.WeekScore();
        // Every passer-by wants the daisy, so whichever one the finger lands on steps up to the counter.
        var touched = game.PasserBy(1);
        foreach (var c in game.Shop()._customer) c.wantFlowerNum = 1;
        game.Tap(touched.GameObject);
        // Single also proves that the one tap engaged exactly one customer.
        var customer = game.Shop()._customer.Single(c => c.isDone);
        Assert.NotEqual(-1, customer.tradeSlotIdx);
        game.RunUntil(() => customer.isTradingSuccess, "the sale", 20);
        Assert.Equal(0, ShopGame.Data._displayInfo[0]);
        Assert.False(game.Shop()._flowerSr[0].GameObject.ActiveSelf);
        Assert.True(customer.flower!.GameObject.ActiveSelf);
        Assert.True(game.CollectShopDrops() >= 1); // the daisy's sale pays coins for sure
        // The score is compared only after the drops have been picked up.
        Assert.True(game.WeekScore() > scoreBefore);

        // The app goes to the background (the row is saved), then the game starts again from the server's row.
        game.World.NotifyApplicationPause(true);
        game.Settle();
        // Taken once the save has been answered, so the value after the restart must match what
        // was stored.
        var score = game.WeekScore();
        game.Restart();
        Assert.Empty(ShopGame.Data._luggageInfo);
        Assert.DoesNotContain(1, ShopGame.Data._displayInfo);
        Assert.Equal(score, game.WeekScore());
    }

    [Fact]
    public async Task A_customer_whose_wish_is_not_on_display_is_refused_and_one_waiting_behind_a_trade_is_served_after_it()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        // One flower 2 in the first of six places is the whole stock, so a wish for flower 1
        // cannot be met.
        ShopGame.Data._displayInfo.Clear();
        ShopGame.Data._displayInfo.AddRange([2, 0, 0, 0, 0, 0]);
        game.EnterShop();
        var shop = game.Shop();

        // Refused: a daisy is wanted, only a tulip is out. Angry and sad balloons, no drops, the tulip stays.
        var refused = game.PasserBy(1);
        refused.Touch();
        // Long enough for the trade to have failed, but short enough that it is still running,
        // which the next touch depends on.
        game.Wait(2.6);
        Assert.True(shop.isTradingFailed);
        Assert.Equal("balloon_emo_angry", refused.balloonName);
        Assert.Equal("balloon_emo_sad", shop.quilloIconName);
        // Meanwhile another customer is refused at once: the balloon shakes, the customer stays a passer-by.
        var shaken = game.PasserBy(2, refused);
        shaken.Touch();
        Assert.False(shaken.isDone);
        Assert.Equal(-1, shaken.tradeSlotIdx);
        game.RunUntil(() => !shop.isTradingNow, "the refused trade to end", 20);
        Assert.False(refused.isTradingSuccess);
        Assert.Equal(2, ShopGame.Data._displayInfo[0]);
        Assert.DoesNotContain(game.Gm._objPool, o => o.ActiveSelf && o.GetComponent<DropItemCtrl>() is { isShopDrop: true });

        // Both counter spots taken while a trade runs: the third customer waits behind and is served after the others.
        ShopGame.Data._displayInfo[1] = 2;
        ShopGame.Data._displayInfo[2] = 2;
        // A level with at least four customers guarantees three free passers-by; SetCustomer has
        // to be called for the new level to take effect.
        game.Gm.currentLevelInfo = ShopGame.Data._levelInfo.First(l => l.CustomerAmount >= 4);
        shop.SetCustomer();
        var three = shop._customer.Where(c => c.GameObject.ActiveSelf && !c.isDone).Take(3).ToArray();
        Assert.Equal(3, three.Length);
        var (first, second, third) = (three[0], three[1], three[2]);
        // The order of touches matters: the first two take the counter spots, and the third finds
        // them full and is put in a waiting place.
        foreach (var c in three)
        {
            c.StopChangeWantFlowerTimer();
            c.wantFlowerNum = 2;
            c.Touch();
        }
        Assert.True(shop._traderOn.All(on => on));
        Assert.NotEqual(-1, third.tradeWaitSlotIdx);
        Assert.Equal(third, shop._waitTrader[third.tradeWaitSlotIdx]);
        Assert.Single(shop._tradeQue);

        var servedOrder = new List<CustomerCtrl>();
        // The condition is evaluated before every frame, so it doubles as a recorder of the order
        // of sales and as a check of the one-trade rule throughout the run.
        game.RunUntil(() =>
        {
            foreach (var c in new[] { first, second, third })
                if (c.isTradingSuccess && !servedOrder.Contains(c)) servedOrder.Add(c);
            // Never two trades at once: at most one customer stands holding a flower it has not yet walked off with.
            Assert.True(new[] { first, second, third }.Count(c => c.status == 3) <= 1);
            return servedOrder.Count == 3;
        }, "three sales", 40);
        Assert.Equal([first, second, third], servedOrder);
        Assert.Equal(-1, third.tradeWaitSlotIdx);
        // The waiting place must be given back once its customer has moved up, or later customers
        // would find it occupied.
        Assert.All(shop._waitTrader, w => Assert.Null(w));
        Assert.Equal([0, 0, 0], ShopGame.Data._displayInfo.Take(3));
        game.RunUntil(() => !shop.isTradingNow, "the queue to empty", 20);
    }

    [Fact]
    public async Task The_popup_pauses_the_shop_and_resuming_recomputes_field_times_so_no_growth_is_lost()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = game.Gm._fieldCtrl[0];
        var info = field.info!;
        info.status = FieldStatus.Growing_seed;
        info.flowerNum = 1;
        info.seedDate = Common.NowTime;
        info.SetFlowerInfo(ShopGame.Data);
        field.Set(info);
        // Computes the remaining time at once, so the starting value does not depend on when the
        // next tick comes.
        TimeMgr.instance.SetRemainTime();
        var start = info.remainTime;

        game.EnterShop();
        var customer = game.PasserBy(1);
        game.OpenLuggage();
        var x = customer.Transform.LocalPosition.X;
        // Read after the popup is up, so it holds the value at which the countdown froze.
        var during = info.remainTime;
        game.Wait(5);
        Assert.Equal(during, info.remainTime); // the per-second tick stood still
        Assert.Equal(x, customer.Transform.LocalPosition.X, 3); // customers too
        Assert.Equal(1f, game.Popup().frameRt!.LocalScale.X, 3); // the popup's own tweens ran in real time
        game.CloseLuggage();

        var elapsed = (Common.NowTime - info.seedDate!.Value).TotalSeconds;
        // The remaining time has to follow the real clock since sowing, pause included, to within
        // a second: starting from 60 with 8 s gone, anything from 51 to 53 passes.
        Assert.InRange(info.remainTime, start - elapsed - 1, start - elapsed + 1);
        // Rules out a countdown that merely carries on from its frozen value, as the popup was
        // open for at least 5 s; half a second is left as slack.
        Assert.True(info.remainTime < during - 4.5);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        game.Wait(1);
        Assert.NotEqual(x, customer.Transform.LocalPosition.X);
    }

    [Fact]
    public async Task Passers_by_follow_the_level_keep_to_distinct_types_and_a_touched_one_is_replaced_at_once()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var shop = game.Shop();
        var data = ShopGame.Data;
        // A customer who is trading or has traded stays in the list but no longer counts as a
        // passer-by.
        int PassersBy() => shop._customer.Count(c => !c.isDone);
        Assert.Equal(game.Gm.currentLevelInfo!.CustomerAmount, PassersBy());

        game.Gm.currentLevelInfo = data._levelInfo.First(l => l.CustomerAmount >= 4);
        shop.SetCustomer();
        Assert.Equal(game.Gm.currentLevelInfo.CustomerAmount, PassersBy());
        // Fewer customers than types: every one is of its own type.
        Assert.Equal(shop._customer.Count, shop._customer.Select(c => c.info!.key).Distinct().Count());

        var touched = shop._customer.First(c => !c.isDone);
        touched.StopChangeWantFlowerTimer();
        // A wish other than 0 is needed, because a customer without one ignores the touch.
        touched.wantFlowerNum = 1;
        touched.Touch();
        Assert.True(touched.isDone);
        // No frame has run since the touch, so the replacement must have been added within the
        // touch itself.
        Assert.Equal(game.Gm.currentLevelInfo.CustomerAmount, PassersBy());
        game.RunUntil(() => !shop.isTradingNow, "the trade to end", 20);
    }

    [Fact]
    public async Task A_wish_is_a_flower_of_the_level_or_a_golden_one_and_the_first_golden_only_once_the_player_has_it()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var data = ShopGame.Data;
        // At this level only flowers 1 and 2 are ordinary wishes, which keeps the expected sets
        // small.
        game.Gm.currentLevelInfo = data._levelInfo.First(l => l.AvailableFlowerOrder == 2);
        var customer = game.Shop()._customer.First();
        var golden = data._flowerInfo.Where(f => f.NeedCurrency == "Currency_GoldenSeed").Select(f => f.No).ToList();
        HashSet<int> Wishes()
        {
            var seen = new HashSet<int>();
            // Wishes are drawn at random, and the sets are compared for equality, so there must be
            // enough draws for each possible flower to turn up at least once.
            for (var i = 0; i < 300; i++)
            {
                customer.SetWantFlower();
                seen.Add(customer.wantFlowerNum);
            }
            return seen;
        }

        data._luggageInfo.Clear();
        data._displayInfo.Clear();
        // The second golden flower is wished for without being owned, while the first stays out
        // until the display or the luggage holds it.
        Assert.Equal(new HashSet<int> { 1, 2, golden[1] }, Wishes());
        data._displayInfo.Add(golden[0]);
        Assert.Equal(new HashSet<int> { 1, 2, golden[0], golden[1] }, Wishes());
        data._displayInfo.Clear();
        // With the display empty again, the luggage alone has to be enough to allow the wish.
        data._luggageInfo.Add(golden[0]);
        Assert.Contains(golden[0], Wishes());
    }
}
