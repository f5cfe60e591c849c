using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The game's single link to the game backend: the start-up chain from the data manager's start to the data-load
/// completion, sign-in (device guest or the brand's web account), the operator's notice and the fatal messages,
/// game logs, the country lookup, the cloud save of the player's row, the game-data charts and the rankings.
/// Lives on a persistent object and outlives reloads of the game world; its handlers run in the frame loop, where
/// the backend client's answers are handed over once per frame. No step waits for the network: each sends and goes
/// on in its answer's handler, so frames keep drawing while the chain runs.
/// </summary>
public sealed partial class BackendMgr : Component, ITimeBackend, IFarmBackend
{
    public const string LoginScheme = "reruvizezora://";

    private const string LoginNote = "커스텀 로그인";

    // The secure store's entry for the resume token, and the settings' note of which sign-in it belongs to.
    private const string ResumeSecret = "Resume";

    /// <summary>The secrets the sign-in reads at every start (a host may read them ahead).</summary>
    public static readonly IReadOnlyList<string> SecretsReadAtStart = ["PW", ResumeSecret];
    private const string ResumeAccountKey = "ResumeAccount";

    public static BackendMgr instance { get; private set; } = null!;

    public static bool hasInstance => instance != null;

    /// <summary>Where the backend and the brand's pages are; set by the host before <see cref="Init"/>.</summary>
    public BackendConfig? config;

    /// <summary>The backend client; made from <see cref="config"/> at the first <see cref="Init"/> unless the host gives one.</summary>
    public BackendClient? client;

    /// <summary>The game manager's side: popups, data-load completion, screens.</summary>
    public IBackendGame? game;

    public bool isDebug = true;
    public bool isInit;

    /// <summary>Set while a fatal message is up, so the steps still running stop; cleared by <see cref="Init"/>.</summary>
    public bool isError;

    public LoginType loginType = LoginType.None;
    public string deeplinkURL = "[none]";
    public string nickname = "";
    public string country = "";
    public int waitPanelCount;

    /// <summary>The player has no saved row yet and plays the tutorial; no row is written meanwhile.</summary>
    public bool isTutorial { get; set; }

    // A login link the app was launched with waits here until the start-up has signed in and loaded.
    private string? _launchLink;

    // The player opened the brand's login page and has not signed in through it yet.
    private bool _isWebLoginPending;

    // Raised by every start of the chain: an answer to a step of an earlier start (before a reload) goes nowhere.
    private int _chain;

    // Reads the chain asked for ahead of the step that takes them, by step: reads that change nothing go out
    // together, and each answer is still taken in its step's turn, so a start waits for fewer round trips.
    private readonly Dictionary<string, EarlyAnswer> _early = new(StringComparer.Ordinal);

    private DataMgr Data => DataMgr.instance;

    private Platform Platform => World.Platform;

    private ISettings Settings => Data.Settings;

    private BackendClient Client => client ?? throw new InvalidOperationException("the online manager has no backend client; Init makes it from the config");

    /// <summary>The service's time carried forward by the device clock.</summary>
    public DateTime NowTime =>
        TimeMgr.instance is { } time ? time.NowTime : DateTime.SpecifyKind(Platform.Device.Now, DateTimeKind.Utc);

    protected override void Awake()
    {
        instance = this;
        Platform.App.LinkOpened += OnDeepLinkActivated;
        if (Platform.App.LaunchLink is { Length: > 0 } link)
        {
            deeplinkURL = link;
            if (link.Contains(LoginScheme, StringComparison.Ordinal)) _launchLink = link;
        }
        else
        {
            deeplinkURL = "[none]";
        }
    }

    protected override void OnDestroy()
    {
        Platform.App.LinkOpened -= OnDeepLinkActivated;
        if (instance == this) instance = null!;
        client?.Dispose();
    }

    protected override void Update() => client?.Poll();

    // ---- start-up ----

    /// <summary>Starts the start-up chain; called by the data manager when the game world starts.</summary>
    public void Init()
    {
        InitVal();
        isError = false;
        EndAccountSwitch(flush: false);
        _heldWrites.Clear();
        if (TimeMgr.instance is { } time) time.backend = this;
        _chain++;
        _early.Clear();
        _resumeAhead = null;
        _signInPlan = null;
        if (isInit)
        {
            AskEarly(StatusStep, Client.GetServerStatus);
            GetLatestVersion();
            return;
        }
        isDebug = Data.isTestMode;
        client ??= new BackendClient(config ?? throw new InvalidOperationException("the online manager has no backend config"));
        // A returning player's stored session goes out as soon as these three answers are in and let the chain go on.
        _signInPlan = SignInPlan();
        var ahead = _signInPlan.Value.Resume is { } resume ? _resumeAhead = NewResumeAhead(_signInPlan.Value, resume) : null;
        void Watched(int slot, Action send)
        {
            if (ahead != null) client.Watching(a => ahead.Took(slot, a), send);
            else send();
        }
        Watched(0, () => AskEarly(VersionStep, client.GetLatestVersion));
        Watched(1, () => AskEarly(StatusStep, client.GetServerStatus));
        Watched(2, () => client.Initialize(InChain(answer =>
        {
            if (!answer.Success)
            {
                ShowRestartPopup(answer);
                return;
            }
            isInit = true;
            DebugLog("초기화 성공!");
            GetLatestVersion();
        })));
    }

    // What the sign-in will use, read once at the chain's start (the secure store's first reads are read ahead).
    private (LoginType Type, string Id, string Secret, string? Resume)? _signInPlan;

    private ResumeAhead? _resumeAhead;

    private ResumeAhead NewResumeAhead((LoginType Type, string Id, string Secret, string? Resume) plan, string resume)
    {
        var chain = _chain;
        var early = new EarlyAnswer();
        var appVersion = Platform.Device.AppVersion;
        return new ResumeAhead(Client, resume, early, (version, status) => VersionGoesOn(version, appVersion) && StatusGoesOn(status), answer =>
        {
            if (chain == _chain && !isError) early.Arrived(answer);
            // The chain it was sent for has stopped: the session it started is not used, but its successor is kept
            // so that the next start can still resume.
            else if (answer.Success) KeepResume(plan.Type, plan.Id, answer);
        });
    }

    /// <summary>
    /// The stored session sent on the task that receives the last of the chain's first three answers (client
    /// initialisation, version, status), when each lets the chain go on: the frame that hands them over, and the steps
    /// that read them, come later. Its answer is taken by the sign-in step in its turn. Nothing is sent when any of
    /// them stops the chain (a failure, an update to install, maintenance), so a stopped start spends no session.
    /// </summary>
    private sealed class ResumeAhead(BackendClient client, string resume, EarlyAnswer early, Func<BackendAnswer, BackendAnswer, bool> goesOn,
        Action<BackendAnswer> arrived)
    {
        private readonly BackendAnswer?[] _answers = new BackendAnswer?[3];
        private int _count;
        private volatile bool _sent;

        public string Resume => resume;

        public EarlyAnswer Early => early;

        /// <summary>Whether the session went out; settled before the last of the three answers can be handed over.</summary>
        public bool Sent => _sent;

        /// <summary>Slot 0 the version, 1 the status, 2 the initialisation; on the sending task.</summary>
        public void Took(int slot, BackendAnswer answer)
        {
            lock (_answers)
            {
                _answers[slot] = answer;
                if (++_count < _answers.Length) return;
                if (!_answers[2]!.Success || !goesOn(_answers[0]!, _answers[1]!)) return;
                _sent = true;
            }
            client.Resume(resume, arrived);
        }
    }

    private static bool VersionGoesOn(BackendAnswer answer, string appVersion) =>
        answer.Success && (answer.GetString("version") == appVersion || answer.GetString("type") == "1");

    private static bool StatusGoesOn(BackendAnswer answer) => answer.Success && !IsMaintenance(answer);

    private static bool IsMaintenance(BackendAnswer answer) =>
        int.TryParse(answer.GetString("serverStatus"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var status) && status == 2;

    /// <summary>
    /// An answer's handler that runs only while the chain that asked is current and no fatal message is up; under a
    /// fatal message <paramref name="stopped"/> runs instead.
    /// </summary>
    private Action<BackendAnswer> InChain(Action<BackendAnswer> handle, Action? stopped = null)
    {
        var chain = _chain;
        return answer =>
        {
            if (chain != _chain) return;
            if (isError) stopped?.Invoke();
            else handle(answer);
        };
    }

    private const string VersionStep = "version", StatusStep = "status", ChartsStep = "charts", MyDataStep = "my data", RankingsStep = "rankings";

    /// <summary>Sends a read now whose answer step <paramref name="step"/> takes later (see <see cref="Ask"/>).</summary>
    private void AskEarly(string step, Action<Action<BackendAnswer>> send)
    {
        var early = new EarlyAnswer();
        _early[step] = early;
        send(InChain(early.Arrived));
    }

    /// <summary>Hands step <paramref name="step"/> the answer asked for early, once it is there; else sends now.</summary>
    private void Ask(string step, Action<Action<BackendAnswer>> send, Action<BackendAnswer> handle)
    {
        if (_early.Remove(step, out var early)) early.Then(handle);
        else send(handle);
    }

    private sealed class EarlyAnswer
    {
        private BackendAnswer? _answer;
        private Action<BackendAnswer>? _handle;

        public void Arrived(BackendAnswer answer)
        {
            if (_handle != null) _handle(answer);
            else _answer = answer;
        }

        public void Then(Action<BackendAnswer> handle)
        {
            if (_answer != null) handle(_answer);
            else _handle = handle;
        }
    }

    /// <summary>Resets what is kept for the signed-in player; the sign-in, country, row key and ranking ids stay.</summary>
    public void InitVal()
    {
        totalPlaySec = 0;
        Array.Clear(totalPlaySecOfWeek);
        nickname = "";
        Array.Clear(_myRankInfo);
        Array.Clear(_myRankInfo_temp);
        StopSubmitScoreTimer();
        lastUpdateScoreDate = null;
        checkNeedSubmitScoreCount = 0;
        Array.Clear(isAddScore);
        Array.Clear(isAddCoin);
        Array.Clear(isNeedSaveScore);
    }

    public void GetLatestVersion() => Ask(VersionStep, Client.GetLatestVersion, InChain(answer =>
    {
        if (!answer.Success)
        {
            // The chain has no step for this; stopping here would leave the player on a blank screen.
            ShowRestartPopup(answer);
            return;
        }
        if (VersionGoesOn(answer, Platform.Device.AppVersion))
            GetServerStatus();
        else if (answer.GetString("type") == "2")
            ShowUpdatePopup();
        else
            ShowRestartPopup(answer.StatusCode, "BadVersionType", "the latest version has no update type 1 or 2");
    }));

    public void GetServerStatus() => Ask(StatusStep, Client.GetServerStatus, InChain(answer =>
    {
        if (!answer.Success)
        {
            ShowRestartPopup(answer);
            return;
        }
        if (IsMaintenance(answer))
        {
            GetTempNotice(true);
            return;
        }
        Login();
    }));

    /// <summary>
    /// Signs in with the stored web account, else as the device's guest: with the resume token the last sign-in left
    /// when there is one, so a returning player skips the password check; with the password when that is refused.
    /// </summary>
    public void Login()
    {
        var (type, id, secret, resume) = _signInPlan ?? SignInPlan();
        _signInPlan = null;
        if (resume != null)
            Resume(type, id, secret, resume);
        else
            CustomLogin(type, id, secret, null);
    }

    private (LoginType Type, string Id, string Secret, string? Resume) SignInPlan()
    {
        MigratePlainPassword();
        var userKey = Settings.GetString("UserKey", "");
        var pw = Platform.SecureStore.Get("PW") ?? "";
        var (type, id, secret) = userKey.Length > 0 && pw.Length > 0
            ? (LoginType.Custom, userKey, pw)
            : (LoginType.Guest, Platform.Device.DeviceId, Platform.Device.DeviceId);
        var resume = Platform.SecureStore.Get(ResumeSecret) is { Length: > 0 } stored && Settings.GetString(ResumeAccountKey, "") == type + ":" + id
            ? stored
            : null;
        return (type, id, secret, resume);
    }

    private void Resume(LoginType type, string id, string pw, string resume)
    {
        if (isError) return;
        ShowWaitPanel();
        var ahead = _resumeAhead;
        _resumeAhead = null;
        Action<Action<BackendAnswer>> send = ahead is { Sent: true } && ahead.Resume == resume ? ahead.Early.Then : cb => Client.Resume(resume, cb);
        send(InChain(answer =>
        {
            if (answer.Success)
            {
                DebugLog("저장된 세션으로 로그인했습니다");
                KeepResume(type, id, answer);
                AfterLogin(type, id, pw, null);
                return;
            }
            if (answer.StatusCode == "403")
            {
                ShowBlockUserPopup(answer);
                return;
            }
            // 404: a server without stored sessions (an older one the game was pointed at).
            if (answer.StatusCode is not ("401" or "404"))
            {
                ShowRestartPopup(answer);
                return;
            }
            // Revoked, expired or spent elsewhere: the password still signs in, and starts a new resume token.
            Platform.Log.Log("The stored session was refused; signing in with the password.");
            ForgetResume();
            SendLogin(type, id, pw, null, null);
        }));
    }

    private void KeepResume(LoginType type, string id, BackendAnswer answer)
    {
        if (answer.GetString("resume") is { Length: > 0 } resume)
        {
            Platform.SecureStore.Set(ResumeSecret, resume);
            Settings.SetString(ResumeAccountKey, type + ":" + id);
        }
        else
        {
            // A server without resume tokens: the next start signs in with the password.
            ForgetResume();
        }
    }

    private void ForgetResume()
    {
        Platform.SecureStore.Remove(ResumeSecret);
        Settings.DeleteKey(ResumeAccountKey);
    }

    // An older install kept the password in the plain settings.
    private void MigratePlainPassword()
    {
        if (!Settings.HasKey("PW")) return;
        var old = Settings.GetString("PW", "");
        if (old.Length > 0) Platform.SecureStore.Set("PW", old);
        Settings.DeleteKey("PW");
        Settings.Save();
    }

    /// <summary>
    /// Signs in; "401" signs up with the same credentials. Once signed in, <paramref name="cb"/> runs; when the
    /// sign-in fails, <paramref name="failed"/> runs after the failure's message is up.
    /// </summary>
    public void CustomLogin(LoginType type, string id, string pw, Action? cb, Action? failed = null)
    {
        if (isError)
        {
            failed?.Invoke();
            return;
        }
        ShowWaitPanel();
        SendLogin(type, id, pw, cb, failed);
    }

    private void SendLogin(LoginType type, string id, string pw, Action? cb, Action? failed) =>
        Client.CustomLogin(id, pw, LoginNote, InChain(answer =>
        {
            if (answer.Success)
            {
                // The guest's name is the device identifier, no secret; a web account's user key is not logged either.
                DebugLog("로그인에 성공했습니다, ID : " + (type == LoginType.Guest ? id : "(web account)"));
                KeepResume(type, id, answer);
                AfterLogin(type, id, pw, cb);
                return;
            }
            if (answer.StatusCode == "401")
            {
                CustomSignUp(type, id, pw, cb, failed);
                return;
            }
            Platform.Log.Log("로그인 에러.\nCODE : " + answer.StatusCode);
            if (answer.StatusCode == "403") ShowBlockUserPopup(answer);
            else ShowRestartPopup(answer);
            failed?.Invoke();
        }, failed));

    public void CustomSignUp(LoginType type, string id, string pw, Action? cb, Action? failed = null) =>
        Client.CustomSignUp(id, pw, InChain(answer =>
        {
            if (answer.Success)
            {
                DebugLog("회원가입에 성공했습니다");
                KeepResume(type, id, answer);
                AfterLogin(type, id, pw, cb);
                return;
            }
            Platform.Log.Log("회원가입 에러.\nCODE : " + answer.StatusCode);
            if (answer.StatusCode == "403") ShowBlockUserPopup(answer);
            else ShowRestartPopup(answer);
            failed?.Invoke();
        }, failed));

    public void AfterLogin(LoginType type, string id, string pw, Action? cb)
    {
        loginType = type;
        // Signing in again to the same account (a reload) keeps the answers on their way valid.
        var account = type + ":" + id;
        if (account != _sessionAccount)
        {
            _sessionAccount = account;
            _sessionEpoch++;
        }
        if (type == LoginType.Custom)
        {
            Settings.SetString("UserKey", id);
            Platform.SecureStore.Set("PW", pw);
        }
        else
        {
            // A guest keeps no credentials; the next start signs in as guest again.
            Settings.SetString("UserKey", "");
            Platform.SecureStore.Remove("PW");
        }
        Settings.Save();
        cb?.Invoke();
        if (Data.isLoadDataComplete) return;
        // The player's row and the ranking list do not depend on the charts: they come with the chart list and are
        // taken in their turn, so the chain does not wait for two more answers after the last chart.
        AskEarly(ChartsStep, Client.GetChartList);
        AskEarly(MyDataStep, send => Client.GetMyData(userDataTableName, send));
        AskEarly(RankingsStep, Client.GetRankTableList);
        GetServerTime(GetChartList);
    }

    /// <summary>Reads the service time into the time keeper, then runs <paramref name="cb"/>.</summary>
    public void GetServerTime(Action? cb) => Client.GetServerTime(InChain(answer =>
    {
        if (!answer.Success)
        {
            ShowRestartPopup(answer);
            return;
        }
        if (!DateTime.TryParse(answer.GetString("utcTime"), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
        {
            ShowRestartPopup(answer.StatusCode, "BadTime", "the server time is not a date");
            return;
        }
        if (TimeMgr.instance is { } time) time.SetServerTime(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        cb?.Invoke();
    }));

    // ---- notice, logout, logs, country ----

    /// <summary>Fetches and shows the operator's notice; with <paramref name="isNeedQuit"/>, closing it quits the app.</summary>
    public void GetTempNotice(bool isNeedQuit)
    {
        DebugLog("서버 점검 중..");
        Client.GetTempNotice(answer =>
        {
            if (!answer.Success)
            {
                Platform.Log.Warning("The operator's notice could not be read: " + answer.StatusCode);
                // The maintenance path has nothing else to wait for; the restart message lets the player try again.
                if (isNeedQuit) ShowRestartPopup(answer);
                return;
            }
            DebugLog(answer.Text);
            var text = TempNotice.FromJson(answer.Json).TextFor(Platform.Device.SystemLanguage);
            Show(g => g.ShowTempNoticePopup(text, () =>
            {
                if (isNeedQuit) Platform.App.Quit();
            }), "notice: " + text);
        });
    }

    /// <summary>Signs out of the backend (the test panel's button).</summary>
    public void Logout()
    {
        if (isError) return;
        ShowWaitPanel();
        Client.Logout(answer =>
        {
            if (answer.StatusCode == "204")
            {
                DebugLog("로그아웃에 성공했습니다");
                loginType = LoginType.None;
                // The server has ended the stored session with it.
                ForgetResume();
                Settings.Save();
            }
            else
            {
                DebugLog("ErrorCode : " + answer.StatusCode);
                ShowRestartPopup(answer);
            }
            HideWaitPanel();
        });
    }

    /// <summary>Writes one game log; a failure is ignored.</summary>
    public void InsertLog(string mainCategory, string subCategory, string value) =>
        Client.InsertLog(mainCategory, subCategory, value, answer =>
        {
            if (answer.Success) DebugLog("로그 저장 성공");
        });

    /// <summary>Looks up the player's country from the public IP address; on any failure the country stays.</summary>
    public IEnumerator SetCountry()
    {
        var cfg = config ?? throw new InvalidOperationException("the online manager has no backend config");
        WebGetResult? ip = null;
        Platform.WebGet.GetText(cfg.IpEchoUrl, r => ip = r);
        yield return new WaitUntil(() => ip != null);
        var address = ip!.Success ? ip.Text.Trim() : "";
        // The echo's text goes into the next address, so only a real IP address is taken.
        if (!IPAddress.TryParse(address, out var parsed))
        {
            Platform.Log.Warning("Country lookup: no IP address (" + (ip.Success ? "not an address" : ip.Error) + ")");
            yield break;
        }
        WebGetResult? geo = null;
        Platform.WebGet.GetJson(cfg.GeoBaseUrl + Uri.EscapeDataString(parsed.ToString()) + "/json/?key=" + Uri.EscapeDataString(cfg.GeoAccessKey),
            r => geo = r);
        yield return new WaitUntil(() => geo != null);
        var found = geo!.Success ? new BackendAnswer(true, "200", geo.Text).GetString("country") : null;
        if (string.IsNullOrEmpty(found))
        {
            Platform.Log.Warning("Country lookup: no country in the answer");
            yield break;
        }
        DebugLog(found);
        country = found;
    }

    // ---- fatal messages and the reload ----

    public void ShowRestartPopup(string statusCode, string errorCode, string message)
    {
        isError = true;
        Platform.Log.Warning($"Server error: {statusCode} {errorCode} {message}");
        var text = FatalTexts.Get(FatalMessage.Restart, Platform.Device.SystemLanguage);
        ShowFatal(text, ResetGameScene, "restart message");
    }

    public void ShowBlockUserPopup(string statusCode, string errorCode, string message)
    {
        isError = true;
        Platform.Log.Warning($"Suspended account: {statusCode} {errorCode} {message}");
        var text = FatalTexts.Get(FatalMessage.BlockUser, Platform.Device.SystemLanguage);
        ShowFatal(text, Platform.App.Quit, "suspended-account message");
    }

    public void ShowUpdatePopup()
    {
        var text = FatalTexts.Get(FatalMessage.Update, Platform.Device.SystemLanguage);
        var page = config?.GamePageUrl ?? "";
        ShowFatal(text, () => Platform.App.OpenUrl(page), "update message");
    }

    // A fatal message lies above everything; the login page, drawn above the game, would hide it.
    private void ShowFatal(string text, Action onPress, string what)
    {
        if (Platform.WebView.IsOpen) CloseWebview();
        Show(g => g.ShowFatalPopup(text, onPress), what);
    }

    private void ShowRestartPopup(BackendAnswer answer) => ShowRestartPopup(answer.StatusCode, answer.ErrorCode, answer.Message);

    private void ShowBlockUserPopup(BackendAnswer answer) => ShowBlockUserPopup(answer.StatusCode, answer.ErrorCode, answer.Message);

    /// <summary>Reloads the game world; the data and online managers survive and the new game manager starts again.</summary>
    public void ResetGameScene()
    {
        game?.BeforeResetGameScene();
        if (TimeMgr.instance is { } time) time._fieldCtrl.Clear();
        Data.isLoadDataComplete = false;
        Platform.App.ReloadWorld();
    }

    public void ShowWaitPanel() => waitPanelCount++;

    public void HideWaitPanel() => waitPanelCount--;

    /// <summary>A typed cell's text: under "S" if present, else under "N", else "".</summary>
    public static string GetValue(JsonElement d)
    {
        if (d.ValueKind != JsonValueKind.Object) return "";
        if (d.TryGetProperty("S", out var s) && s.ValueKind == JsonValueKind.String) return s.GetString()!;
        if (d.TryGetProperty("N", out var n)) return n.ValueKind == JsonValueKind.String ? n.GetString()! : n.GetRawText();
        return "";
    }

    /// <summary>The typed cell of a row's column, read with <see cref="GetValue"/>; null when the row lacks it.</summary>
    public static string? GetCell(JsonElement row, string column) =>
        row.ValueKind == JsonValueKind.Object && row.TryGetProperty(column, out var cell) ? GetValue(cell) : null;

    private void DebugLog(string message)
    {
        if (isDebug) Platform.Log.Log(message);
    }

    private void Show(Action<IBackendGame> show, string what)
    {
        if (game != null) show(game);
        else Platform.Log.Warning("No game screens to show the " + what);
    }
}
