using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Tests.Shop;

/// <summary>The shop as a player reaches it in the whole game (real layout, real server): helpers that tap and wait.</summary>
internal static class ShopGame
{
    public static ShopCtrl Shop(this TestGame game) => (ShopCtrl)game.Gm.shopCtrl!;

    public static LuggagePopupCtrl Popup(this TestGame game) => (LuggagePopupCtrl)game.Gm.luggagePopupCtrl_shop!;

    public static DataMgr Data => DataMgr.instance;

    public static void Wait(this TestGame game, double seconds) => game.Host.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Makes field <paramref name="idx"/> ripe with <paramref name="flower"/>, as if sown long ago.</summary>
    public static FieldCtrl Ripen(this TestGame game, int idx, int flower)
    {
        var field = game.Gm._fieldCtrl[idx];
        var info = field.info!;
        info.status = FieldStatus.Harvestable;
        info.flowerNum = flower;
        info.seedDate = Common.NowTime.AddHours(-10);
        info.waterDate = null;
        info.SetFlowerInfo(Data);
        field.Set(info);
        return field;
    }

    /// <summary>Harvests a ripe field by touch and waits for the harvest's save to reach the server.</summary>
    public static void HarvestByTouch(this TestGame game, FieldCtrl field)
    {
        game.Tap(field.GameObject);
        game.Wait(1.2);
        Assert.Equal(FieldStatus.ReDiggable, field.info!.status);
        game.Settle();
    }

    public static void EnterShop(this TestGame game)
    {
        game.TapUi(game.Gm._naviBtn[(int)GameMgr.NaviMode.Shop]);
        Assert.Equal(GameMgr.NaviMode.Shop, game.Gm.currentNaviMode);
        game.Wait(1.1);
    }

    /// <summary>Touches the shop's truck (press and release on it) and waits for the luggage popup to be up.</summary>
    public static LuggagePopupCtrl OpenLuggage(this TestGame game)
    {
        var truck = game.Shop().truckCtrl!.GameObject;
        game.Tap(truck);
        var popup = game.Popup();
        game.RunUntil(() => popup.GameObject.ActiveSelf, "the luggage popup");
        game.Wait(0.6);
        return popup;
    }

    public static void TapCell(this TestGame game, int i) => game.TapUi(game.Popup()._items[i]);

    public static void Confirm(this TestGame game)
    {
        var popup = game.Popup();
        game.TapUi(popup.okBtn!);
        game.RunUntil(() => !popup.GameObject.ActiveSelf, "the luggage popup to close");
    }

    public static void CloseLuggage(this TestGame game)
    {
        var popup = game.Popup();
        game.TapUi(popup.closeBtn!);
        game.RunUntil(() => !popup.GameObject.ActiveSelf, "the luggage popup to close");
    }

    /// <summary>A passer-by now on screen right of the truck (which is nearer and takes touches over it), made to want <paramref name="flower"/>.</summary>
    public static CustomerCtrl PasserBy(this TestGame game, int flower, CustomerCtrl? besides = null)
    {
        CustomerCtrl? found = null;
        game.RunUntil(() =>
        {
            found = game.Shop()._customer.Find(c => c != besides && c.GameObject.ActiveSelf && !c.isDone
                                                && c.tradeSlotIdx == -1 && c.tradeWaitSlotIdx == -1 && c.Transform.LocalPosition.X is > -0.6f and < 3.6f);
            return found != null;
        }, "a passer-by on screen");
        found!.StopChangeWantFlowerTimer();
        found.wantFlowerNum = flower;
        found.ShowIcon("balloon_flower" + flower.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        return found;
    }

    public static int CollectShopDrops(this TestGame game) => game.CollectLandedDrops(isShop: true);

    public static int WeekScore(this TestGame game) =>
        game.User.GetOInt("Score_" + (game.Backend.GetScoreWeekIdx() + 1), 0);

    public static string Column(this TestGame game, string name)
    {
        game.Settle();
        return BackendMgr.GetValue(game.ServerRow()!.Value.GetProperty(name));
    }
}
