/*
 * Plays the ranking screens of a headless game and reads the controllers' public fields to check
 * what a player would see. Tests that need an account start from MemberOnFarmAsync, the others
 * that need a game from a plain start on the farm. OpenRanking then switches to the ranking tab
 * and hands back its controller once loading has ended, and HoldPastEnd supplies the drag that
 * pages the full list. The two theories at the end call static helpers of RankListItemCtrl and
 * need no game.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Tests.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The ranking screen, the full list, the avatar, profile and settings popups, against the real backend.</summary>
public sealed class ScreensTests
{
    /// <summary>A web account's returning session on the farm: signed up, first look chosen, tutorial done, restarted.</summary>
    internal static async Task<TestGame> MemberOnFarmAsync(string email, Func<BackendServer, Task>? seed = null, DateTimeOffset? now = null)
    {
        // Filled by the server set-up and read by the device preparation, so the set-up callback
        // has to finish first; the null-forgiving operator below rests on that order.
        WebMember? member = null;
        var game = await TestGame.StartNewDeviceAsync(
            serverSetUp: async server =>
            {
                // The clock is set before seeding and sign-up, so both already happen at the
                // test's own time.
                if (now is { } at) server.Clock.Set(at);
                if (seed != null) await seed(server);
                member = WebMember.Parse(await server.SignUpMemberAsync(email));
            },
            prepare: fakes =>
            {
                // These four values are the stored login the game finds on its first start. The
                // password goes to the secure store, the rest to the plain settings.
                fakes.Settings.SetString("UserKey", member!.UserKey);
                fakes.SecureStore.Set("PW", member.Password);
                fakes.Settings.SetString("Email", member.Email);
                fakes.Settings.SetString("MabrelLoginType", member.LoginType);
            });
        game.Close(game.Gm.avatarPopupCtrl!);
        game.Close(game.Gm.onboardingPopup!);
        game.SkipTutorial();
        game.Settle();
        game.Restart();
        game.Settle();
        // Proves the restart came back as the web account; the ranking tests would otherwise meet
        // the guest's sign-in invitation.
        Assert.Equal(LoginType.Custom, game.Backend.loginType);
        game.member = member;
        return game;
    }

    private static RankingCtrl OpenRanking(TestGame game)
    {
        game.Gm.SetNaviMode(GameMgr.NaviMode.Rank);
        var ranking = game.Gm.rankingCtrl!;
        game.RunUntil(() => !ranking.isLoadingNow, "the ranking to load");
        game.Settle();
        return ranking;
    }

    [Fact]
    public async Task The_banner_shows_its_two_offers_in_turn_the_prize_popup_and_the_brands_goods_page()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var banner = game.Gm.rankingCtrl!.rankingPopup!.GetComponent<RankingPopupCtrl>()!;
        var shown = new List<int>();
        // Going back to the farm at the end of each pass makes the next one a fresh opening, and
        // three openings show that the offers wrap round: 0, 1, then 0 again.
        for (var i = 0; i < 3; i++)
        {
            game.Gm.SetNaviMode(GameMgr.NaviMode.Rank);
            game.Host.Frame();
            // Exactly one offer may be visible, otherwise the index found on the next line would
            // hide a second one.
            Assert.Single(banner._btn, b => b.GameObject.ActiveInHierarchy);
            shown.Add(Array.FindIndex(banner._btn, b => b.GameObject.ActiveInHierarchy));
            game.Gm.SetNaviMode(GameMgr.NaviMode.Farm);
            game.Host.Frame();
        }
        Assert.Equal([0, 1, 0], shown);

        // The loop ended on the farm tab, so the handlers are invoked directly instead of through
        // a touch.
        banner._btn[0].OnClick.Invoke();
        game.RunUntil(() => game.Gm.prizePopupCtrl!.GameObject.ActiveSelf, "the prize popup");
        game.Close(game.Gm.prizePopupCtrl!);
        banner._btn[1].OnClick.Invoke();
        var page = Assert.Single(game.Fakes.Browser.OpenedUrls);
        Assert.Equal(game.Backend.config!.ItemPage, page);
        // The configured address must also answer a real request, not merely be the one handed to
        // the browser.
        using var http = new HttpClient();
        Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync(page)).StatusCode);
    }

    [Fact]
    public async Task A_guest_sees_only_the_sign_in_invitation_and_nothing_is_fetched_or_ticked()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var ranking = OpenRanking(game);
        Assert.True(ranking.loginGroup!.ActiveSelf);
        Assert.False(ranking.rankingGroup!.ActiveSelf);
        Assert.Equal("Log in to join the rankings.", ranking.loginDescText!.Value);
        Assert.False(ranking.isRegistRefreshTime);
        // A flag still set for each week shows that opening the screen as a guest consumed none of
        // them.
        Assert.All(ranking._isNeedRefreshRanking, Assert.True);
    }

    [Theory]
    // KST wall clock of the server's now, the tab opened, the tabs that can be pressed, the locked tabs
    [InlineData("2026-12-23T12:00:00", 0, new int[0], new[] { 1, 2, 3, 4 })]
    [InlineData("2027-01-05T12:00:00", 2, new[] { 0, 1 }, new[] { 3, 4 })]
    [InlineData("2027-01-19T12:00:00", 3, new[] { 0, 1, 2, 4 }, new int[0])]
    public async Task Tabs_open_on_the_current_week_and_lock_the_weeks_to_come(string kst, int shown, int[] pressable, int[] locked)
    {
        // The parsed text carries no zone, so its kind is unspecified and it can be paired with
        // the nine-hour offset: 12:00 here is 03:00 UTC.
        var now = new DateTimeOffset(DateTime.Parse(kst, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromHours(9));
        await using var game = await MemberOnFarmAsync("tabs@example.com", now: now);
        var ranking = OpenRanking(game);
        Assert.Equal(shown, ranking.weekIdx);
        // The opened tab is neither pressable nor locked. With tab 2 open, 0 and 1 can be pressed
        // while 3 and 4 are locked.
        Assert.Equal(pressable, Enumerable.Range(0, 5).Where(i => ranking._weekBtn[i].Interactable));
        Assert.Equal(locked, Enumerable.Range(0, 5).Where(i => ranking._weekBtnLock[i].ActiveSelf));
        // In the last case the current week is 4 although tab 3 opens, which is why tab 4 is
        // expected to be pressable.
        if (shown == 3) Assert.Equal(4, ranking.currentWeekIdx);
    }

    [Fact]
    public async Task A_member_sees_the_top_ten_and_their_place_and_pages_the_full_list_to_a_thousand_by_holding_past_its_end()
    {
        await using var game = await MemberOnFarmAsync("ranked@example.com", seed: s => s.SeedRankingAsync(1010));
        var b = game.Backend;
        // A score of 505 lands in the middle of the 1010 seeded entries, far outside the top ten,
        // so the member's own place has to come from somewhere other than the listed rows.
        b.user!.Score_1 = 505;
        b.isAddScore[0] = true;
        b.SubmitScore();
        game.Settle();

        var ranking = OpenRanking(game);
        // Ten ranked entries plus one closing row, whose button opens the full list further down.
        Assert.Equal(11, ranking._model.Count);
        Assert.Equal(RankListItemCtrl.RankingListItemType.Top1000, ranking._model[^1].type);
        Assert.Equal(Enumerable.Range(1, 10), ranking._model.Take(10).Select(m => m.info!.rank));
        var own = b._myRankInfo[0]!;
        Assert.InRange(own.rank, 506, 507); // 505 scores above 505, one tie
        Assert.Equal(own.rank.ToString(System.Globalization.CultureInfo.InvariantCulture), ranking.rankText!.Value);
        Assert.Equal("505", ranking.scoreText!.Value);
        Assert.Equal("RANKED", ranking.nicknameText!.Value);
        var top = ranking.gridAdapter!.RowOf(0)!.GetComponentInChildren<RankListItemCtrl>()!;
        Assert.Equal(("1", "P0000", "1,010"), (top.rankText!.Value, top.nicknameText!.Value, top.scoreText!.Value));

        var popup = game.Gm.topRankingPopupCtrl!;
        // The closing row is scrolled into view first, because the list keeps row objects only for
        // part of its entries and RowOf needs an existing one.
        ranking.gridAdapter.ScrollTo(10);
        game.Host.Frames(2);
        game.TapUi(ranking.gridAdapter.RowOf(10)!.GetComponentInChildren<RankListItemCtrl>()!.top100Btn!);
        game.RunUntil(() => popup.GameObject.ActiveSelf && popup.rankerCount == 10, "the full list");
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        var list = popup.gridAdapter!;

        // held past the end for less than 0.3 s: nothing is fetched
        HoldPastEnd(game, list, 0.2);
        game.Settle();
        Assert.Equal(10, popup.rankerCount);

        // each hold of 0.3 s or more fetches one page, until a thousand are shown
        var counts = new List<int>();
        // The cap of 40 ends the loop if a hold stops bringing entries; 20 pages are expected.
        while (popup.rankerCount < 1000 && counts.Count < 40)
        {
            HoldPastEnd(game, list, 0.6);
            game.RunUntil(() => !popup.isWaitGetMoreRanker, "a page");
            game.Settle();
            counts.Add(popup.rankerCount);
        }
        // Nineteen full pages of 50 give 60, 110 and so on up to 960; the twentieth adds only 40,
        // since the list stops at 1000 even though the server holds more.
        Assert.Equal(Enumerable.Range(1, 19).Select(i => 10 + 50 * i).Append(1000), counts);
        HoldPastEnd(game, list, 0.6);
        game.Settle();
        Assert.Equal(1000, popup.rankerCount);
        Assert.Equal(1000, list.Count);
        // Consecutive ranks across the whole model rule out an entry repeated or skipped where two
        // pages meet.
        Assert.Equal(Enumerable.Range(1, 1000), popup._model.Select(m => m.info!.rank));
        Assert.True(list.RowCount < 20, $"{list.RowCount} rows exist for {list.Count} entries");
        Assert.True(popup.myRankItemCtrl!.GameObject.ActiveSelf);
    }

    // Scrolls to the end, then drags the list upward past it and holds it there.
    private static void HoldPastEnd(TestGame game, RecyclingListView list, double seconds)
    {
        list.ScrollTo(list.Count - 1);
        game.Host.Frame();
        var at = game.ScreenOfUi(list);
        game.Host.Press(at);
        game.Host.Move(at + new Vector2(0, 20));
        // Counts one frame per move at 60 frames a second, so 0.2 s becomes 12 moves and 0.6 s
        // becomes 36. Rounding keeps a product just under a whole number from losing a frame.
        var frames = (int)Math.Round(seconds * 60);
        // A finger never holds perfectly still: the drag goes on a pixel at a time.
        for (var i = 0; i < frames; i++) game.Host.Move(at + new Vector2(0, 300 + i % 2));
        game.Host.Release();
    }

    /// <summary>
    /// With a score, name, rank digits and two more must fit in 20. A cut name counts its three
    /// dots too: at rank 7 it keeps 14 letters (14 + 3 + 1 + 2 = 20), at rank 100 only 12 (12 + 3 +
    /// 3 + 2 = 20). Without a score there is more room: 19 letters stay whole and 23 are cut to 19
    /// plus dots.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRS", 7, true, "ABCDEFGHIJKLMN...")] // 19 + 1 + 2 > 20
    [InlineData("ABCDEFGHIJKLMNOPQ", 7, true, "ABCDEFGHIJKLMNOPQ")] // 17 + 1 + 2 = 20 fits
    [InlineData("ABCDEFGHIJKLMNOPQ", 100, true, "ABCDEFGHIJKL...")]
    [InlineData("ABCDEFGHIJKLMNOPQRS", 7, false, "ABCDEFGHIJKLMNOPQRS")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW", 7, false, "ABCDEFGHIJKLMNOPQRS...")]
    public void Nicknames_are_cut_to_the_row(string nickname, int rank, bool withScore, string shown)
        => Assert.Equal(shown, RankListItemCtrl.Truncate(nickname, rank, withScore));

    /// <summary>
    /// The cap itself passes unchanged and anything above it shows as the cap; thousands are
    /// grouped by commas.
    /// </summary>
    [Theory]
    [InlineData(12345678, "9,999,999")]
    [InlineData(9999999, "9,999,999")]
    [InlineData(1234, "1,234")]
    [InlineData(0, "0")]
    public void Scores_are_capped_in_a_row(int coin, string shown) => Assert.Equal(shown, RankListItemCtrl.ScoreString(coin));
}
