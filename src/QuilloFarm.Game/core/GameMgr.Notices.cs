using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Core;

// The operator's time-limited notices: which one opens at the start, on entering the shop and when the ranking opens.
// Notice dates are written in Korean wall-clock time, the service clock plus 9 hours.
public sealed partial class GameMgr
{
    /// <summary>The brand's store code by the player's country; any other country has none.</summary>
    public static readonly IReadOnlyDictionary<string, string> StoreCodes = new Dictionary<string, string>
    {
        ["KR"] = "KR", ["US"] = "US", ["CN"] = "CN", ["SG"] = "SG", ["HK"] = "HK",
    };

    private static DateTime ShiftedNow => Common.NowTime.AddHours(9);

    private static string WeekTitle(string key, int week) => string.Format(System.Globalization.CultureInfo.InvariantCulture, DataMgr.instance.GetLocalText(key), week);

    private ISettings NoticeSettings => World.Platform.Settings;

    private static BackendMgr? Online => BackendMgr.hasInstance ? BackendMgr.instance : null;

    /// <summary>Shows the private notice when one is due; true when shown (it calls <see cref="StartGame"/> on closing).</summary>
    public bool CheckPrivatePopup()
    {
        if (NoticeSettings.GetInt("isDontShowPrivatePopup", 0) == 1 || isShowPrivatePopup) return false;
        var data = DataMgr.instance;
        var now = ShiftedNow;
        var notices = data.GetNoticeInfos("Private");
        var ranks = Online?._myRankInfo ?? [];
        // The private notices' positions match the player's ranking records; a notice beyond them has no record.
        for (var i = 0; i < notices.Count && i < ranks.Length; i++)
        {
            var notice = notices[i];
            if (!notice.IsOpen(now)) continue;
            if (ranks[i] is not { rank: >= 1 and <= 10 }) continue;
            var link = data.GetPrizeLinkInfo(NoticeSettings.GetString("UserKey", ""));
            if (link == null) continue;
            privatePopupCtrl?.Show(WeekTitle("Popup_Notice_Week", notice.Week), data.GetLocalText(notice.TextKey), link);
            isShowPrivatePopup = true;
            return true;
        }
        return false;
    }

    public void CheckEventPopup()
    {
        var data = DataMgr.instance;
        var now = ShiftedNow;
        var notice = data.GetNoticeInfos("Start").Find(n => n.IsOpen(now));
        var dontShowKey = "isDontShowEventPopup_Start_{0}";
        if (notice == null)
        {
            notice = data.GetNoticeInfos("Latter").Find(n => n.IsOpen(now));
            dontShowKey = "isDontShowEventPopup_Latter_{0}";
        }
        if (notice == null) return;
        var saveKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, dontShowKey, notice.Week);
        if (NoticeSettings.GetInt(saveKey, 0) != 0) return;
        if (eventPopupCtrl == null) return;
        eventPopupCtrl.Show(WeekTitle("Popup_Notice_Week", notice.Week), data.GetLocalText(notice.TextKey));
        eventPopupCtrl.saveKey = saveKey;
    }

    public void CheckPublicPopup()
    {
        publicNoticeInfo = null;
        if (NoticeSettings.GetInt("isDontShowPublicPopup", 0) == 1) return;
        var now = ShiftedNow;
        var notice = DataMgr.instance.GetNoticeInfos("Public").Find(n => n.IsOpen(now));
        if (notice == null) return;
        publicNoticeInfo = notice;
        // The list is fetched now so the ranking screen can show it at once.
        if (notice.Week >= 1) Online?.GetRankList(notice.Week - 1, null);
    }

    public void ShowPublicPopup()
    {
        if (publicNoticeInfo == null || isShowPublicPopup) return;
        publicPopupCtrl?.Show(publicNoticeInfo.Week - 1, DataMgr.instance.GetLocalText(publicNoticeInfo.TextKey));
        isShowPublicPopup = true;
    }

    public void CheckStorePopup()
    {
        if (NoticeSettings.GetInt("isDontShowStorePopup", 0) == 1 || isShowStorePopup || isTutorial) return;
        var code = StoreCodes.GetValueOrDefault(Online?.country ?? "", "");
        var notice = DataMgr.instance.GetNoticeInfo("StorePopup_" + code);
        if (notice == null || !notice.IsOpen(ShiftedNow)) return;
        storePopupCtrl?.Show(code);
        isShowStorePopup = true;
    }

    /// <summary>Shows the nightly maintenance notice of the ranking; true when shown.</summary>
    public bool CheckRankingBalancePopup()
    {
        if (isShowRankingBalancePopup || Online is not { loginType: LoginType.Custom }) return false;
        if (ShiftedNow.Hour != 4) return false;
        confirmPopupCtrl?.Show(DataMgr.instance.GetLocalText("Popup_ServerStop"), null, false);
        isShowRankingBalancePopup = true;
        return true;
    }
}
