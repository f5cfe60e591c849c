/*
 * Runs single shop behaviours inside a complete headless game, each test starting its own game on
 * the farm. The tests set the state of a customer, the luggage or the icon directly, then move the
 * game's clock forward and check what the timers and tweens have done. Waits and ranges are
 * therefore in game seconds, with a little room because the clock advances in whole frames.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Tests.Shop;

/// <summary>Smaller behaviours of the shop in the whole game: wishes that change, the farm's view-only luggage, the warning icon.</summary>
public class ShopDetailTests
{
    [Fact]
    public async Task A_customer_without_a_wish_ignores_touches_gains_one_later_and_a_refusing_touch_stops_the_change_for_good()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var shop = game.Shop();
        var customer = shop._customer.First(c => !c.isDone);
        customer.StopChangeWantFlowerTimer();
        customer.HideIcon();
        customer.wantFlowerNum = 0;
        customer.moveSpeed = 0.3f;
        customer.Walk();

        customer.Touch();
        Assert.False(customer.isDone);

        // The balloon shrinks at half the walk's time, the wish goes half a second later, a new one 1-3 s after that.
        customer.walkTime = 2;
        // The scale is put back to full here, so a height below 1 in the wait that follows can
        // only come from the timer's own shrinking.
        var balloon = customer.iconSr!.Transform;
        balloon.LocalScale = System.Numerics.Vector3.One;
        var start = game.World.Clock.Time;
        customer.StartChangeWantFlowerTimer();
        game.RunUntil(() => balloon.LocalScale.Y < 1f, "the balloon to shrink", 10);
        Assert.InRange(game.World.Clock.Time - start, 1, 1.05);
        game.RunUntil(() => customer.wantFlowerNum != 0, "a wish", 10);
        // With a walk of 2 s the balloon shrinks at 1 s and the wish goes at 1.5 s, so the new
        // wish is due between 2.5 s and 4.5 s; the extra 0.05 s allows for the frame in which it
        // is noticed.
        Assert.InRange(game.World.Clock.Time - start, 2.5, 4.55);
        Assert.StartsWith("balloon_flower", customer.balloonName);

        // Every spot taken: the touch is refused, and the wish it stopped no longer changes.
        var wish = customer.wantFlowerNum;
        customer.walkTime = 2;
        customer.StartChangeWantFlowerTimer();
        var other = shop._customer.First(c => c != customer);
        Array.Fill(shop._traderOn, true);
        Array.Fill(shop._waitTrader, other);
        customer.Touch();
        Assert.False(customer.isDone);
        Assert.Null(customer.changeWantFlowerTimer);
        // Six seconds outlast the latest change a running timer could make, 4.5 s for this walk,
        // so an unchanged wish shows that the timer is gone.
        game.Wait(6);
        Assert.Equal(wish, customer.wantFlowerNum);
    }

    [Fact]
    public async Task The_farm_luggage_only_shows_the_load_and_takes_no_picks()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var data = DataMgr.instance;
        data._luggageInfo.AddRange([3, 1]);
        var popup = (LuggagePopupCtrl)game.Gm.luggagePopupCtrl!;
        game.Tap(game.Gm.truckCtrl!.GameObject);
        game.RunUntil(() => popup.GameObject.ActiveSelf, "the farm's luggage");
        game.Wait(0.6);
        var capacity = ((TruckCtrl)game.Gm.truckCtrl).info!.InventoryAmount;
        // The list has a cell for every place in the truck, filled or empty, so the two loaded
        // flowers are found by filtering and must keep their loading order.
        Assert.Equal(capacity, popup._items.Count);
        Assert.Equal([3, 1], popup._items.Where(i => i.HasFlower).Select(i => i.flowerNum));
        game.TapUi(popup._items[0]);
        Assert.Null(popup._selectedItem);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        game.Close(popup);
        Assert.Equal([3, 1], data._luggageInfo);
    }

    [Fact]
    public async Task A_warning_icon_pops_in_shows_three_seconds_and_shrinks_away_unless_it_loops()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var icon = (FullIconCtrl)game.Gm.fullIcon!;
        icon.isLoop = false;
        icon.Show();
        // The icon must still be up at 3.8 s and gone by 4.2 s, which brackets the pop-in, the
        // three seconds and the shrinking.
        game.Wait(3.8);
        Assert.True(icon.GameObject.ActiveSelf);
        game.Wait(0.4);
        Assert.False(icon.GameObject.ActiveSelf);

        icon.isLoop = true;
        icon.Show();
        game.Wait(6);
        Assert.True(icon.GameObject.ActiveSelf);
        // A looping icon may be caught anywhere in its pulse, hence a range here, while StopAni
        // must restore the exact scale and position.
        Assert.InRange(icon.Transform.LocalScale.X, 0.99f, 1.11f);
        icon.StopAni();
        Assert.Equal(1f, icon.Transform.LocalScale.X);
        Assert.Equal(icon.oriPos, icon.Transform.LocalPosition);
    }
}
