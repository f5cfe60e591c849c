namespace QuilloFarm.Game.Online;

/// <summary>
/// What the online manager needs of the rest of the game: the game manager's data-load completion, its popups
/// (the topmost confirm box, the notice box, the ask box), the current level and the ranking and settings screens.
/// The game manager fills it; until then the online manager runs without one and only logs what it would show.
/// </summary>
public interface IBackendGame
{
    /// <summary>The data has been loaded: mark it, start the time keeper, build the game, start the submission timer.</summary>
    void LoadDataComplete();

    /// <summary>Shows a box that never closes; every press of its button runs <paramref name="onPress"/>.</summary>
    void ShowFatalPopup(string text, Action onPress);

    /// <summary>Shows the operator's notice; <paramref name="onClose"/> runs when the player closes it.</summary>
    void ShowTempNoticePopup(string text, Action onClose);

    /// <summary>Asks a yes-or-no question that the back key cannot dismiss.</summary>
    void Ask(string text, Action yes, Action no);

    /// <summary>The current level's number, or 0 when it is not known yet.</summary>
    int CurrentLevel { get; }

    /// <summary>Whether the ranking screen is the current navigation mode.</summary>
    bool IsRankMode { get; }

    /// <summary>Marks a ranking's list for a refresh when the ranking screen shows it next.</summary>
    void SetRankingNeedRefresh(int idx, bool isNeed);

    /// <summary>Shows the ranking screen again.</summary>
    void ShowRanking();

    /// <summary>A further page of the top list has been fetched (or failed to be).</summary>
    void AddMoreRanker();

    /// <summary>Refreshes the settings popup's login button, if it is open.</summary>
    void RefreshSettingsLoginButton();

    void HideSettingsPopup();

    void ShowPrivacyPopup();

    /// <summary>Shows a coin value on the heads-up display.</summary>
    void RefreshCoinText(int value);

    /// <summary>Before a reload of the game world: unregisters the fields' and the ranking screen's timers.</summary>
    void BeforeResetGameScene();
}
