/*
 * Runs the ranking screen and decides which week is shown and whether its data must be fetched.
 * SetContent is the main path: it settles the weeks in CheckWeek, then CheckRefreshRankingAndSet
 * either draws at once or shows placeholders, asks for the player's rank and then the list, and
 * draws through SetContent_2. weekIdx is the tab shown and currentWeekIdx the week in progress;
 * the list follows the first, the player's own line the second. isLoadingNow switches the list
 * between placeholders and entries and keeps the countdown from writing over the loading text.
 * Init must run before the other steps, which Show and OnEnable see to.
 */
using System.Collections;
using System.Globalization;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The ranking screen: for a signed-in player one week's top ten, the player's own place in the current week and
/// the time left in the week shown; for a guest an invitation to sign in.
/// </summary>
public sealed class RankingCtrl : Component
{
    public const int TabCount = 5;

    /// <summary>The screen's panel on the heads-up canvas.</summary>
    public GameObject? rankingPanel;
    /// <summary>The small banner (<see cref="RankingPopupCtrl"/>) on the panel.</summary>
    public GameObject? rankingPopup;
    public GameObject? loginGroup;
    public Text? loginDescText;
    public Button? loginBtn;
    public GameObject? rankingGroup;
    public Button[] _weekBtn = [];
    public GameObject[] _weekBtnLock = [];
    public Text? remainTimeText;
    public Button? top100Btn;
    public Button? profileBtn;
    public Image? profileImg;
    public RecyclingListView? gridAdapter;
    public Text? nicknameText;
    public Text? rankText;
    public Text? rankedWeekText;
    public Text? scoreText;
    public FullIconCtrl? prizeIcon;
    public FullIconCtrl? catalogIcon;

    public readonly List<RankingGridItemModel> _model = new();
    /// <summary>
    /// Used directly as an index into _isNeedRefreshRanking, so it must stay within 0 to 4.
    /// </summary>
    public int weekIdx;
    public int currentWeekIdx;
    /// <summary>
    /// Set by a tab press and cleared once real entries are in the list, which then scrolls to the
    /// top.
    /// </summary>
    public bool isChangeRanking;
    public double remainWeekSec;
    /// <summary>
    /// One flag per tab; true makes the tab fetch its data before it is drawn. Each starts true, so
    /// a first visit fetches.
    /// </summary>
    public readonly bool[] _isNeedRefreshRanking = [true, true, true, true, true];
    public bool isInit;
    public bool isRegistRefreshTime;
    public bool isLoadingNow;
    private Routine? showLoadingText;
    private RecyclingListModel<RankingGridItemModel>? _list;
    private Action? _refreshTime;

    private static BackendMgr Backend => BackendMgr.instance;
    private static bool IsGuest => Backend.loginType == LoginType.Guest;

    protected override void OnEnable()
    {
        if (!isInit) Init();
    }

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        // One delegate is kept so that the same object is added to and removed from the time
        // manager.
        _refreshTime = RefreshTime;
        for (var i = 0; i < _weekBtn.Length; i++)
        {
            var tab = i;
            _weekBtn[i].OnClick.AddListener(() =>
            {
                Common.PlayConfirmSFX();
                isChangeRanking = true;
                weekIdx = tab;
                // Passing false keeps the pressed tab, unless CheckWeek finds that it lies beyond
                // the current week.
                SetContent(false);
            });
        }
        loginBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            Backend.MabrelLogin();
        });
        profileBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            GameMgr.instance.profilePopupCtrl?.Show();
        });
        top100Btn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            GameMgr.instance.topRankingPopupCtrl?.Show(weekIdx);
        });
        if (gridAdapter != null)
            _list = new RecyclingListModel<RankingGridItemModel>(gridAdapter,
                (row, m, _) => row.GetComponentInChildren<RankListItemCtrl>()?.Set(m.info, m.type));
    }

    /// <summary>
    /// Opens the panel. The catalog and prize icons appear only while their settings are still 0;
    /// ShowCatalog and ShowPrize write 1.
    /// </summary>
    public void Show()
    {
        if (!isInit) Init();
        rankingPanel?.SetActive(true);
        var settings = World.Platform.Settings;
        if (settings.GetInt("ShowCatalog", 0) == 0) catalogIcon?.Show();
        if (settings.GetInt("ShowPrize", 0) == 0) prizeIcon?.Show();
        SetContent(true);
        RegistRefreshTime(true);
    }

    public void Hide()
    {
        loginGroup?.SetActive(false);
        rankingGroup?.SetActive(false);
        rankingPanel?.SetActive(false);
        RegistRefreshTime(false);
    }

    /// <summary>
    /// Starts or stops the countdown calls. The flag keeps RefreshTime from being added twice,
    /// which would make the time run at double speed. For a guest, or before Init has made the
    /// delegate, nothing changes.
    /// </summary>
    public void RegistRefreshTime(bool isRegist)
    {
        if (!BackendMgr.hasInstance || IsGuest || TimeMgr.instance is not { } time || _refreshTime == null) return;
        if (isRegist && !isRegistRefreshTime)
        {
            time.refreshTimeDelegate.Add(_refreshTime);
            isRegistRefreshTime = true;
        }
        else if (!isRegist && isRegistRefreshTime)
        {
            time.refreshTimeDelegate.Remove(_refreshTime);
            isRegistRefreshTime = false;
        }
    }

    /// <summary>
    /// Marks the current week only; the flags of the other weeks stay as they are.
    /// </summary>
    public void SetAllRankingNeedRefresh() => SetRankingNeedRefresh(currentWeekIdx, true);

    public void SetRankingNeedRefresh(int idx, bool isNeed)
    {
        // An index outside the tabs is ignored.
        if (idx >= 0 && idx < _isNeedRefreshRanking.Length) _isNeedRefreshRanking[idx] = isNeed;
    }

    public void ShowCatalog()
    {
        SetSeen("ShowCatalog");
        catalogIcon?.Hide();
        GameMgr.instance.catalogPopupCtrl?.Show();
    }

    // Saved at once: a badge the player has cleared stays cleared after the game is closed.
    private void SetSeen(string key)
    {
        var settings = World.Platform.Settings;
        settings.SetInt(key, 1);
        settings.Save();
    }

    public void ShowPrize()
    {
        SetSeen("ShowPrize");
        prizeIcon?.Hide();
        GameMgr.instance.prizePopupCtrl?.Show();
    }

    /// <summary>Opens the brand site's page of Quillo's goods in the browser (the banner's second offer).</summary>
    public void OpenItemPage()
    {
        if (Backend.config is { } config) World.Platform.Browser.Open(config.ItemPage);
    }

    /// <summary>
    /// Draws the whole screen for the login state. isOpen is true when the screen is being opened,
    /// which lets CheckWeek choose the tab, and false after a tab press.
    /// </summary>
    public void SetContent(bool isOpen)
    {
        if (IsGuest)
        {
            loginGroup?.SetActive(true);
            rankingGroup?.SetActive(false);
            if (loginDescText != null) loginDescText.Value = Common.GetLocalText("UI_NeedLogIn");
            return;
        }
        var gm = GameMgr.instance;
        // The public popup gets its turn only when the balance check returns false.
        if (!gm.CheckRankingBalancePopup()) gm.ShowPublicPopup();
        // Must come before the ranking is drawn or fetched, since it may change weekIdx.
        CheckWeek(isOpen);
        loginGroup?.SetActive(false);
        rankingGroup?.SetActive(true);
        if (nicknameText != null) nicknameText.Value = MaskBadWords(Backend.nickname);
        CheckRefreshRankingAndSet();
    }

    /// <summary>
    /// Works out the current week, corrects the tab shown and sets the tab buttons and their locks.
    /// When the backend reports no running week (-1), the last week takes its place: last 1 gives
    /// week 1, last -1 gives week 0, and last 3 gives 4, the state after the four dated weeks.
    /// </summary>
    public void CheckWeek(bool isOpen)
    {
        Backend.GetCurrentWeekIdx(-1, out currentWeekIdx, out var last);
        if (currentWeekIdx == -1)
        {
            if (last == 3)
            {
                currentWeekIdx = 4;
                // Opening after week index 3 still shows that week's tab; the player can move on
                // to the fifth.
                if (isOpen) weekIdx = 3;
            }
            else
            {
                currentWeekIdx = Math.Max(last, 0);
                TabRule(currentWeekIdx, isOpen);
            }
        }
        else TabRule(currentWeekIdx, isOpen);

        for (var i = 0; i < _weekBtn.Length; i++)
        {
            _weekBtn[i].Interactable = !isLoadingNow && IsTabOpen(i);
            if (i < _weekBtnLock.Length) _weekBtnLock[i].SetActive(currentWeekIdx < i);
        }
    }

    /// <summary>
    /// A tab can be pressed once its week is reached and it is not the one shown: with current week
    /// 2 and tab 1 shown, tabs 0 and 2 are open.
    /// </summary>
    private bool IsTabOpen(int i) => currentWeekIdx >= i && i != weekIdx;

    /// <summary>
    /// Moves the tab shown to fit current week c. For c = 2, tab 3 is pulled back to 2 in either
    /// case, while tab 1 becomes 2 on opening but stays 1 after a press. For c = 4, opening shows
    /// tab 3 and a press is left alone.
    /// </summary>
    private void TabRule(int c, bool isOpen)
    {
        if (c == 4)
        {
            if (isOpen) weekIdx = 3;
        }
        else if (c < weekIdx) weekIdx = c;
        else if (isOpen) weekIdx = c;
    }

    public void CheckRefreshRankingAndSet()
    {
        if (!_isNeedRefreshRanking[weekIdx])
        {
            SetContent_2();
            return;
        }
        StartLoading();
        // Both requests use this copy, so they ask for the same week even if weekIdx changes
        // before the first answer.
        var shown = weekIdx;
        // The list is requested only from the rank's callback. EndLoading must come before
        // SetContent_2, because while isLoadingNow is true the list fills with placeholders and
        // RefreshTime does nothing.
        Backend.GetMyRank(shown, () => Backend.GetRankList(shown, () =>
        {
            EndLoading();
            SetContent_2();
        }), false, false);
    }

    public void StartLoading()
    {
        // Set before InitRankList, which reads it to choose the placeholder rows.
        isLoadingNow = true;
        if (scoreText != null) scoreText.Value = "-";
        if (rankText != null) rankText.Value = "-";
        if (rankedWeekText != null) rankedWeekText.Value = "";
        foreach (var b in _weekBtn) b.Interactable = false;
        // Two running animations would both write to the same text.
        if (showLoadingText != null) StopRoutine(showLoadingText);
        showLoadingText = StartRoutine(ShowLoadingText());
        InitRankList();
    }

    public void EndLoading()
    {
        isLoadingNow = false;
        // Only the tabs the week allows: a locked week or the tab shown stays unpressable after a fetch.
        for (var i = 0; i < _weekBtn.Length; i++) _weekBtn[i].Interactable = IsTabOpen(i);
        if (showLoadingText != null) StopRoutine(showLoadingText);
        showLoadingText = null;
    }

    /// <summary>
    /// Steps through the four texts every 0.2 seconds without end; EndLoading has to stop it. It
    /// borrows the text of the remaining time.
    /// </summary>
    private IEnumerator ShowLoadingText()
    {
        string[] frames = ["LOADING", "LOADING.", "LOADING..", "LOADING..."];
        for (var i = 0; ; i = (i + 1) % frames.Length)
        {
            if (remainTimeText != null) remainTimeText.Value = frames[i];
            yield return new WaitForSeconds(0.2f);
        }
    }

    /// <summary>
    /// Takes one second off the countdown per call and writes it. SetContent_2 also calls it
    /// directly to show a new value without waiting for the time manager.
    /// </summary>
    public void RefreshTime()
    {
        if (isLoadingNow) return;
        if (remainWeekSec > 0)
        {
            remainWeekSec -= 1;
            if (remainWeekSec <= 0)
            {
                remainWeekSec = 0;
                // The week has just run out: passing false opens the next tab without pulling the
                // player away from the one shown.
                CheckWeek(false);
            }
        }
        if (remainTimeText == null) return;
        // A week that has run out shows its number counted from 1, so tab 0 reads "WEEK 1 END".
        remainTimeText.Value = remainWeekSec > 0
            ? Common.GetRemainTimeString_Ranking(remainWeekSec)
            : string.Format(CultureInfo.InvariantCulture, "WEEK {0} END", weekIdx + 1);
    }

    /// <summary>
    /// Draws the fetched or already held data: the time left for the tab shown, the list, the
    /// picture and the player's own line. That line has three forms, tried in order: a winner of an
    /// earlier week, a place in the current week, or no place.
    /// </summary>
    public void SetContent_2()
    {
        var b = Backend;
        remainWeekSec = 0;
        // Only the four dated weeks count down; the fifth tab keeps 0 and so reads as ended.
        if (weekIdx < 4 && weekIdx < b._weekDate_start.Count && weekIdx < b._weekDate_end.Count)
        {
            var start = b._weekDate_start[weekIdx];
            var end = b._weekDate_end[weekIdx];
            // The week's dates are compared with the backend's time moved nine hours ahead: for an
            // end at 10:00, a NowTime of 00:30 becomes 09:30 and leaves 1800 seconds.
            var now = b.NowTime.AddHours(9);
            remainWeekSec = Math.Max(0, (end - start).TotalSeconds - (now - start).TotalSeconds);
        }
        InitRankList();
        RefreshProfileImg();
        RefreshTime();

        var user = b.user!;
        // Looks only at weeks before the current one: with current week 2, entries 0 and 1. The
        // first top-ten place found ends the search.
        for (var i = 0; i < Math.Min(currentWeekIdx, 5); i++)
        {
            if (b._myRankInfo[i] is not { IsTopTen: true }) continue;
            // A winner sees "WINNER" in place of a rank, with the current week's amount: Coin_3
            // for week 2, Score_5 for week 4.
            SetTexts("", "WINNER", Common.GetCommaString((currentWeekIdx == 4 ? user.GetOInt("Score_5", 0) : user.GetOInt("Coin_" + (currentWeekIdx + 1), 0)).ToString(CultureInfo.InvariantCulture)));
            return;
        }

        if (currentWeekIdx is >= 0 and < 5 && b._myRankInfo[currentWeekIdx] is { rank: > 0 } own)
        {
            // The own rank and the list come from separate requests and can differ. The list wins,
            // so this line agrees with the row below it, and the corrected entry is stored for
            // later draws.
            var listed = b.RankInfoList(currentWeekIdx).Find(e => e.gamerInDate == own.gamerInDate && e.nickname == own.nickname);
            if (listed != null && listed.rank != own.rank)
            {
                own = new RankingInfo(own.gamerInDate, own.profile, own.nickname, listed.rank, listed.coin, own.lv);
                b._myRankInfo[currentWeekIdx] = own;
            }
            SetTexts(own.rank.ToString(CultureInfo.InvariantCulture), "", Common.GetCommaString(own.coin.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        SetTexts("---", "", "0");
    }

    private void SetTexts(string rank, string ranked, string score)
    {
        if (rankText != null) rankText.Value = rank;
        if (rankedWeekText != null) rankedWeekText.Value = ranked;
        if (scoreText != null) scoreText.Value = score;
    }

    /// <summary>
    /// Fills the list now, or as soon as the view is initialized. Removing the listener before
    /// adding it keeps repeated calls from filling the list several times.
    /// </summary>
    public void InitRankList()
    {
        if (gridAdapter == null) return;
        if (gridAdapter.IsInitialized) SetItemToList();
        else
        {
            gridAdapter.Initialized.RemoveListener(SetItemToList);
            gridAdapter.Initialized.AddListener(SetItemToList);
        }
    }

    public void SetItemToList()
    {
        if (gridAdapter == null || _list == null) return;
        gridAdapter.Initialized.RemoveListener(SetItemToList);
        _model.Clear();
        if (isLoadingNow)
        {
            // The early return below leaves isChangeRanking set, so the real entries that follow a
            // tab change also scroll to the top.
            for (var i = 0; i < 10; i++) _model.Add(new RankingGridItemModel(null, RankListItemCtrl.RankingListItemType.Loading));
            _list.SetItems(_model);
            StartRoutine(ScrollToTop());
            return;
        }
        var fetched = Backend.RankInfoList(weekIdx is >= 0 and <= 3 ? weekIdx : 4);
        for (var i = 0; i < Math.Min(10, fetched.Count); i++) _model.Add(new RankingGridItemModel(fetched[i], RankListItemCtrl.RankingListItemType.Basic));
        // The full-list button comes after the entries, so ten or more fetched entries make eleven
        // rows, and an empty list still shows the button.
        _model.Add(new RankingGridItemModel(null, RankListItemCtrl.RankingListItemType.Top1000));
        _list.SetItems(_model);
        // A redraw of the same tab keeps its scroll position.
        if (isChangeRanking) StartRoutine(ScrollToTop());
        else gridAdapter.StopMovement();
        isChangeRanking = false;
    }

    private IEnumerator ScrollToTop()
    {
        // Waits one frame after the items are set; the checks below are made for the state at that
        // later moment.
        yield return null;
        if (gridAdapter == null) yield break;
        gridAdapter.StopMovement();
        if (_model.Count > 0) gridAdapter.ScrollTo(0);
    }

    /// <summary>
    /// Without a user, picture 1 is shown.
    /// </summary>
    public void RefreshProfileImg()
    {
        if (profileImg != null) profileImg.Sprite = ProfileSprite(Backend.user?.Profile ?? 1);
    }

    /// <summary>Profile picture <paramref name="no"/> ("profile_image07"), or its locked form.</summary>
    public static Sprite? ProfileSprite(int no, bool locked = false) =>
        Common.UiSprite(ProfileSpriteName(no, locked));

    /// <summary>
    /// Pads the number to two digits: 7 gives "profile_image07", or "profile_image07_block" when
    /// locked.
    /// </summary>
    public static string ProfileSpriteName(int no, bool locked = false) =>
        "profile_image" + no.ToString("D2", CultureInfo.InvariantCulture) + (locked ? "_block" : "");

    /// <summary>A nickname holding a forbidden word shows its first character and a "-" for every other.</summary>
    public static string MaskBadWords(string nickname) =>
        nickname.Length > 0 && Common.CheckBadWords(nickname) ? nickname[0] + new string('-', nickname.Length - 1) : nickname;
}
