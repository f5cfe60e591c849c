/*
 * Keeps the player's weekly score totals and exchanges them with the ranking service. AddScore
 * changes the player's row and raises per-ranking flags; those flags drive two separate paths, a
 * short delayed save of the row through WaitAndSaveScore and a slower submission through
 * SubmitScore and UpdateUserScore. GetRankTableList has to run before the rank queries and
 * submissions, because they address a ranking by the uuid it stores in _uuid_rank. GetMyRank fills
 * _myRankInfo, which AddScore and UpdateUserScore read to see whether an earlier week already
 * brought a top-ten place. Answers arrive later through callbacks, so progress is carried by
 * flags, counters and captured locals.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

// The ranking service: score weeks, the score bookkeeping and its saves, submissions on a timer with retries, and
// the queries of own rank and rank lists.
public sealed partial class BackendMgr
{
    /// <summary>The ranking uuids by index 0–4 ("랭킹 1" … "랭킹 5").</summary>
    public readonly string[] _uuid_rank = ["", "", "", "", ""];

    /// <summary>The player's own entry in each ranking; null = empty slot.</summary>
    public readonly RankingInfo?[] _myRankInfo = new RankingInfo?[5];

    /// <summary>Scratch slots of the web-account login.</summary>
    public readonly RankingInfo?[] _myRankInfo_temp = new RankingInfo?[5];

    /// <summary>
    /// Overwritten by each GetMyRank answer that holds a placed entry, temporary queries included,
    /// so it reflects whichever such answer came last.
    /// </summary>
    public string myRankInDate = "";

    /// <summary>
    /// Reached by zero-based index through RankInfoList: index 0 is _rankInfo_1. GetRankList
    /// empties and refills a list, while GetRankListMore merges further pages into it.
    /// </summary>
    public readonly List<RankingInfo> _rankInfo_1 = [];
    public readonly List<RankingInfo> _rankInfo_2 = [];
    public readonly List<RankingInfo> _rankInfo_3 = [];
    public readonly List<RankingInfo> _rankInfo_4 = [];
    public readonly List<RankingInfo> _rankInfo_5 = [];

    /// <summary>Week bounds, Korean wall-clock, one pair per row of the ranking chart.</summary>
    public readonly List<DateTime> _weekDate_start = [];
    public readonly List<DateTime> _weekDate_end = [];

    /// <summary>isAddScore_1 … isAddScore_5: the ranking's score has grown and must be submitted.</summary>
    public readonly bool[] isAddScore = new bool[5];

    /// <summary>isNeedSaveScore_1 … isNeedSaveScore_5: the score goes into the next score save.</summary>
    public readonly bool[] isNeedSaveScore = new bool[5];

    /// <summary>isAddCoin_1 … isAddCoin_4: the week's coin value goes into the next full save.</summary>
    public readonly bool[] isAddCoin = new bool[4];

    /// <summary>
    /// Counts GetMyRank answers of any outcome during a check started by GetRankTableList; the
    /// fifth one triggers SubmitScore.
    /// </summary>
    public int checkNeedSubmitScoreCount;
    /// <summary>
    /// The number of flagged scores in the current SubmitScore round, used as the ceiling for
    /// waitSubmitScoreCount.
    /// </summary>
    public int maxWaitSubmitScoreCount;
    public int waitSubmitScoreCount;
    /// <summary>
    /// The ranking index for which the earlier weeks' own entries were last fetched.
    /// UpdateUserScore fetches them again when it is called with a different index.
    /// </summary>
    public int rankWeekIdx;
    /// <summary>
    /// Shared by the rankings, and set back to zero by a successful submission.
    /// </summary>
    public int retryCount_updateRanking;
    /// <summary>
    /// Stamped when a submission round starts and again on each success. Null means no round has
    /// run since InitVal, so the timer waits a full interval.
    /// </summary>
    public DateTime? lastUpdateScoreDate;
    /// <summary>
    /// In seconds. It must stay above zero: SetSubmitScoreTimer and SubmitScore call each other,
    /// and only a positive remainder ends that.
    /// </summary>
    public int updateScoreInterval = 300;

    /// <summary>
    /// These handles are null while nothing is waiting. Each routine clears its own handle before
    /// it acts, because the action may call the matching Stop method, which would otherwise stop
    /// the routine that is still running.
    /// </summary>
    private Routine? _retryUpdateRanking;
    private Routine? _waitAndSaveScore;
    private Routine? _submitScoreTimer;

    /// <summary>
    /// The position here is the ranking index used throughout, so the order must match _uuid_rank.
    /// Titles are compared exactly with those the service sends.
    /// </summary>
    private static readonly string[] RankTitles = ["랭킹 1", "랭킹 2", "랭킹 3", "랭킹 4", "랭킹 5"];

    /// <summary>The fetched entries of ranking <paramref name="idx"/>.</summary>
    public List<RankingInfo> RankInfoList(int idx) => idx switch
    {
        0 => _rankInfo_1,
        1 => _rankInfo_2,
        2 => _rankInfo_3,
        3 => _rankInfo_4,
        4 => _rankInfo_5,
        _ => throw new ArgumentOutOfRangeException(nameof(idx)),
    };

    public void GetCurrentWeekIdx(int startIdx, out int currentWeekIdx, out int lastWeekIdx) =>
        ScoreWeek.GetCurrentWeekIdx(_weekDate_start, _weekDate_end, NowTime, startIdx, out currentWeekIdx, out lastWeekIdx);

    /// <summary>The score week now: 0–3 during a week, 4 after the fourth week, −1 when no week is open.</summary>
    public int GetScoreWeekIdx()
    {
        GetCurrentWeekIdx(-1, out var current, out var last);
        return ScoreWeek.Of(current, last);
    }

    /// <summary>
    /// Takes a zero-based index, while the row's keys count from one: index 0 reads "Score_1". A
    /// missing value reads as 0.
    /// </summary>
    private int ScoreOf(int idx) => User.GetOInt("Score_" + (idx + 1), 0);

    /// <summary>
    /// The sum is made in long and clamped, so a value at int.MaxValue stays there when 10 is added
    /// instead of wrapping to a negative number.
    /// </summary>
    private void AddTo(string key, int amount)
    {
        var u = User;
        u.SetOInt(key, (int)Math.Clamp((long)u.GetOInt(key, 0) + amount, int.MinValue, int.MaxValue));
    }

    /// <summary>Credits collected coins to the current week's score (or, for an earlier week's winner, to its coin count).</summary>
    public void AddScore(int amount)
    {
        var w = GetScoreWeekIdx();
        // Outside the score weeks the amount is not credited to any score.
        if (w < 0) return;
        var winner = false;
        // Week 0 has no earlier week to have won, and index 4 is not checked, which also keeps w
        // inside the four slots of isAddCoin below.
        if (w is >= 1 and <= 3)
        {
            for (var i = 0; i < w; i++) winner |= _myRankInfo[i] is { IsTopTen: true };
        }
        // A winner's score still grows in the row; what is withheld is the submission, the score
        // save flag and the delayed save. Guests raise no flags because UpdateUserScore does not
        // submit for them.
        var submit = !winner && loginType != LoginType.Guest;
        AddTo("Score_" + (w + 1), amount);
        if (w == 3) AddTo("Score_5", amount);
        if (submit)
        {
            isAddScore[w] = true;
            isNeedSaveScore[w] = true;
        }
        if (winner)
        {
            AddTo("Coin_" + (w + 1), amount);
            isAddCoin[w] = true;
        }
        game?.RefreshCoinText(winner ? User.GetOInt("Coin_" + (w + 1), 0) : ScoreOf(w));
        if (!winner) StartWaitAndSaveScore();
    }

    public void StartWaitAndSaveScore()
    {
        // Restarting the wait joins a burst of pickups into one save: coins at 0 s and 2 s lead to
        // a single save at about 5 s.
        StopWaitAndSaveScore();
        _waitAndSaveScore = StartRoutine(WaitAndSaveScore());
    }

    public void StopWaitAndSaveScore()
    {
        if (_waitAndSaveScore == null) return;
        StopRoutine(_waitAndSaveScore);
        _waitAndSaveScore = null;
    }

    private IEnumerator WaitAndSaveScore()
    {
        yield return new WaitForSeconds(3f);
        _waitAndSaveScore = null;
        var p = new Param();
        for (var i = 0; i < 5; i++)
        {
            // The score is read now, not when it was flagged, so the save carries everything
            // collected during the wait. Clearing the flag here lets later coins raise it afresh
            // for the next save.
            if (isNeedSaveScore[i]) p.Add("Score_" + (i + 1), ScoreOf(i));
            isNeedSaveScore[i] = false;
        }
        UpdateMyData(p, null);
    }

    /// <summary>Starts the countdown to the next automatic submission, or submits at once when it is overdue.</summary>
    public void SetSubmitScoreTimer()
    {
        if (lastUpdateScoreDate is not { } last)
        {
            StartSubmitScoreTimer(updateScoreInterval);
            return;
        }
        // With an interval of 300 and a last submission 120 s ago, 180 s remain. A fraction below
        // one second is cut to 0, and the timer then submits without waiting.
        var remaining = updateScoreInterval - (NowTime - last).TotalSeconds;
        if (remaining > 0) StartSubmitScoreTimer((int)remaining);
        else SubmitScore();
    }

    public void StartSubmitScoreTimer(int t)
    {
        StopSubmitScoreTimer();
        // No countdown starts while the object is missing or inactive; a timer that was running
        // has been stopped all the same.
        if (GameObject != null && GameObject.ActiveInHierarchy) _submitScoreTimer = StartRoutine(SubmitScoreTimer(t));
    }

    public void StopSubmitScoreTimer()
    {
        if (_submitScoreTimer == null) return;
        StopRoutine(_submitScoreTimer);
        _submitScoreTimer = null;
    }

    private IEnumerator SubmitScoreTimer(int t)
    {
        var second = new WaitForSeconds(1f);
        while (t > 0)
        {
            yield return second;
            t--;
        }
        // Cleared first because SubmitScore starts the next countdown, whose StopSubmitScoreTimer
        // would otherwise stop this very routine.
        _submitScoreTimer = null;
        SubmitScore();
    }

    /// <summary>Submits every flagged score with the entry text "profile|nickname|level".</summary>
    public void SubmitScore()
    {
        // The stamp must come before SetSubmitScoreTimer, which would otherwise still find the
        // round overdue and call back into this method.
        lastUpdateScoreDate = NowTime;
        SetSubmitScoreTimer();
        waitSubmitScoreCount = 0;
        maxWaitSubmitScoreCount = 0;
        var level = CurrentLevel();
        // The entry text needs a level, so without one the round ends with its flags dropped. The
        // scores themselves stay in the player's row.
        if (level == null || level.Level == 0)
        {
            Array.Clear(isAddScore);
            return;
        }
        // Counted before the loop lowers the flags, since UpdateUserScore caps its waiting count
        // with this number.
        maxWaitSubmitScoreCount = isAddScore.Count(f => f);
        for (var i = 0; i < 5; i++)
        {
            if (!isAddScore[i]) continue;
            var p = new Param()
                .Add("Score_" + (i + 1), ScoreOf(i))
                .Add("RankInfo", string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}", User.Profile, nickname, level.Level));
            // Lowered before sending, so coins that arrive while the answer is awaited flag the
            // ranking again for the next round. The Param keeps the score as it is now, and a
            // retry sends that same Param.
            isAddScore[i] = false;
            UpdateUserScore(_uuid_rank[i], p, i);
        }
    }

    /// <summary>The game's current level when known, else the level whose band holds the player's experience.</summary>
    private LevelInfo? CurrentLevel()
    {
        if (game is { CurrentLevel: > 0 } g && Data.GetLevelInfo(g.CurrentLevel) is { } known) return known;
        // The fallback below reads the first and last rows and the player's experience, so it
        // needs a filled table and a loaded user.
        if (Data._levelInfo.Count == 0 || user == null) return null;
        var exp = user.Exp;
        // When no band matches, experience below the last row's AccumulatedExp gives the first
        // level and anything else the last one. If the last row says 5000, then 6000 gives the
        // last level.
        return Data.GetLevelInfoByExp(exp)
               ?? (exp < Data._levelInfo[^1].AccumulatedExp ? Data._levelInfo[0] : Data._levelInfo[^1]);
    }

    /// <summary>Submits one score to ranking <paramref name="currentWeekIdx"/> (asynchronous, retried on "400", "408", "502").</summary>
    public void UpdateUserScore(string uuid, Param p, int currentWeekIdx)
    {
        var idx = currentWeekIdx;
        // During the account switch the row key may still be the guest's; the switch submits the scores itself.
        if (nickname.Length == 0 || userDataInDate.Length == 0 || loginType == LoginType.Guest || isAccountSwitchPending) return;
        // One submission can pass here more than once, after the rank fetch below or on a retry.
        // The cap absorbs that: with one flagged score, the second pass gives min(1 + 1, 1) = 1.
        waitSubmitScoreCount = Math.Min(waitSubmitScoreCount + 1, maxWaitSubmitScoreCount);
        // The top-ten check further down relies on the earlier weeks' entries, so they are fetched
        // before the first submission for a new index. For idx 2, GetMyRank runs for 0 and 1; the
        // second answer sets rankWeekIdx to 2 and calls this method again, which then skips this
        // block. A query that fails with the restart message does not run its callback, so the
        // submission goes no further.
        if (idx != rankWeekIdx)
        {
            if (idx > 0)
            {
                // One variable shared by the callbacks, so only the last answer continues,
                // whatever order they arrive in.
                var left = idx;
                for (var i = 0; i < idx; i++)
                {
                    GetMyRank(i, () =>
                    {
                        if (--left != 0) return;
                        rankWeekIdx = idx;
                        UpdateUserScore(uuid, p, idx);
                    }, false, false);
                }
                return;
            }
            rankWeekIdx = 0;
        }
        DebugLog("UpdateUserScore -> " + idx);
        // A top-ten place in an earlier ranking ends the submission here. The waiting count is
        // given back by hand, as no answer will come to do it.
        if (idx is 2 or 3)
        {
            for (var i = 0; i < idx; i++)
            {
                if (_myRankInfo[i] is { IsTopTen: true })
                {
                    waitSubmitScoreCount = Math.Max(0, waitSubmitScoreCount - 1);
                    return;
                }
            }
        }
        StopRetryUpdateRanking();
        // AfterLogin raises the epoch when the account changes, so an answer belonging to the
        // previous account is ignored.
        var epoch = _sessionEpoch;
        Client.UpdateUserScore(uuid, userDataTableName, userDataInDate, p, answer =>
        {
            if (epoch != _sessionEpoch) return;
            if (answer.Success)
            {
                DebugLog("Update Ranking Success : " + idx);
                // Marks the shown list as outdated; the next successful GetRankList clears the
                // mark.
                game?.SetRankingNeedRefresh(idx, true);
                if (game is { IsRankMode: true }) game.ShowRanking();
                retryCount_updateRanking = 0;
                // Moves the stamp from the start of the round to the accepted answer, so the next
                // automatic round is a full interval after this success.
                lastUpdateScoreDate = NowTime;
                SetSubmitScoreTimer();
                waitSubmitScoreCount = Math.Max(0, waitSubmitScoreCount - 1);
            }
            else if (RetryStatuses.Contains(answer.StatusCode) && retryCount_updateRanking < maxRetryCount)
            {
                // Sends the same score again after 15 s. Once the retry count reaches
                // maxRetryCount, the same status leads to the restart message instead.
                StartRetryUpdateRanking(() => UpdateUserScore(uuid, p, idx), 15f);
            }
            else
            {
                ShowRestartPopup(answer);
            }
        });
    }

    public void StartRetryUpdateRanking(Action act, float delay)
    {
        // One retry waits at a time; a newer one takes the place of the one before.
        StopRetryUpdateRanking();
        _retryUpdateRanking = StartRoutine(RetryUpdateRanking(act, delay));
    }

    public void StopRetryUpdateRanking()
    {
        if (_retryUpdateRanking == null) return;
        StopRoutine(_retryUpdateRanking);
        _retryUpdateRanking = null;
    }

    private IEnumerator RetryUpdateRanking(Action act, float delay)
    {
        // Counted before the wait, so the limit in UpdateUserScore already includes this attempt
        // when its answer arrives.
        retryCount_updateRanking++;
        yield return new WaitForSeconds(delay);
        // Cleared before the action, since UpdateUserScore calls StopRetryUpdateRanking and would
        // otherwise stop the routine it is running in.
        _retryUpdateRanking = null;
        act();
    }

    /// <summary>Learns the five rankings' ids and asks for the player's rank in each; ends the data load.</summary>
    public void GetRankTableList(bool isCheckNeedSubmitScore)
    {
        // Starts the count afresh, so that the fifth answer to the queries sent below is the one
        // that submits.
        checkNeedSubmitScoreCount = 0;
        // Uses the answer AfterLogin asked for early when there is one, else sends the request
        // now. InChain drops an answer that belongs to an earlier start.
        Ask(RankingsStep, Client.GetRankTableList, InChain(answer => OnRankTableList(answer, isCheckNeedSubmitScore)));
    }

    private void OnRankTableList(BackendAnswer answer, bool isCheckNeedSubmitScore)
    {
        if (!answer.Success || answer.Rows is not { } rows)
        {
            ShowRestartPopup(answer);
        }
        else
        {
            DebugLog("GetRankTableList : " + answer.Text);
            foreach (var row in rows.EnumerateArray())
            {
                var idx = Array.IndexOf(RankTitles, GetCell(row, "title") ?? "");
                if (idx < 0) continue;
                // Must be stored before GetMyRank, which reads the uuid from this slot as it
                // sends.
                _uuid_rank[idx] = GetCell(row, "uuid") ?? "";
                GetMyRank(idx, null, false, isCheckNeedSubmitScore);
            }
        }
        // Reached after a failure as well. The load does not wait for the GetMyRank queries sent
        // above, whose answers may still be on their way.
        if (!Data.isLoadDataComplete)
        {
            if (game != null) game.LoadDataComplete();
            else Platform.Log.Warning("No game manager to complete the data load");
        }
        // Takes back the count that ShowWaitPanel added at sign-in.
        HideWaitPanel();
        // Comes after the load completion because it does nothing until Data.isLoadDataComplete is
        // set.
        TakeLaunchLink();
    }

    /// <summary>Asks for the player's own entry in ranking <paramref name="idx"/> (asynchronous).</summary>
    public void GetMyRank(int idx, Action? cb, bool isTemp, bool isCheckNeedSubmitScore)
    {
        DebugLog("GetMyRank");
        // The web login asks with isTemp before the player has chosen which progress to keep, so
        // the entries in _myRankInfo stay untouched until then.
        var slots = isTemp ? _myRankInfo_temp : _myRankInfo;
        // The week is taken when the query is sent, so an answer arriving after a week change is
        // still judged by the week it was asked in.
        var w = GetScoreWeekIdx();
        Client.GetMyRank(_uuid_rank[idx], answer =>
        {
            if (answer.Success)
            {
                DebugLog($"GetMyRank {idx} : " + answer.Text);
                // Stays 0 when the answer holds no placed entry, so a positive stored score then
                // counts as not yet submitted.
                var score = 0;
                foreach (var row in RowsOf(answer))
                {
                    var rank = ToInt(GetCell(row, "rank"));
                    // A rank of 0 also covers a missing or unreadable cell, as ToInt returns 0 for
                    // both.
                    if (rank <= 0)
                    {
                        slots[idx] = null;
                        continue;
                    }
                    var gamerInDate = GetCell(row, "gamerInDate") ?? "";
                    myRankInDate = gamerInDate;
                    score = ToInt(GetCell(row, "score"));
                    // An entry text that cannot be read leaves the slot as it was.
                    if (RankingInfo.FromEntryText(gamerInDate, GetCell(row, "RankInfo") ?? "", rank, score) is { } info) slots[idx] = info;
                    DebugLog("GetMyRank complete");
                }
                cb?.Invoke();
                // Catches scores the service has not received: 120 there and 150 in the row flags
                // the ranking, equal values do not. Only the current week is checked.
                if (isCheckNeedSubmitScore && idx == w && user != null && score < ScoreOf(idx)) isAddScore[idx] = true;
            }
            else if (answer.StatusCode is "404" or "428")
            {
                // Having no entry is a normal outcome, and the callback must still run because
                // callers count their answers down to zero.
                cb?.Invoke();
                if (isCheckNeedSubmitScore && idx == w && user != null && ScoreOf(idx) > 0) isAddScore[idx] = true;
            }
            else
            {
                ShowRestartPopup(answer);
            }
            // Failed queries count too, so the round does not depend on all five succeeding.
            if (isCheckNeedSubmitScore && ++checkNeedSubmitScoreCount == 5) SubmitScore();
        });
    }

    /// <summary>Fetches the top 10 of ranking <paramref name="idx"/> into its list (asynchronous).</summary>
    public void GetRankList(int idx, Action? cb)
    {
        DebugLog("GetRankList");
        var list = RankInfoList(idx);
        // Emptied as the request is sent, so the list is empty until the answer arrives and stays
        // so if the request fails.
        list.Clear();
        Client.GetRankList(_uuid_rank[idx], 10, 0, answer =>
        {
            if (answer.Success)
            {
                DebugLog($"GetRankList {idx} : " + answer.Text);
                foreach (var row in RowsOf(answer))
                {
                    // Rows whose entry text cannot be read are left out.
                    if (EntryOf(row) is { } info) list.Add(info);
                }
                game?.SetRankingNeedRefresh(idx, false);
                DebugLog("GetRankList complete");
                cb?.Invoke();
            }
            else if (answer.StatusCode == "428")
            {
                // Treated as a ranking without entries: the caller goes on with the empty list.
                cb?.Invoke();
            }
            else
            {
                ShowRestartPopup(answer);
            }
        });
    }

    /// <summary>Fetches a further page of ranking <paramref name="idx"/>; an entry with a nickname already held replaces it.</summary>
    public void GetRankListMore(int idx, int offset, int limit)
    {
        DebugLog("GetRankListMore");
        var list = RankInfoList(idx);
        Client.GetRankList(_uuid_rank[idx], limit, offset, answer =>
        {
            if (answer.Success)
            {
                DebugLog($"GetRankListMore {idx} : " + answer.Text);
                foreach (var row in RowsOf(answer))
                {
                    if (EntryOf(row) is not { } info) continue;
                    // Ranks can shift between two page requests, so a player already held may come
                    // back. Someone held at rank 10 and returned at 11 is replaced rather than
                    // listed twice.
                    var held = list.FindIndex(e => e.nickname == info.nickname);
                    if (held >= 0) list[held] = info;
                    else list.Add(info);
                }
                // A replaced entry keeps its old position in the list while its rank may have
                // changed, so the order has to be restored.
                list.Sort((a, b) => a.rank.CompareTo(b.rank));
                DebugLog("GetRankListMore complete");
            }
            else if (answer.StatusCode != "428")
            {
                ShowRestartPopup(answer);
            }
            // Called on every outcome, failure included, so the game learns that the request has
            // ended.
            game?.AddMoreRanker();
        });
    }

    /// <summary>How many entries the next page of a top list asks for: 50, fewer near 1,000 held, none from there.</summary>
    public static int NextRankPageLimit(int held) => held >= 1000 ? 0 : Math.Min(50, 1000 - held);

    /// <summary>
    /// Missing cells become empty text or 0 here; the result is null when FromEntryText accepts no
    /// entry.
    /// </summary>
    private static RankingInfo? EntryOf(JsonElement row) =>
        RankingInfo.FromEntryText(GetCell(row, "gamerInDate") ?? "", GetCell(row, "RankInfo") ?? "",
            ToInt(GetCell(row, "rank")), ToInt(GetCell(row, "score")));

    /// <summary>
    /// A successful answer without rows gives an empty sequence, so callers can loop without a null
    /// check.
    /// </summary>
    private static IEnumerable<JsonElement> RowsOf(BackendAnswer answer) =>
        answer.Rows is { } rows ? rows.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// Null, malformed or out-of-range text gives 0, which GetMyRank reads as unranked when it is a
    /// rank.
    /// </summary>
    private static int ToInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
