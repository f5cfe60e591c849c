using System.Collections;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Online;

// The brand web account: the login page in the web view, the return address, and the switch from the guest's
// progress to the account's.
public sealed partial class BackendMgr
{
    private static readonly string[] AddressSeparators = ["?", "#", "%23"];

    /// <summary>How long the login page waits for the player to sign in before the web login lapses.</summary>
    public const float WebLoginTimeoutSeconds = 600;

    private const int MaxShownEmail = 64;

    private Routine? _webLoginTimeout;
    private int _webLoginAttempt;

    /// <summary>Opens the brand's login page in the web view; called by the ranking and settings login buttons.</summary>
    public void MabrelLogin()
    {
        var cfg = config ?? throw new InvalidOperationException("the online manager has no backend config");
        _isWebLoginPending = true;
        if (_webLoginTimeout != null) StopRoutine(_webLoginTimeout);
        _webLoginTimeout = StartRoutine(EndWebLoginAfter(WebLoginTimeoutSeconds));
        // The page's return address comes back as an app link, which asks the player to confirm the account it names.
        if (cfg.WebLoginInBrowser && Platform.Browser.TryOpen(cfg.LoginPageUrl))
        {
            ++_webLoginAttempt;
            Platform.Log.Log("The web login page is open in the browser; its sign-in comes back as an app link.");
            return;
        }
        // Opening the page again closes the earlier one; only the latest page's closing ends the web login.
        var attempt = ++_webLoginAttempt;
        ShowUrl(true, cfg.LoginPageUrl, "LOGIN", [LoginScheme], OnSchemeEvent, error =>
        {
            OnCloseCallback(error);
            if (attempt == _webLoginAttempt) EndWebLogin();
        });
    }

    // A page closed, or left open unanswered, is a web login that did not happen: no later link may finish it.
    private void EndWebLogin()
    {
        _isWebLoginPending = false;
        if (_webLoginTimeout == null) return;
        StopRoutine(_webLoginTimeout);
        _webLoginTimeout = null;
    }

    private IEnumerator EndWebLoginAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _webLoginTimeout = null;
        if (!_isWebLoginPending) yield break;
        Platform.Log.Log("The web login was not finished in time; its page closes.");
        _isWebLoginPending = false;
        CloseWebview();
    }

    public void ShowUrl(bool isFullScreen, string urlStr, string titleStr, IReadOnlyList<string> _schemeList, Action<string, string?> schemeEvent) =>
        ShowUrl(isFullScreen, urlStr, titleStr, _schemeList, schemeEvent, OnCloseCallback);

    private void ShowUrl(bool isFullScreen, string urlStr, string titleStr, IReadOnlyList<string> _schemeList, Action<string, string?> schemeEvent,
        Action<string?> closed)
    {
        var options = new WebViewOptions
        {
            FullScreen = isFullScreen,
            Title = titleStr,
            ClearCookies = true,
            ClearCache = true,
            NavigationBarColor = "#000000",
            ShowBackForwardButtons = true,
            SupportMultipleWindows = false,
        };
        Platform.WebView.Open(new WebViewRequest(urlStr, options, _schemeList, schemeEvent, OnOpenCallback, closed));
    }

    public void CloseWebview() => Platform.WebView.Close();

    public void OnOpenCallback(string? error) =>
        Platform.Log.Log(error == null ? "[OnOpenCallback] succeeded." : $"[OnOpenCallback] failed. error:{error}");

    public void OnCloseCallback(string? error) =>
        Platform.Log.Log(error == null ? "[OnCloseCallback] succeeded." : $"[OnCloseCallback] failed. error:{error}");

    /// <summary>The login page's return address. The address carries the password and is never logged.</summary>
    public void OnSchemeEvent(string data, string? error)
    {
        if (error != null)
        {
            Platform.Log.Log($"[OnSchemeEvent] failed. error:{error}");
            return;
        }
        Platform.Log.Log("[OnSchemeEvent] succeeded.");
        if (!data.Contains(LoginScheme, StringComparison.Ordinal)) return;
        if (!_isWebLoginPending)
        {
            Platform.Log.Warning("A login address arrived while no web login was open; it is ignored.");
            return;
        }
        DispatchLoginAddress(data);
    }

    /// <summary>
    /// A link that opened or re-activated the app. A login link is considered only while the player's own web login
    /// is open; the link the app was launched with waits until the start-up has loaded. Either signs in only after
    /// the player has confirmed, in the game, the account the link names: anyone can make a link. Never logged.
    /// </summary>
    public void OnDeepLinkActivated(string url)
    {
        deeplinkURL = url;
        if (!url.Contains(LoginScheme, StringComparison.Ordinal)) return;
        if (!_isWebLoginPending)
        {
            Platform.Log.Warning("A login link arrived while no web login was open; it is ignored.");
            return;
        }
        AskLoginAddress(url);
    }

    private void DispatchLoginAddress(string address)
    {
        if (SplitLoginAddress(address) is not { } pieces) return;
        MabrelLoginComplete(pieces[1], pieces[2], pieces[3], pieces[4]);
    }

    private static string[]? SplitLoginAddress(string address)
    {
        var pieces = address.Split(AddressSeparators, StringSplitOptions.None);
        return pieces.Length < 5 ? null : pieces;
    }

    // A link from outside the game names the account; the player says whether to sign in to it.
    private void AskLoginAddress(string address)
    {
        if (SplitLoginAddress(address) is not { } pieces) return;
        var email = pieces[3].Length > MaxShownEmail ? pieces[3][..MaxShownEmail] + "…" : pieces[3];
        var question = Data.GetLocalText("UI_AskLinkLogin").Replace("{0}", email, StringComparison.Ordinal);
        Show(g => g.Ask(question, () =>
        {
            EndWebLogin();
            MabrelLoginComplete(pieces[1], pieces[2], pieces[3], pieces[4]);
        }, () => Platform.Log.Log("The player refused the login link's account.")), "login link question");
    }

    // Runs a launch link once the start-up has signed in and loaded the player's data.
    private void TakeLaunchLink()
    {
        if (_launchLink == null || !Data.isLoadDataComplete) return;
        var link = _launchLink;
        _launchLink = null;
        AskLoginAddress(link);
    }

    /// <summary>Signs in with the web account's credentials, creating the backend account on first use.</summary>
    public void MabrelLoginComplete(string ukey, string pw, string email, string type)
    {
        DebugLog("MabrelLoginComplete");
        EndWebLogin();
        CloseWebview();
        // From here until the account's row is known, row writes wait: they must not reach the wrong row.
        isAccountSwitchPending = true;
        CustomLogin(LoginType.Custom, ukey, pw, () => AfterMabrelLogin(email, type), () => EndAccountSwitch(flush: true));
    }

    private void AfterMabrelLogin(string email, string type)
    {
        nickname = NicknameOf(email);
        Settings.SetString("Email", email);
        Settings.SetString("MabrelLoginType", type);
        Settings.Save();
        var left = 4;
        for (var i = 0; i < 4; i++)
        {
            GetMyRank(i, () =>
            {
                if (--left != 0) return;
                GetMyDataForMabrelLogin();
                game?.RefreshSettingsLoginButton();
                if (game is { IsRankMode: true })
                {
                    for (var r = 0; r < 5; r++) game.SetRankingNeedRefresh(r, true);
                    game.ShowRanking();
                }
            }, true, false);
        }
    }

    /// <summary>The part of an e-mail address before the first "@" (the whole address without one), in upper case.</summary>
    public static string NicknameOf(string email)
    {
        var at = email.IndexOf('@');
        return (at >= 0 ? email[..at] : email).ToUpperInvariant();
    }

    /// <summary>Decides between the web account's saved progress and the current one.</summary>
    public void GetMyDataForMabrelLogin()
    {
        DebugLog("GetMyDataForMabrelLogin");
        Client.GetMyData(userDataTableName, InChain(OnMyDataForMabrelLogin));
    }

    private void OnMyDataForMabrelLogin(BackendAnswer answer)
    {
        if (!answer.Success || answer.Rows is not { } rows)
        {
            ShowRestartPopup(answer);
            return;
        }
        if (rows.GetArrayLength() == 0)
        {
            userDataInDate = "";
            EndAccountSwitch(flush: false);
            SetMyDataWithCurrentData();
            FlushHeldWrites();
            if (user?.PrivacyAgree == -1) game?.ShowPrivacyPopup();
            return;
        }
        userDataInDate = GetCell(rows[0], "inDate") ?? "";
        game?.HideSettingsPopup();
        var left = 4;
        for (var i = 0; i < 4; i++)
        {
            GetMyRank(i, () =>
            {
                if (--left == 0) ChooseProgress();
            }, false, false);
        }
    }

    private void ChooseProgress()
    {
        GetCurrentWeekIdx(-1, out _, out var lastWeekIdx);
        for (var i = 0; i <= Math.Min(lastWeekIdx, 4); i++)
        {
            if (_myRankInfo[i] is { IsTopTen: true })
            {
                // A prize winner always keeps the account's saved progress.
                RestartWithExistingData();
                return;
            }
        }
        Show(g => g.Ask(Data.GetLocalText("UI_AskRestorePlayData"), RestartWithExistingData, () =>
        {
            EndAccountSwitch(flush: false);
            SetMyDataWithCurrentData();
            FlushHeldWrites();
            if (user?.PrivacyAgree == -1) game?.ShowPrivacyPopup();
        }), "restore question");
    }
}
