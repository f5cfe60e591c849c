using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Core;

// The game manager's side of the online manager: the end of the start-up chain, the fatal and notice boxes, the
// question, the level and ranking state it reads, and the row save when the app goes to the background.
public sealed partial class GameMgr : IBackendGame
{
    private static bool BackendTutorial => BackendMgr.hasInstance && BackendMgr.instance.isTutorial;

    private static bool IsPushChecked => RemotePushMgr.instance is not { isCheck: false };

    private void SaveRow() => backend?.SaveFieldInfo();

    /// <summary>Hands this game manager to the persistent online manager, which outlives it.</summary>
    private void ConnectBackend()
    {
        if (BackendMgr.hasInstance) BackendMgr.instance.game = this;
    }

    void IBackendGame.LoadDataComplete() => DataMgr.instance.LoadDataComplete();

    public void ShowFatalPopup(string text, Action onPress) => confirmPopupCtrl_top?.Show(text, onPress, true);

    public void ShowTempNoticePopup(string text, Action onClose) => TempNoticePopup?.Show(text, onClose, false);

    public void Ask(string text, Action yes, Action no) => askPopupCtrl?.Show(text, yes, no, false, true);

    public int CurrentLevel => currentLevelInfo?.Level ?? 0;

    public bool IsRankMode => currentNaviMode == NaviMode.Rank;

    public void SetRankingNeedRefresh(int idx, bool isNeed) => rankingCtrl?.SetRankingNeedRefresh(idx, isNeed);

    public void ShowRanking() => rankingCtrl?.Show();

    public void AddMoreRanker()
    {
        if (topRankingPopupCtrl is { } popup && popup.GameObject.ActiveSelf) popup.AddMoreRanker();
    }

    public void RefreshSettingsLoginButton()
    {
        if (settingsPopupCtrl is { } popup && popup.GameObject.ActiveSelf) popup.RefreshLogInOutBtn();
    }

    public void HideSettingsPopup() => settingsPopupCtrl?.Hide();

    public void ShowPrivacyPopup() => privacyPopupCtrl?.Show(false);

    public void BeforeResetGameScene()
    {
        foreach (var field in _fieldCtrl) field.UnregistRefreshTime();
        rankingCtrl?.RegistRefreshTime(false);
    }
}
