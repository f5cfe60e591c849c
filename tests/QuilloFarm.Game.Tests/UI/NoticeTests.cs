/*
 * Opens the operator's notices, the nightly ranking message and the privacy question on a farm
 * that has already started. Most tests replace the notice table in memory and pin the service
 * clock, then call the same checks on the game manager that the game uses. Two kinds of memory
 * decide whether a notice shows: flags on the manager, which last for one load, and marks in the
 * settings, which survive a restart. ResetShown clears the first kind and leaves the second. The
 * last test publishes a table on the test server instead and restarts the game through the intro.
 */
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The operator's notices on a returning player's farm, with the notice table and the clock under the test's hand.</summary>
public class NoticeTests
{
    // Every window here runs 2027-01-04 10:00 to 2027-01-07 10:00, Korean wall-clock time.
    private static readonly DateTime Start = new(2027, 1, 4, 10, 0, 0), End = new(2027, 1, 7, 10, 0, 0);
    private const string MemberKey = "member-7", PrizeUrl = "https://prizes.example/claim/7f3a";

    /// <summary>
    /// This clock stands still unless it is set, so advancing the host for animations cannot carry
    /// a case over the edge of its window.
    /// </summary>
    private sealed class FixedClock(DateTime utc) : IServiceClock
    {
        public DateTime NowTime { get; set; } = utc;
    }

    /// <summary>Sets the service clock so that Korean time (UTC + 9) reads <paramref name="shifted"/>.</summary>
    private static void SetShiftedNow(DateTime shifted) =>
        DataMgr.instance.serviceClock = new FixedClock(DateTime.SpecifyKind(shifted.AddHours(-9), DateTimeKind.Utc));

    /// <summary>
    /// Builds the row as text columns, the form in which table data arrives, so the dates and
    /// numbers pass through NoticeInfo's own parsing.
    /// </summary>
    private static NoticeInfo Notice(int no, string key, string textKey) => new(new ChartRow("KFF_Table_RakingPopup", no, new Dictionary<string, string>
    {
        ["No"] = no.ToString(System.Globalization.CultureInfo.InvariantCulture), ["key"] = key, ["TextKey"] = textKey,
        ["StartDate"] = "2027.01.04/10:00:00", ["EndDate"] = "2027.01.07/10:00:00", ["Order"] = "1",
    }));

    /// <summary>
    /// Refills the existing list instead of replacing it, and drops whatever notices the start had
    /// loaded.
    /// </summary>
    private static void SetNotices(params NoticeInfo[] notices)
    {
        DataMgr.instance._noticeInfo.Clear();
        DataMgr.instance._noticeInfo.AddRange(notices);
    }

    // A signed-in member in Korea, third in ranking 1, with a prize link.
    private static void MakeWinner(TestGame game, int rank = 3)
    {
        // The prize link is found by matching this key with the UserKey of a link row, so both
        // must be the same. Index 0 of the rank records belongs to ranking 1.
        game.Fakes.Settings.SetString("UserKey", MemberKey);
        DataMgr.instance._prizeLinkInfo.Clear();
        DataMgr.instance._prizeLinkInfo.Add(new PrizeLinkInfo(new ChartRow("KFF_Table_PrizeLink", 1, new Dictionary<string, string>
        {
            ["No"] = "1", ["UserKey"] = MemberKey, ["URL"] = PrizeUrl,
        })));
        game.Backend._myRankInfo[0] = new RankingInfo("gid", 1, "Mina", rank, 900, "12");
    }

    /// <summary>
    /// Returns the manager to the state of a fresh load without a restart. The popups are switched
    /// off directly and not closed, because closing can store the "don't show" mark or go on to the
    /// next notice.
    /// </summary>
    private static void ResetShown(TestGame game)
    {
        var gm = game.Gm;
        gm.isShowPrivatePopup = gm.isShowPublicPopup = gm.isShowStorePopup = gm.isShowRankingBalancePopup = false;
        foreach (var popup in new PopupCtrl[] { gm.eventPopupCtrl!, gm.privatePopupCtrl!, gm.publicPopupCtrl!, gm.storePopupCtrl!, gm.confirmPopupCtrl! })
            popup.GameObject.SetActive(false);
    }

    /// <summary>
    /// Notice key, settings key of its mark, and text key. The event marks carry phase and week, as
    /// in "_Start_2", while the other kinds use one fixed mark for any week.
    /// </summary>
    public static TheoryData<string, string, string> Kinds => new()
    {
        { "Event_Start_2", "isDontShowEventPopup_Start_2", "Notice_Start_2" },
        { "Event_Latter_2", "isDontShowEventPopup_Latter_2", "Notice_Latter_2" },
        { "Prize_Private_2", "isDontShowPrivatePopup", "Notice_Private_2" },
        { "Ranking_Public_2", "isDontShowPublicPopup", "Notice_Public_2" },
        { "StorePopup_KR", "isDontShowStorePopup", "Notice_Store_KR" },
    };

    // Runs the check a notice of this kind goes through: the start's for the first four, entering the shop's for the store.
    private static void RunCheck(TestGame game, string key)
    {
        // Sorts by the notice key, with the event check as the remaining case. The public notice
        // takes two calls: the check picks the notice and the show call opens it.
        var gm = game.Gm;
        if (key.Contains("Private", StringComparison.Ordinal)) gm.CheckPrivatePopup();
        else if (key.Contains("Public", StringComparison.Ordinal))
        {
            gm.CheckPublicPopup();
            gm.ShowPublicPopup();
        }
        else if (key.StartsWith("Store", StringComparison.Ordinal)) gm.CheckStorePopup();
        else gm.CheckEventPopup();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_notice_shows_only_inside_its_window_and_until_it_is_marked_seen(string key, string seenKey, string textKey)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        MakeWinner(game);
        // Only the store notice in the list needs this, as it is chosen by country.
        game.Backend.country = "KR";
        // The private notice is the first of its kind, so it goes with ranking 1 (the winner's record); the week is 2.
        SetNotices(Notice(1, key, textKey));
        var gm = game.Gm;
        // Has to sort the keys just as RunCheck does, or the test would watch a popup that the
        // check never opens.
        PopupCtrl popup = key switch
        {
            _ when key.Contains("Private", StringComparison.Ordinal) => gm.privatePopupCtrl!,
            _ when key.Contains("Public", StringComparison.Ordinal) => gm.publicPopupCtrl!,
            _ when key.StartsWith("Store", StringComparison.Ordinal) => gm.storePopupCtrl!,
            _ => gm.eventPopupCtrl!,
        };
        // The window includes its start and excludes its end: 10:00:00 on the first day shows and
        // 09:59:59 does not, while on the last day 09:59:59 shows and 10:00:00 does not. A seen
        // mark wins inside the window.
        var cases = new (DateTime Now, bool Seen, bool Shown)[]
        {
            (Start, false, true), (Start.AddDays(2), false, true), (End.AddSeconds(-1), false, true),
            (Start, true, false), (End.AddSeconds(-1), true, false),
            (Start.AddSeconds(-1), false, false), (End, false, false), (End.AddDays(1), true, false),
        };
        foreach (var (now, seen, shown) in cases)
        {
            // Without this the flag set by an earlier case would keep the notice shut, and a later
            // case could pass or fail for the wrong reason.
            ResetShown(game);
            game.Fakes.Settings.SetInt(seenKey, seen ? 1 : 0);
            SetShiftedNow(now);
            RunCheck(game, key);
            Assert.True(shown == popup.GameObject.ActiveSelf, $"{key} at {now:u}, seen {seen}: expected shown {shown}");
        }

        // Shown once per load: a second check of the same load shows nothing (the event notice has no such flag).
        ResetShown(game);
        // The last case above left the mark at 1, which would keep the notice from opening here.
        game.Fakes.Settings.SetInt(seenKey, 0);
        SetShiftedNow(Start);
        RunCheck(game, key);
        game.Host.Frames(2);
        // The casts hold for the four popups because the private, public and store ones are event
        // popups too.
        var title = ((EventPopupCtrl)popup).titleText!.Value;
        var text = ((EventPopupCtrl)popup).text!.Value;
        if (key.StartsWith("Store", StringComparison.Ordinal))
        {
            // The store notice takes its title and address from fixed keys for the country, not
            // from the TextKey of its row. For the other kinds the title is only checked for the
            // week number.
            Assert.Equal(DataMgr.instance.GetLocalText("Popup_Store_Title_KR"), title);
            Assert.Equal(DataMgr.instance.GetLocalText("Popup_Store_Address_KR"), text);
        }
        else
        {
            Assert.Contains("2", title, StringComparison.Ordinal);
            Assert.Equal(DataMgr.instance.GetLocalText(textKey), text);
        }

        // Ticking the box and closing stores the mark under the kind's key; the next check shows nothing.
        var notice = (EventPopupCtrl)popup;
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        notice.dontShowBtn!.OnClick.Invoke();
        Assert.True(notice.checkImg!.ActiveSelf);
        game.Close(popup);
        Assert.Equal(1, game.Fakes.Settings.GetInt(seenKey));
        // With the load flags cleared, only the stored mark can keep the notice shut in the next
        // check.
        ResetShown(game);
        RunCheck(game, key);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(0, false)]
    public async Task Only_a_top_ten_member_with_a_prize_link_sees_the_private_notice_and_its_link_goes_to_the_browser_unlogged(int rank, bool shown)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        MakeWinner(game, rank);
        // The event notice is open at the same time, so that the end of the test can show it
        // waiting behind the prize notice.
        SetNotices(Notice(1, "Prize_Private_1", "Notice_Private_1"), Notice(2, "Event_Start_1", "Notice_Start_1"));
        SetShiftedNow(Start.AddHours(1));
        var prize = game.Gm.privatePopupCtrl!;

        Assert.Equal(shown, game.Gm.CheckPrivatePopup());
        Assert.Equal(shown, prize.GameObject.ActiveSelf);
        // The ranks outside one to ten end here, since there is no open notice to press.
        if (!shown) return;

        Assert.Equal("WEEK1", prize.titleText!.Value);
        Assert.Equal(DataMgr.instance.GetLocalText("Popup_Event_Private_Btn"), prize.recvText!.Value);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        prize.recvBtn!.OnClick.Invoke();
        Assert.Equal([PrizeUrl], game.Fakes.Browser.OpenedUrls);
        // The link is personal to the winner, so a recognisable piece of it must not turn up in
        // any log entry.
        Assert.DoesNotContain(game.Fakes.Log.Entries, e => e.Message.Contains("7f3a", StringComparison.Ordinal));

        // Another member's key on the same device finds no link.
        game.Fakes.Settings.SetString("UserKey", "someone-else");
        // Clears the flag for this load, so that the refusal below comes from the foreign key and
        // not from the notice having been shown already.
        game.Gm.isShowPrivatePopup = false;
        Assert.False(game.Gm.CheckPrivatePopup());

        // Closing the prize notice goes on with the start, which now shows the event notice it held back.
        game.Close(prize);
        Assert.True(game.Gm.eventPopupCtrl!.GameObject.ActiveSelf);
        // The mark's key is made from the notice key: "Event_Start_1" ends in the same phase and
        // week.
        Assert.Equal("isDontShowEventPopup_Start_1", game.Gm.eventPopupCtrl.saveKey);
    }

    [Fact]
    public async Task With_a_start_and_a_latter_notice_open_only_the_start_one_counts_even_when_marked()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        // The latter notice comes first in the list, so the choice cannot rest on list order.
        SetNotices(Notice(1, "Event_Latter_3", "Notice_Latter_3"), Notice(2, "Event_Start_3", "Notice_Start_3"));
        SetShiftedNow(Start);
        // The start notice is marked as seen and the latter one is not. Nothing may open, because
        // the check does not fall back to the other notice.
        game.Fakes.Settings.SetInt("isDontShowEventPopup_Start_3", 1);
        ResetShown(game);
        game.Gm.CheckEventPopup();
        Assert.False(game.Gm.eventPopupCtrl!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("US", "US", true)]
    [InlineData("FR", "", false)]
    [InlineData("KR", "KR", true)]
    public async Task The_store_notice_follows_the_country_and_shows_only_its_store_s_picture(string country, string code, bool shown)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        game.Backend.country = country;
        // Both store notices are in their window, which leaves the country as the only thing that
        // decides. "FR" has no row and gets nothing.
        SetNotices(Notice(1, "StorePopup_KR", "Notice_Store_KR"), Notice(2, "StorePopup_US", "Notice_Store_US"));
        SetShiftedNow(Start);
        var store = game.Gm.storePopupCtrl!;
        game.Gm.CheckStorePopup();
        Assert.Equal(shown, store.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal(DataMgr.instance.GetLocalText("Popup_Store_MSG1"), store.msg_1!.Value);
        // Comparing the whole list of active pictures also catches a second picture left on.
        Assert.Equal([code], store._storeImg.Where(s => s.Value.ActiveSelf).Select(s => s.Key));
    }

    /// <summary>
    /// The hour includes 4:00 and excludes 5:00, and a guest is refused even inside it.
    /// </summary>
    [Theory]
    [InlineData(3, 59, LoginType.Custom, false)]
    [InlineData(4, 0, LoginType.Custom, true)]
    [InlineData(4, 59, LoginType.Custom, true)]
    [InlineData(5, 0, LoginType.Custom, false)]
    [InlineData(4, 30, LoginType.Guest, false)]
    public async Task The_ranking_s_nightly_tally_notice_shows_once_to_members_between_four_and_five(int hour, int minute, LoginType login, bool shown)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        game.Backend.loginType = login;
        // Start is at ten o'clock, so its date alone is taken before the hour and minute are
        // added.
        SetShiftedNow(Start.Date.AddHours(hour).AddMinutes(minute));
        Assert.Equal(shown, game.Gm.CheckRankingBalancePopup());
        Assert.Equal(shown, game.Gm.confirmPopupCtrl!.GameObject.ActiveSelf);
        // A repeat is refused in all five cases: after a shown notice because of the once-per-load
        // rule, and otherwise because the first refusal still applies.
        Assert.False(game.Gm.CheckRankingBalancePopup());
    }

    [Fact]
    public async Task The_public_notice_lists_the_fetched_top_of_its_week()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        SetNotices(Notice(1, "Ranking_Public_2", "Notice_Public_2"));
        SetShiftedNow(Start);
        game.Gm.CheckPublicPopup();
        Assert.NotNull(game.Gm.publicNoticeInfo);
        // Lets the fetch begun by the check finish first. Its answer could otherwise overwrite the
        // rows put in below.
        game.Settle();
        // The list index counts from zero, so 1 is the list of week 2, the week in the notice's
        // key.
        var list = game.Backend.RankInfoList(1);
        list.Clear();
        list.AddRange(Enumerable.Range(1, 3).Select(i => new RankingInfo("g" + i, 1, "Player" + i, i, 1000 - i, "5")));
        game.Gm.ShowPublicPopup();
        var top = game.Gm.publicPopupCtrl!;
        game.Host.Frames(1);
        Assert.Equal("WEEK 2", top.titleText!.Value);
        // Three players fill three rows, and the rows left over must be switched off.
        Assert.Equal(3, top._rows.Count(r => r.root.ActiveSelf));
        Assert.Equal("Player2", top._rows[1].nicknameText.Value);
        game.Gm.ShowPublicPopup();
        Assert.True(game.Gm.isShowPublicPopup);
    }

    [Fact]
    public async Task Privacy_first_asking_cannot_be_closed_unanswered_and_a_refusal_is_warned_and_stored()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var privacy = game.Gm.privacyPopupCtrl!;
        // -1 stands for no answer yet, 0 for refused and 1 for agreed.
        game.User.PrivacyAgree = -1;
        // An old date is planted so that the refusal has something to clear; with no date the null
        // check below would prove nothing.
        game.User.PrivacyAgreeDate = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        privacy.Show(false);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(privacy.closeBtn!.Interactable);
        // Calling the handler directly reaches it even where a tap would not, and the popup must
        // still stay open.
        privacy.extraCloseBtn!.OnClick.Invoke();
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(privacy.GameObject.ActiveSelf);
        Assert.Equal(DataMgr.instance.GetLocalText("Popup_Privacy_Title"), privacy.titleText!.Value);

        privacy.disagreeBtn!.OnClick.Invoke();
        var confirm = game.Gm.confirmPopupCtrl!;
        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.Equal(DataMgr.instance.GetLocalText("Popup_WarnDisagreement"), confirm.text!.Value);
        Assert.True(privacy.disagreeLight!.ActiveSelf);
        Assert.False(privacy.agreeLight!.ActiveSelf);
        // The warning is closed here so that the confirm box found open after the privacy popup
        // closes is a new message and not the old one.
        game.Close(confirm);

        game.Close(privacy);
        Assert.Equal(0, game.User.PrivacyAgree);
        Assert.Null(game.User.PrivacyAgreeDate);
        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.Equal(DataMgr.instance.GetLocalText("Popup_NoticeDisagreement"), confirm.text!.Value);
    }

    [Fact]
    public async Task Privacy_agreeing_stores_the_date_and_agreeing_again_from_the_settings_keeps_it()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var privacy = game.Gm.privacyPopupCtrl!;
        game.User.PrivacyAgree = -1;
        privacy.Show(false);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        privacy.agreeBtn!.OnClick.Invoke();
        // Any doubt about the lock ends with the answer: closing is possible once one of the two
        // is chosen.
        Assert.True(privacy.closeBtn!.Interactable);
        game.Close(privacy);
        Assert.Equal(1, game.User.PrivacyAgree);
        var first = game.User.PrivacyAgreeDate;
        Assert.NotNull(first);

        // Five minutes pass so that a date written anew would differ from the first one.
        game.Host.Advance(TimeSpan.FromMinutes(5));
        privacy.Show(true);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(privacy.agreeLight!.ActiveSelf);
        privacy.agreeBtn.OnClick.Invoke();
        privacy.extraCloseBtn!.OnClick.Invoke();
        game.RunUntil(() => !privacy.GameObject.ActiveSelf, "the privacy popup to close");
        Assert.Equal(first, game.User.PrivacyAgreeDate);
        Assert.Equal(1, game.User.PrivacyAgree);
        Assert.False(game.Gm.confirmPopupCtrl!.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task An_operator_s_notice_shows_once_in_a_game_started_inside_its_window_and_not_outside()
    {
        // Only the operator's notice: none of the season's own can open.
        await using var game = await TestGame.StartOnFarmAsync();
        // A table with a header and no rows removes the season's notices, which could otherwise
        // open in place of the one under test.
        await game.Server.PublishAsync("KFF_Table_RakingPopup", "No,key,TextKey,StartDate,EndDate,Order\n");
        // Notice windows are written in Korean time and the clock runs in UTC, hence the nine
        // hours.
        var kstNow = Common.NowTime.AddHours(9);
        await game.Server.PublishNoticeWindowAsync("Event_Start_2", kstNow.AddDays(1), kstNow.AddDays(3), "Notice_Start_2");
        var notice = game.Gm.eventPopupCtrl!;

        // The first window opens only tomorrow, so this start must show nothing.
        RestartThroughIntro(game);
        Assert.False(game.Gm.eventPopupCtrl!.GameObject.ActiveSelf);

        await game.Server.PublishNoticeWindowAsync("Event_Start_2", kstNow.AddHours(-1), kstNow.AddDays(3));
        RestartThroughIntro(game);
        // The restart made a new manager with new popups. The reference taken earlier belongs to
        // the scene that is gone.
        notice = game.Gm.eventPopupCtrl!;
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Equal(DataMgr.instance.GetLocalText("Notice_Start_2"), notice.text!.Value);
        Assert.Equal("isDontShowEventPopup_Start_2", notice.saveKey);
        // The start went on under the notice: the farm is set up behind it.
        Assert.NotNull(game.Gm.currentLevelInfo);

        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        notice.dontShowBtn!.OnClick.Invoke();
        game.Close(notice);
        // The window is still open on this third start, so only the stored mark can keep the
        // notice away. This also shows that the mark survives a restart.
        RestartThroughIntro(game);
        Assert.False(game.Gm.eventPopupCtrl!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Waits for a manager that is both new and initialised, since the old one would satisfy isInit
    /// at once. The intro is passed afterwards and the game left to settle, so that a notice due at
    /// the start has opened before the caller looks.
    /// </summary>
    private static void RestartThroughIntro(TestGame game)
    {
        var before = game.Gm;
        game.Backend.ResetGameScene();
        game.RunUntil(() => game.Gm != before && game.Gm is { isInit: true }, "the game after the restart");
        game.PassIntro();
        game.Settle();
    }
}
