using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>
/// The game manager's side of the online manager, as far as these tests need it: the data-load completion does
/// what the game manager will (mark, start the time keeper, start the submission timer); popups are recorded.
/// </summary>
internal sealed class RecordingGame : IBackendGame
{
    public readonly List<(string Text, Action OnPress)> fatal = [];
    public readonly List<(string Text, Action OnClose)> notices = [];
    public readonly List<(string Text, Action Yes, Action No)> asks = [];
    public readonly List<(int Idx, bool IsNeed)> refreshMarks = [];
    public int loadDataCompleteCount;
    public int addMoreRankerCount;
    public int privacyShown;
    public int level { get; set; }

    public void LoadDataComplete()
    {
        loadDataCompleteCount++;
        DataMgr.instance.isLoadDataComplete = true;
        TimeMgr.instance.Init();
        BackendMgr.instance.SetSubmitScoreTimer();
    }

    public void ShowFatalPopup(string text, Action onPress) => fatal.Add((text, onPress));

    public void ShowTempNoticePopup(string text, Action onClose) => notices.Add((text, onClose));

    public void Ask(string text, Action yes, Action no) => asks.Add((text, yes, no));

    public int CurrentLevel => level;

    public bool IsRankMode => false;

    public void SetRankingNeedRefresh(int idx, bool isNeed) => refreshMarks.Add((idx, isNeed));

    public void ShowRanking()
    {
    }

    public void AddMoreRanker() => addMoreRankerCount++;

    public void RefreshSettingsLoginButton()
    {
    }

    public void HideSettingsPopup()
    {
    }

    public void ShowPrivacyPopup() => privacyShown++;

    public void RefreshCoinText(int value)
    {
    }

    public void BeforeResetGameScene()
    {
    }
}
