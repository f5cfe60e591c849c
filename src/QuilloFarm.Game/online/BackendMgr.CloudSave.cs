using System.Collections;
using System.Globalization;
using System.Text.Json;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

// The cloud save: the player's one row of "KG_Data", read at start-up and written during play.
public sealed partial class BackendMgr
{
    private static readonly string[] IntColumns =
    [
        "Exp", "Avatar", "Sunglasses", "Profile", "GoldenSeed", "City", "Water", "GoldenFlowerCount", "PrizeClickCount",
        "PrivacyAgree", "Coin_1", "Coin_2", "Coin_3", "Coin_4", "Score_1", "Score_2", "Score_3", "Score_4", "Score_5",
    ];

    private static readonly HashSet<string> RetryStatuses = ["400", "408", "502"];

    public string userDataTableName = "KG_Data";

    /// <summary>The key of the player's row; "" while none is known, so the next write inserts one.</summary>
    public string userDataInDate = "";

    /// <summary>The player record, new for every load of the row.</summary>
    public UserData? user;

    /// <summary>Seconds played in all.</summary>
    public double totalPlaySec { get; set; }

    /// <summary>Seconds played in ranking weeks 1 to 4 (index 0 to 3).</summary>
    public readonly double[] totalPlaySecOfWeek = new double[4];

    public int retryCount_updateMyData;
    public int maxRetryCount = 4;
    private Routine? _retryUpdateMyData;

    /// <summary>
    /// Between a web-account sign-in during play and the moment the account's row is known, row writes wait here
    /// rather than reach the wrong row; they go out once the switch has settled.
    /// </summary>
    public bool isAccountSwitchPending;

    private readonly List<(Param P, Action? Cb)> _heldWrites = [];

    // Raised when another account signs in: an answer to a write made for the earlier one must not steer the current one.
    private int _sessionEpoch;
    private string _sessionAccount = "";

    public void AddWeekPlaySec(int weekIdx, double seconds)
    {
        if (weekIdx is >= 0 and <= 3) totalPlaySecOfWeek[weekIdx] += seconds;
    }

    /// <summary>Reads the player's row into a fresh record; no row starts the tutorial.</summary>
    public void GetMyData() => GetMyData(takeEarly: false);

    // Only the chain's read after the charts may take the row asked for at sign-in: any other read follows a write or
    // a deletion of the row and asks again.
    private void GetMyData(bool takeEarly)
    {
        user = new UserData(Data);
        nickname = "";
        Data._fieldInfo.Clear();
        Data._luggageInfo.Clear();
        Data._displayInfo.Clear();
        if (!Data.isLoadDataComplete && !_early.ContainsKey(RankingsStep)) AskEarly(RankingsStep, Client.GetRankTableList);
        if (!takeEarly) _early.Remove(MyDataStep);
        Ask(MyDataStep, send => Client.GetMyData(userDataTableName, send), InChain(OnMyData));
    }

    private void OnMyData(BackendAnswer answer)
    {
        if (!answer.Success || answer.Rows is not { } rows)
        {
            ShowRestartPopup(answer);
            return;
        }
        if (rows.GetArrayLength() == 0)
        {
            SetTutorial();
            return;
        }
        var row = rows[0];
        if (GetCell(row, "inDate") is { } inDate) userDataInDate = inDate;
        if (loginType == LoginType.Guest)
        {
            var saved = Settings.GetString("savedUserDataInDate", "");
            var isSettingsLost = !Settings.HasKey("savedUserDataInDate") && !(config?.ReinstallDeletesGuestRow ?? true);
            if (saved != userDataInDate && saved != "first" && !isSettingsLost)
            {
                DeleteMyData();
                return;
            }
            Settings.SetString("savedUserDataInDate", userDataInDate);
            Settings.Save();
        }
        isTutorial = false;
        try
        {
            ApplyRow(row);
        }
        catch (Exception e) when (e is PlayerDataException or FormatException or OverflowException)
        {
            // The chain stops here, so nothing of the half-read row is ever written back.
            Platform.Log.Error("The saved row cannot be read: " + e.Message);
            ShowRestartPopup("200", "BadRow", e.Message);
            return;
        }
        if (country.Length != 2) StartRoutine(SetCountry());
        GetRankTableList(true);
    }

    private void ApplyRow(JsonElement row)
    {
        var u = user!;
        foreach (var column in IntColumns)
        {
            if (GetCell(row, column) is { } text) u.SetOInt(column, ParseInt(column, text));
        }
        if (GetCell(row, "TotalPlaySec") is { } total) totalPlaySec = ParseDouble("TotalPlaySec", total);
        for (var i = 0; i < 4; i++)
        {
            var column = "TotalPlaySec_" + (i + 1);
            if (GetCell(row, column) is { } week) totalPlaySecOfWeek[i] = ParseDouble(column, week);
        }
        if (GetCell(row, "PrivacyAgreeDate") is { Length: > 0 } date)
        {
            u.PrivacyAgreeDate = DateTime.TryParseExact(date, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                ? d
                : throw new FormatException($"KG_Data column PrivacyAgreeDate: '{date}' is not a date yyyy-MM-ddTHH:mm:ss");
        }
        if (GetCell(row, "Email") is { } email) nickname = email.Length > 0 ? NicknameOf(email) : "";
        if (GetCell(row, "FieldInfo") is { } fields) Data.LoadFieldInfo(fields);
        if (GetCell(row, "LuggageInfo") is { } luggage) Data.LoadLuggageInfo(luggage);
        if (GetCell(row, "DisplayInfo") is { } display) Data.LoadDisplayInfo(display);
        if (GetCell(row, "CollectionItem") is { } items) Data.LoadCollectionItemInfo(items);
        if (GetCell(row, "Country") is { } c) country = c;
    }

    private static int ParseInt(string column, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"KG_Data column {column}: '{text}' is not a 32-bit integer");

    private static double ParseDouble(string column, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v
            : throw new FormatException($"KG_Data column {column}: '{text}' is not a number");

    /// <summary>Marks a new player: the tutorial runs and nothing is written until it ends.</summary>
    public void SetTutorial()
    {
        isTutorial = true;
        userDataInDate = "";
        if (!Data.isLoadDataComplete) GetRankTableList(false);
    }

    /// <summary>Deletes the player's row and reads again; a failure shows the restart message.</summary>
    public void DeleteMyData() => Client.DeleteMyData(userDataTableName, userDataInDate, InChain(answer =>
    {
        if (!answer.Success)
        {
            Platform.Log.Warning("The guest row could not be deleted: " + answer.StatusCode);
            // The start-up chain has no other way on from here.
            ShowRestartPopup(answer);
            return;
        }
        Settings.SetString("savedUserDataInDate", userDataInDate);
        Settings.Save();
        GetMyData();
    }));

    /// <summary>The first save, at the tutorial's end: inserts the row with zero scores.</summary>
    public void SaveFirstData()
    {
        isTutorial = false;
        Settings.SetString("savedUserDataInDate", "first");
        Settings.Save();
        userDataInDate = "";
        var p = IdentityColumns();
        for (var i = 1; i <= 5; i++) p.Add("Score_" + i, 0);
        SaveFieldInfo(p, null);
    }

    /// <summary>A starter row with zero values, read back once written. No game flow uses it.</summary>
    public void SetMyDataForStarter()
    {
        Settings.SetString("savedUserDataInDate", "first");
        Settings.Save();
        userDataInDate = "";
        SetDefaultMyData();
    }

    public void SetDefaultMyData()
    {
        var p = IdentityColumns().Add("Exp", 0).Add("Coin", 0).Add("GoldenSeed", 0).Add("RankInfo", "empty");
        for (var i = 1; i <= 5; i++) p.Add("Score_" + i, 0);
        UpdateMyData(p, GetMyData);
    }

    /// <summary>Writes the current progress to the signed-in account's row (inserting it when there is none).</summary>
    public void SetMyDataWithCurrentData()
    {
        DebugLog("SetMyDataWithCurrentData");
        var u = User;
        var p = new Param();
        for (var i = 1; i <= 5; i++) p.Add("Score_" + i, u.GetOInt("Score_" + i, 0));
        p.Add("RankInfo", "empty");
        foreach (var column in IdentityColumns().Keys) p.Add(column, Settings.GetString(column, ""));
        SaveFieldInfo(p, () =>
        {
            Settings.SetString("savedUserDataInDate", "");
            Settings.Save();
            AddScore(0);
            SubmitScore();
        });
    }

    /// <summary>Keeps the account's saved progress: writes the identity columns, then restarts the game.</summary>
    public void RestartWithExistingData()
    {
        Settings.SetString("savedUserDataInDate", "");
        Settings.Save();
        // Writes of the progress being left behind keep waiting and vanish with the reload.
        UpdateMyData(IdentityColumns(), ResetGameScene, bypassHold: true);
    }

    private Param IdentityColumns() => new Param()
        .Add("UserKey", Settings.GetString("UserKey", ""))
        .Add("Email", Settings.GetString("Email", ""))
        .Add("MabrelLoginType", Settings.GetString("MabrelLoginType", ""));

    private UserData User => user ?? throw new InvalidOperationException("no player record is loaded");

    UserData IFarmBackend.user => User;

    void IFarmBackend.SaveFieldInfo() => SaveFieldInfo(null, null);

    // The pending score save is taken into this write, so a change and the coins it paid reach the row together.
    void IFarmBackend.SaveFieldInfoWithScores()
    {
        StopWaitAndSaveScore();
        var p = new Param();
        for (var i = 0; i < isNeedSaveScore.Length; i++)
        {
            if (isNeedSaveScore[i]) p.Add("Score_" + (i + 1), User.GetOInt("Score_" + (i + 1), 0));
            isNeedSaveScore[i] = false;
        }
        SaveFieldInfo(p, null);
    }

    /// <summary>The full save: every column of the row on top of <paramref name="p"/>.</summary>
    public void SaveFieldInfo(Param? p, Action? cb)
    {
        p ??= new Param();
        var u = User;
        p.Add("FieldInfo", Data.GetFieldInfoStr())
            .Add("LuggageInfo", Data.GetLuggageInfoStr())
            .Add("DisplayInfo", Data.GetDisplayInfoStr())
            .Add("Exp", u.Exp)
            .Add("Level", CurrentLevel()?.Level ?? 0)
            .Add("Avatar", u.Avatar)
            .Add("Sunglasses", u.Sunglasses)
            .Add("GoldenSeed", u.GoldenSeed)
            .Add("Profile", u.Profile)
            .Add("City", u.City)
            .Add("Water", u.Water)
            .Add("GoldenFlowerCount", u.GoldenFlowerCount)
            .Add("CollectionItem", Data.GetCollectionItemInfoStr())
            .Add("TotalPlaySec", totalPlaySec);
        var week = TimeMgr.instance is { } time ? time.currentWeekIdx : -1;
        if (week is >= 0 and <= 3) p.Add("TotalPlaySec_" + (week + 1), totalPlaySecOfWeek[week]);
        p.Add("PrizeClickCount", u.PrizeClickCount)
            .Add("PrivacyAgree", u.PrivacyAgree)
            .Add("PrivacyAgreeDate", u.PrivacyAgreeDate?.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) ?? "")
            .Add("Country", country);
        for (var i = 0; i < 4; i++)
        {
            if (!isAddCoin[i]) continue;
            isAddCoin[i] = false;
            p.Add("Coin_" + (i + 1), u.GetOInt("Coin_" + (i + 1), 0));
        }
        if (!p.ContainsKey("Score_5")) p.Add("Score_5", u.Score_5);
        if (loginType == LoginType.Guest)
        {
            for (var i = 1; i <= 5; i++)
            {
                if (!p.ContainsKey("Score_" + i)) p.Add("Score_" + i, u.GetOInt("Score_" + i, 0));
            }
        }
        UpdateMyData(p, cb);
    }

    /// <summary>Writes the profile picture, avatar and sunglasses.</summary>
    public void SaveProfileAndAvatar()
    {
        var u = User;
        UpdateMyData(new Param().Add("Profile", u.Profile).Add("Avatar", u.Avatar).Add("Sunglasses", u.Sunglasses), null);
    }

    /// <summary>Inserts or updates the row with <paramref name="p"/>; <paramref name="cb"/> runs after a successful write.</summary>
    public void UpdateMyData(Param p, Action? cb) => UpdateMyData(p, cb, bypassHold: false);

    private void UpdateMyData(Param p, Action? cb, bool bypassHold)
    {
        if (isTutorial) return;
        DebugLog("데이터 저장 시도");
        GetCurrentWeekIdx(-1, out var currentWeekIdx, out var lastWeekIdx);
        if (lastWeekIdx != 3 && currentWeekIdx == -1)
        {
            GetTempNotice(!isAddScore.Any(f => f) && waitSubmitScoreCount < 1);
            return;
        }
        if (isAccountSwitchPending && !bypassHold)
        {
            _heldWrites.Add((p, cb));
            return;
        }
        StopRetryUpdateMyData();
        var epoch = _sessionEpoch;
        if (userDataInDate.Length == 0)
        {
            Client.InsertMyData(userDataTableName, p, answer =>
            {
                if (epoch != _sessionEpoch) return;
                if (answer.Success)
                {
                    if (answer.GetString("inDate") is { Length: > 0 } inDate)
                    {
                        userDataInDate = inDate;
                        DebugLog("데이터 저장 성공 : " + inDate);
                    }
                    retryCount_updateMyData = 0;
                    cb?.Invoke();
                }
                else
                {
                    OnWriteFailed(answer, p, cb, bypassHold);
                }
            });
        }
        else
        {
            Client.UpdateMyData(userDataTableName, userDataInDate, p, answer =>
            {
                if (epoch != _sessionEpoch) return;
                if (answer.Success)
                {
                    retryCount_updateMyData = 0;
                    DebugLog("저장 성공");
                    cb?.Invoke();
                }
                else
                {
                    OnWriteFailed(answer, p, cb, bypassHold);
                }
            });
        }
    }

    private void OnWriteFailed(BackendAnswer answer, Param p, Action? cb, bool bypassHold)
    {
        DebugLog("저장 실패 : " + answer.StatusCode);
        if (RetryStatuses.Contains(answer.StatusCode) && retryCount_updateMyData < maxRetryCount)
            StartRetryUpdateMyData(() => UpdateMyData(p, cb, bypassHold), 3f);
        else
            ShowRestartPopup(answer);
    }

    public void StartRetryUpdateMyData(Action act, float delay)
    {
        StopRetryUpdateMyData();
        _retryUpdateMyData = StartRoutine(RetryUpdateMyData(act, delay));
    }

    public void StopRetryUpdateMyData()
    {
        if (_retryUpdateMyData == null) return;
        StopRoutine(_retryUpdateMyData);
        _retryUpdateMyData = null;
    }

    private IEnumerator RetryUpdateMyData(Action act, float delay)
    {
        retryCount_updateMyData++;
        yield return new WaitForSeconds(delay);
        _retryUpdateMyData = null;
        act();
    }

    private void EndAccountSwitch(bool flush)
    {
        isAccountSwitchPending = false;
        if (flush) FlushHeldWrites();
    }

    private void FlushHeldWrites()
    {
        var held = _heldWrites.ToArray();
        _heldWrites.Clear();
        foreach (var (p, cb) in held) UpdateMyData(p, cb);
    }
}
