using QuilloFarm.Desktop.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// Stages one screen for a picture, once the game is set up and its start popups are passed: the ranking screen
/// of a signed-in player among a week of made-up leaders ("ranking"), the look choice opened from the house
/// ("avatar"), the settings ("settings"), the catalog ("catalog") or the city choice ("city"). The ranking entries
/// are staged in the game, not fetched: the desktop's embedded backend has no other players.
/// </summary>
internal sealed class ScreensScene(DesktopLog log, string shot)
{
    private static readonly string[] Names =
    [
        "ROSEMARY", "TULIPFAN", "BLOOMBOT", "DAISYCHAIN", "LILAC.LOU", "PEONY_PARK", "SUNFLOWERSEEKER", "IRIS", "MARIGOLD", "FERN",
    ];

    // The start's popups finish closing before the screen is staged.
    private const int FramesAfterStart = 90;

    private readonly SceneStart _start = new();
    private bool _isStaged;
    private int _frames;

    public void Step()
    {
        if (!_start.IsBehind(out var gm, out _)) return;
        // The day's notices also open after the start; they are not part of the picture.
        IntroPass.CloseNotices(gm);
        if (_isStaged || ++_frames < FramesAfterStart) return;
        _isStaged = true;
        if (gm.levelUpPopupCtrl is { } levelUp && levelUp.GameObject.ActiveSelf) levelUp.Hide();
        switch (shot)
        {
            case "ranking":
                StageRanking(gm, BackendMgr.instance);
                break;
            case "avatar":
                gm.avatarPopupCtrl?.Show(true);
                break;
            case "settings":
                gm.settingsPopupCtrl?.Show();
                break;
            case "catalog":
                gm.SetNaviMode(GameMgr.NaviMode.Rank);
                gm.rankingCtrl?.ShowCatalog();
                break;
            case "city":
                StageCity(gm);
                break;
        }
        log.Log($"Screen '{shot}' staged");
    }

    // The shop moved to the second city at the level that opens it, with the choice open there: the home city on
    // one side, the locked third on the other.
    private static void StageCity(GameMgr gm)
    {
        var data = DataMgr.instance;
        if (data._cityInfo.Find(c => c.No == 2) is { } second && data._levelInfo.Find(l => l.Level == second.NeedLevel) is { } level)
        {
            gm.currentLevelInfo = level;
            gm.user.City = second.No;
            gm.SetCityBG();
        }
        gm.SetNaviMode(GameMgr.NaviMode.Shop);
        gm.cityPopupCtrl?.Show();
    }

    private static void StageRanking(GameMgr gm, BackendMgr b)
    {
        b.loginType = LoginType.Custom;
        b.nickname = "QUILLO";
        b.myRankInDate = "me";
        var list = b.RankInfoList(0);
        list.Clear();
        for (var i = 0; i < Names.Length; i++) list.Add(new RankingInfo("p" + i, i % 9 + 1, Names[i], i + 1, 48210 - i * 3977, (30 - i * 2).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        b._myRankInfo[0] = new RankingInfo("me", b.user!.Profile, "QUILLO", 27, 5230, "6");
        if (gm.rankingCtrl is { } ranking)
        {
            for (var i = 0; i < RankingCtrl.TabCount; i++) ranking.SetRankingNeedRefresh(i, false);
        }
        gm.SetNaviMode(GameMgr.NaviMode.Rank);
    }
}
