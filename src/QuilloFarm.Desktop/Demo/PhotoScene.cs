using System.Globalization;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// Stages the collection and the photo cards for pictures and for the tests that read the saved card: once the game
/// is set up and its start popups are closed, the player is at level 8 in sunglasses with a loaded truck, flowers on
/// display and a whole set of the collection; the scene then opens the collection (<c>collection</c>) or the photo
/// card of the farm or the shop (<c>farm</c>, <c>shop</c>), presses save and closes the confirm box.
/// </summary>
internal sealed class PhotoScene(DesktopLog log, string mode)
{
    private const int StartExp = 400;
    private const int OpenAfterFrames = 60;
    private const int SaveAfterFrames = OpenAfterFrames + 50;
    private static readonly int[] Luggage = [1, 3, 2, 4, 5];
    private static readonly int[] Display = [1, 2, 0, 3];

    // Counts of the first three sets' items: the first whole, the second with one item spent, the third half found.
    private static readonly int[][] Counts = [[1, 2, 1], [2, 0, 1], [-1, 1, -1]];

    private int _frame;
    private readonly SceneStart _start = new();
    private bool _isStaged;
    private bool _isConfirmed;

    private GameMgr.NaviMode Mode => mode == "shop" ? GameMgr.NaviMode.Shop : GameMgr.NaviMode.Farm;

    /// <summary>Called once per drawn frame.</summary>
    public void Step()
    {
        if (!_start.IsBehind(out var gm, out var user)) return;
        if (gm.levelUpPopupCtrl is { isHide: false } levelUp && levelUp.GameObject.ActiveSelf) levelUp.Hide();
        if (!_isConfirmed) IntroPass.CloseNotices(gm);
        if (!_isStaged)
        {
            Stage(gm, user);
            _isStaged = true;
            log.Log($"Photo scene staged ({mode})");
            return;
        }
        _frame++;
        if (_frame <= OpenAfterFrames && gm.currentNaviMode != Mode) gm.SetNaviMode(Mode);
        if (_frame == OpenAfterFrames)
        {
            if (mode == "collection") gm.collectionPopupCtrl?.Show();
            else gm.photoCardPopupCtrl?.Show();
            return;
        }
        if (mode == "collection" || gm.photoCardPopupCtrl is not { } popup) return;
        if (_frame == SaveAfterFrames) popup.saveBtn?.OnClick.Invoke();
        if (_frame > SaveAfterFrames && !_isConfirmed && gm.confirmPopupCtrl is { } confirm && confirm.GameObject.ActiveSelf)
        {
            _isConfirmed = true;
            var r = popup.lastCaptureRect;
            log.Log(string.Format(CultureInfo.InvariantCulture, "Photo card saved: {0} from ({1}, {2}) size {3}x{4}, the message \"{5}\"",
                mode, r.X, r.Y, r.Width, r.Height, confirm.text?.Value.Replace("\n", " ", StringComparison.Ordinal)));
            confirm.closeBtn?.OnClick.Invoke();
        }
    }

    private static void Stage(GameMgr gm, UserData user)
    {
        user.Exp = StartExp;
        user.Avatar = 1;
        user.Sunglasses = 2;
        user.City = 3;
        user.GoldenFlowerCount = 1;
        var data = DataMgr.instance;
        data._luggageInfo.Clear();
        data._luggageInfo.AddRange(Luggage);
        data._displayInfo.Clear();
        data._displayInfo.AddRange(Display);
        for (var s = 0; s < Counts.Length && s < data._collectionInfo.Count; s++)
        {
            var set = data._collectionInfo[s];
            string[] keys = [set.CollectionItem1, set.CollectionItem2, set.CollectionItem3];
            for (var i = 0; i < 3; i++)
                if (data.GetCollectionItemInfo(keys[i]) is { } item) item.count = Counts[s][i];
        }
        gm.onCollectionChanged?.Invoke();
        // The pictures show the card as a returning player sees it, without the first-time cursor.
        gm.World.Platform.Settings.SetInt(PhotoCardPanelCtrl_farm.FirstCardKey, 0);
        gm.SetCurrentLevelInfo(false);
        gm.SetCityBG();
    }
}
