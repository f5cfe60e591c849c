/*
 * Shows one week's ranking and grows it page by page as the player pulls past the end. Show resets
 * the paging flags, fills the header and the player's own row, and has the list filled from the
 * entries the backend already holds, at once or when the grid reports itself initialized. From
 * then on Update times the pull and GetMoreRanker sends the request. AddMoreRanker has to be
 * called once the request is answered: it compares the backend's list with what is shown, and
 * until it runs or the popup is shown again, Update does nothing.
 */
using System.Collections;
using System.Globalization;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The full list of one ranking, up to 1,000 entries: a further page of 50 is asked for when the list is held
/// dragged past its end for 0.3 seconds.
/// </summary>
public sealed class TopRankingPopupCtrl : PopupCtrl
{
    public const float HoldTimeForMore = 0.3f;
    public const int MaxRankers = 1000;

    public RecyclingListView? gridAdapter;
    public readonly List<RankingGridItemModel> _model = new();
    public Text? weekText;
    public Text? periodText;
    public RankListItemCtrl? myRankItemCtrl;
    public Button? extraCloseBtn;

    public int weekIdx;
    public bool isWaitGetMoreRanker;
    /// <summary>
    /// Set with each request and cleared once the list is back within its bounds, so one long pull
    /// cannot fetch page after page.
    /// </summary>
    public bool isAlreadyGetMoreRanker;
    public bool isNoMore;
    public bool isNeedInitScroll;
    public float holdTimeForMoreRanker;
    /// <summary>
    /// Entries now shown; AddMoreRanker measures the backend's list against it.
    /// </summary>
    public int rankerCount;
    private RecyclingListModel<RankingGridItemModel>? _list;

    private static BackendMgr Backend => BackendMgr.instance;

    public override void Init()
    {
        base.Init();
        // Passes the click on to closeBtn, so both buttons run the same listeners.
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        if (gridAdapter != null)
            _list = new RecyclingListModel<RankingGridItemModel>(gridAdapter,
                (row, m, _) => row.GetComponentInChildren<RankListItemCtrl>()?.Set(m.info, m.type));
    }

    public void Show(int weekIdx)
    {
        Show();
        isWaitGetMoreRanker = false;
        isAlreadyGetMoreRanker = false;
        isNoMore = false;
        this.weekIdx = weekIdx;
        isNeedInitScroll = true;
        if (weekText != null) weekText.Value = string.Format(CultureInfo.InvariantCulture, "WEEK {0}", weekIdx + 1);
        if (periodText != null) periodText.Value = Period(weekIdx);
        InitRankList();
        // Weeks outside 0 to 4 have no own entry, which hides the player's row; so does a rank of
        // 0.
        var own = weekIdx is >= 0 and < 5 ? Backend._myRankInfo[weekIdx] : null;
        if (myRankItemCtrl != null)
        {
            myRankItemCtrl.GameObject.SetActive(own is { rank: > 0 });
            if (own is { rank: > 0 }) myRankItemCtrl.Set(own, RankListItemCtrl.RankingListItemType.Basic);
        }
    }

    // "24.12.21 00:00 - 24.12.28 00:00 (KST)"; a week without chart dates has no period.
    private static string Period(int idx)
    {
        var b = Backend;
        if (idx < 0 || idx >= b._weekDate_start.Count || idx >= b._weekDate_end.Count) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0} - {1} (KST)", Stamp(b._weekDate_start[idx]), Stamp(b._weekDate_end[idx]));
    }

    /// <summary>
    /// Only hour and minute are padded: 7 March 2025, 9:05 gives "25.3.7 09:05".
    /// </summary>
    private static string Stamp(DateTime d) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2} {3:D2}:{4:D2}", d.Year.ToString(CultureInfo.InvariantCulture)[2..], d.Month, d.Day, d.Hour, d.Minute);

    /// <summary>
    /// An index outside 0 to 4 reads the nearest week's list, so 6 shows week index 4.
    /// </summary>
    private List<RankingInfo> Fetched => Backend.RankInfoList(Math.Clamp(weekIdx, 0, 4));

    public void InitRankList()
    {
        if (gridAdapter == null) return;
        if (gridAdapter.IsInitialized) SetItemToList();
        else
        {
            // Removing first keeps a single subscription when the popup is shown repeatedly before
            // the grid is ready.
            gridAdapter.Initialized.RemoveListener(SetItemToList);
            gridAdapter.Initialized.AddListener(SetItemToList);
        }
    }

    public void SetItemToList()
    {
        if (gridAdapter == null || _list == null) return;
        gridAdapter.Initialized.RemoveListener(SetItemToList);
        _model.Clear();
        foreach (var e in Fetched) _model.Add(new RankingGridItemModel(e, RankListItemCtrl.RankingListItemType.Basic));
        rankerCount = _model.Count;
        _list.SetItems(_model);
        // True only for the first fill after Show; a further page does not send the reader back to
        // the top.
        if (isNeedInitScroll)
        {
            isNeedInitScroll = false;
            StartRoutine(ScrollToTop());
        }
    }

    private IEnumerator ScrollToTop()
    {
        yield return null;
        if (gridAdapter == null) yield break;
        gridAdapter.StopMovement();
        if (_model.Count > 0) gridAdapter.ScrollTo(0);
    }

    protected override void Update()
    {
        if (gridAdapter == null || isWaitGetMoreRanker) return;
        var y = gridAdapter.NormalizedPosition.Y;
        if (isAlreadyGetMoreRanker)
        {
            if (y >= 0) isAlreadyGetMoreRanker = false;
            return;
        }
        if (isNoMore) return;
        if (y < 0 && gridAdapter.Scroll.IsDragging)
        {
            holdTimeForMoreRanker += World.Clock.DeltaTime;
            if (holdTimeForMoreRanker >= HoldTimeForMore)
            {
                holdTimeForMoreRanker = 0;
                GetMoreRanker();
            }
        }
        else holdTimeForMoreRanker = 0;
    }

    public void GetMoreRanker()
    {
        World.Platform.Log.Log("GetMoreRanker");
        var offset = Fetched.Count;
        var limit = BackendMgr.NextRankPageLimit(offset);
        if (limit <= 0)
        {
            isWaitGetMoreRanker = false;
            return;
        }
        isWaitGetMoreRanker = true;
        isAlreadyGetMoreRanker = true;
        Backend.GetRankListMore(Math.Clamp(weekIdx, 0, 4), offset, limit);
    }

    public void AddMoreRanker()
    {
        World.Platform.Log.Log("AddMoreRanker");
        // With 50 shown, a backend list of 100 is redrawn, while one still at 50 means the end and
        // stops requests until the next Show.
        if (rankerCount < Fetched.Count) SetItemToList();
        else isNoMore = true;
        isWaitGetMoreRanker = false;
    }
}
