using QuilloFarm.Desktop.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// Stages the shop for the smoke test's pictures: once the game is set up and its start popups are closed, the
/// player is at level 8 with a loaded truck and flowers on display; the shop opens, customers walk the street, and
/// the scene either shows the luggage popup with picks (<c>picks</c>) or a customer served at the counter, its smile
/// and the sale's coins in the air (<c>sale</c>).
/// </summary>
internal sealed class ShopScene(DesktopLog log, string mode)
{
    private const int StartExp = 400;
    private const int PopupAfterFrames = 60;
    private static readonly int[] Luggage = [1, 3, 2, 4, 1, 5, 2];
    private static readonly int[] Display = [1, 2, 0, 3, 0, 0];

    private int _frame;
    private readonly SceneStart _start = new();
    private bool _isStaged;
    private bool _isPicked;

    /// <summary>Called once per drawn frame.</summary>
    public void Step()
    {
        if (!_start.IsBehind(out var gm, out var user)) return;
        if (gm.levelUpPopupCtrl is { isHide: false } levelUp && levelUp.GameObject.ActiveSelf) levelUp.Hide();
        if (!_isStaged)
        {
            Stage(gm, user);
            _isStaged = true;
            log.Log($"Shop scene staged ({mode}): a loaded truck, flowers on display, customers in the street");
            return;
        }
        _frame++;
        if (gm.shopCtrl is not ShopCtrl shop) return;
        // The level-ups of the start (and their truck upgrade) go back to the farm; the scene returns to the shop.
        if (_frame < PopupAfterFrames && gm.currentNaviMode != GameMgr.NaviMode.Shop) gm.SetNaviMode(GameMgr.NaviMode.Shop);
        if (mode == "picks")
        {
            if (_frame == PopupAfterFrames) gm.luggagePopupCtrl_shop?.Show();
            if (!_isPicked && _frame > PopupAfterFrames + 40 && gm.luggagePopupCtrl_shop is LuggagePopupCtrl popup)
            {
                _isPicked = true;
                // Two picks by the cells' own buttons, as a tap makes them.
                foreach (var i in new[] { 1, 3 }) popup._items[i].btn?.OnClick.Invoke();
            }
            return;
        }
        // A customer who wants a flower on display comes to the counter.
        if (_frame == PopupAfterFrames && shop._customer.Find(c => c.GameObject.ActiveSelf && !c.isDone) is { } customer)
        {
            customer.wantFlowerNum = 2;
            customer.ShowIcon("balloon_flower02");
            customer.Touch();
        }
    }

    private static void Stage(GameMgr gm, UserData user)
    {
        user.Exp = StartExp;
        var data = DataMgr.instance;
        data._luggageInfo.Clear();
        data._luggageInfo.AddRange(Luggage);
        data._displayInfo.Clear();
        data._displayInfo.AddRange(Display);
        gm.SetCurrentLevelInfo(false);
    }
}
