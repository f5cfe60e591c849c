/*
 * Plays score saving, submission and rank reading in a headless game against a server started for
 * the test. The server, the proxy and the device are new for each test case, since xUnit builds a
 * new instance for each one. Runs made on the same device see what an earlier run stored, which is
 * how a restart is played. The proxy passes requests on, records them in Passed and can answer
 * with planned faults, so tests count requests there and read results from the backend's fields.
 */
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>Score submissions and rank queries of a web account against the real rankings.</summary>
public sealed class RankingTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private FaultProxy _proxy = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        // The proxy needs the server's address, so the server starts first; disposal goes the
        // other way round.
        _proxy = await FaultProxy.StartAsync(_server.Url);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _server.DisposeAsync();
        _device.Dispose();
    }

    /// <summary>A web account on this device with a saved row, signed in again so its nickname is known.</summary>
    private async Task<GameRun> MemberRun(string email)
    {
        var member = WebMember.Parse(await _server.SignUpMemberAsync(email));
        // The user key and password have to be in place before the first run loads, because
        // start-up picks the account from them; with no password it would sign in as the guest.
        _device.Settings.SetString("UserKey", member.UserKey);
        _device.SecureStore.Set("PW", member.Password);
        _device.Settings.SetString("Email", member.Email);
        using (var first = GameRun.Loaded(_device, _proxy.Url))
        {
            first.Backend.SaveFirstData();
            // Settling before the run is disposed lets outstanding answers arrive, so the second
            // run finds the row on the server.
            first.RunUntil(() => first.Backend.userDataInDate != "", "the first row").Settle();
        }
        var run = GameRun.Loaded(_device, _proxy.Url);
        run.Settle();
        return run;
    }

    [Fact]
    public async Task Coins_are_saved_three_seconds_after_the_last_and_the_next_start_submits_what_the_service_lacks()
    {
        using (var run = await MemberRun("gina@example.com"))
        {
            // Each coin restarts the wait: 100 at 0 s and 50 at 2 s leave only 2 s of quiet at 4
            // s, so nothing is written. Another 1.2 s makes 3.2 s, and a single PUT carries 150.
            run.Backend.AddScore(100);
            run.Host.Advance(TimeSpan.FromSeconds(2));
            run.Backend.AddScore(50);
            run.Host.Advance(TimeSpan.FromSeconds(2));
            run.Settle();
            Assert.Equal(0, _proxy.Passed.Count(p => p.StartsWith("PUT /v1/tables", StringComparison.Ordinal)));
            run.Host.Advance(TimeSpan.FromSeconds(1.2));
            run.Settle();
            Assert.Equal(1, _proxy.Passed.Count(p => p.StartsWith("PUT /v1/tables", StringComparison.Ordinal)));
            Assert.Equal("150", BackendMgr.GetCell(run.ServerRow()!.Value, "Score_1"));
            // Saving the row does not submit the score, and the next run depends on that gap.
            Assert.Equal(0, run.LogCount("Update Ranking Success : 0"));
        }

        // the service has no entry yet while the row holds 150: the start-up check submits it
        using var again = GameRun.Loaded(_device, _proxy.Url);
        again.RunUntil(() => again.LogCount("Update Ranking Success : 0") == 1, "the start-up check's submission").Settle();
        again.Backend.GetMyRank(0, null, false, false);
        again.Settle();
        var mine = again.Backend._myRankInfo[0]!;
        // The nickname is the part of the address before the at sign, in capitals.
        Assert.Equal((1, 150, "GINA"), (mine.rank, mine.coin, mine.nickname));
        Assert.Equal(again.Backend.myRankInDate, mine.gamerInDate);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public async Task A_submission_is_tried_five_times_fifteen_seconds_apart(int failures, bool restarts)
    {
        using var run = await MemberRun("hank@example.com");
        // Only score submissions meet the planned faults; sign-in and row requests still pass.
        _proxy.Target = (method, path) => method == "PUT" && path == "/v1/rankings/score";
        // Four faults leave the fifth try to succeed, while five use up every try and end in the
        // fatal popup.
        _proxy.Plan(Enumerable.Repeat(Fault.BadGateway, failures).ToArray());
        // Setting the score and its flag directly skips AddScore and its delayed save.
        run.Backend.user!.Score_1 = 70;
        run.Backend.isAddScore[0] = true;

        run.Backend.SubmitScore();
        // 14 s is just short of the next try, so exactly one failure has been counted.
        run.Host.Advance(TimeSpan.FromSeconds(14));
        run.Settle();
        Assert.Equal(1, run.Backend.retryCount_updateRanking);
        // The 60 is a limit in real time; the fifteen-second waits pass in game time, which runs
        // much faster.
        run.RunUntil(() => run.LogCount("Update Ranking Success : 0") + run.Game.fatal.Count > 0, "the submission's end", 60);

        Assert.Equal(restarts, run.Game.fatal.Count == 1);
        // A faulted request is not counted as passed, so four failures and a success give 1.
        Assert.Equal(restarts ? 0 : 1, _proxy.Passed.Count(p => p == "PUT /v1/rankings/score"));
        if (!restarts)
        {
            Assert.Equal(0, run.Backend.waitSubmitScoreCount);
            Assert.Contains((0, true), run.Game.refreshMarks);
        }
    }

    [Fact]
    public void A_guest_never_submits()
    {
        using var run = GameRun.Loaded(_device, _proxy.Url);
        run.Backend.SaveFirstData();
        run.RunUntil(() => run.Backend.userDataInDate != "", "the first row").Settle();
        run.Backend.user!.Score_1 = 70;
        // The flag is forced on because a guest's coins do not set it; the missing PUT then comes
        // from the account type alone.
        run.Backend.isAddScore[0] = true;

        run.Backend.SubmitScore();
        run.Settle();

        Assert.DoesNotContain(_proxy.Passed, p => p.StartsWith("PUT /v1/rankings", StringComparison.Ordinal));
        Assert.Equal(0, run.Backend.waitSubmitScoreCount);
    }

    /// <summary>
    /// The limit is what is left up to 1000, capped at 50 and never below 0: 980 held gives 20, and
    /// 1200 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(10, 50)]
    [InlineData(950, 50)]
    [InlineData(980, 20)]
    [InlineData(999, 1)]
    [InlineData(1000, 0)]
    [InlineData(1200, 0)]
    public void The_top_list_pages_by_fifty_up_to_a_thousand(int held, int limit) =>
        Assert.Equal(limit, BackendMgr.NextRankPageLimit(held));

    [Fact]
    public async Task The_top_list_reads_a_thousand_entries_in_rank_order_and_no_more()
    {
        // Ten entries more than the list may hold, so the cap ends the paging and not a lack of
        // data.
        await _server.SeedRankingAsync(1010);
        using var run = GameRun.Loaded(_device, _server.Url);
        var b = run.Backend;
        var top = 0;
        b.GetRankList(0, () => top++);
        run.RunUntil(() => top == 1, "the top 10");
        Assert.Equal(10, b._rankInfo_1.Count);

        var limits = new List<int>();
        // The limit is worked out anew from the entries held, so each page must arrive before the
        // next pass. From 10, nineteen pages of 50 reach 960, and the last asks for 40.
        while (BackendMgr.NextRankPageLimit(b._rankInfo_1.Count) is var limit and > 0)
        {
            limits.Add(limit);
            var pages = run.Game.addMoreRankerCount;
            b.GetRankListMore(0, b._rankInfo_1.Count, limit);
            run.RunUntil(() => run.Game.addMoreRankerCount == pages + 1, "a page");
        }

        Assert.Equal(1000, b._rankInfo_1.Count);
        Assert.Equal(Enumerable.Range(1, 1000), b._rankInfo_1.Select(e => e.rank));
        Assert.Equal(1010, b._rankInfo_1[0].coin);
        Assert.Equal("P0000", b._rankInfo_1[0].nickname);
        Assert.Equal(40, limits[^1]);
        Assert.Empty(run.Game.fatal);
    }

    [Fact]
    public void A_ranking_without_an_id_answers_as_empty()
    {
        using var run = GameRun.Loaded(_device, _server.Url);
        // Indexes count from 0 but the lists from 1, so index 2 fills _rankInfo_3.
        run.Backend._uuid_rank[2] = "";
        var calledBack = 0;
        run.Backend.GetRankList(2, () => calledBack++);
        run.Backend.GetMyRank(2, () => calledBack++, false, false);
        run.Settle();
        // Both callbacks must still run, or a caller waiting on them would never go on.
        Assert.Equal(2, calledBack);
        Assert.Empty(run.Backend._rankInfo_3);
        Assert.Empty(run.Game.fatal);
    }
}
