/*
 * Tests which score submissions the server takes: how fast a score may rise, when each ranking is
 * open, how the rank info must be formed and how many calls an account may make. Each test case
 * gets its own server, whose ranking uuids InitializeAsync stores in _uuids in listing order. Time
 * comes from the test server's clock, which tests move forward by hand, so the order of
 * submissions and Advance calls decides the outcome. ScoreOf reads the ranking back to show what a
 * refused submission left behind.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class ScoreRuleTests : IAsyncLifetime
{
    TestServer _t = null!;
    /// <summary>
    /// Index 0 is the ranking of week 1. Submissions pass the index's uuid together with a number
    /// one higher, so _uuids[4] goes with 5.
    /// </summary>
    string[] _uuids = [];

    public async Task InitializeAsync()
    {
        _t = await TestServer.StartAsync();
        _uuids = await (await _t.Player().SignInAsync("lister")).RankingUuidsAsync();
    }

    public async Task DisposeAsync() => await _t.DisposeAsync();

    /// <summary>
    /// Gives the player's score in the ranking at idx, or null when the server answers 404 because
    /// the player has no entry there. ErrorOf serves here to read the JSON body of a successful
    /// answer too.
    /// </summary>
    async Task<long?> ScoreOf(Player p, int idx)
    {
        var r = await p.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + _uuids[idx]);
        return r.StatusCode == HttpStatusCode.NotFound ? null
            : long.Parse((string)((JsonArray)(await Player.ErrorOf(r))["rows"]!)[0]!["score"]!["N"]!, CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_forged_jump_is_refused_and_the_same_rise_is_taken_once_the_time_allows_it()
    {
        var p = await SiteMember.PlayerAsync(_t, "cheat@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[0], 1, 10, "1|CHEAT|3")).StatusCode);
        // A rise from 10 to two billion in 10 ms is far beyond the allowed pace.
        _t.Clock.Advance(TimeSpan.FromMilliseconds(10));
        var jump = await p.SubmitAsync(_uuids[0], 1, 2_000_000_000, "1|CHEAT|3");
        Assert.Equal(422, (int)jump.StatusCode);
        Assert.Equal("ScoreTooHigh", (string)(await Player.ErrorOf(jump))["errorCode"]!);
        Assert.Equal(10, await ScoreOf(p, 0));
        // A submission writes both the ranking and the Score_1 column of the player's row, so both
        // are checked to still hold 10.
        Assert.Equal("10", (string)(await p.RowsAsync())[0]!["Score_1"]!["N"]!);

        // Five minutes of play at the fastest pace the tables allow, with the default slack, covers a big rise.
        _t.Clock.Advance(TimeSpan.FromMinutes(5));
        // The score taken here is 50,000, not the two billion refused above; how much is allowed
        // depends on the time that has passed.
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[0], 1, 50_000, "1|CHEAT|3")).StatusCode);
        Assert.Equal(50_000, await ScoreOf(p, 0));
    }

    [Fact]
    public async Task Rankings_take_scores_only_in_their_own_week_with_a_grace_for_late_submissions()
    {
        var p = await SiteMember.PlayerAsync(_t, "week@example.com");
        // Wednesday of week 1: week 2's ranking has not begun; the fifth opens with the fourth week.
        foreach (var (idx, number) in new[] { (1, 2), (4, 5) })
        {
            var early = await p.SubmitAsync(_uuids[idx], number, 5, "1|WEEK|2");
            Assert.Equal(HttpStatusCode.Forbidden, early.StatusCode);
            Assert.Equal("RankingNotOpen", (string)(await Player.ErrorOf(early))["errorCode"]!);
        }
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[0], 1, 5, "1|WEEK|2")).StatusCode);

        // Week 1 ended Monday 00:00 KST: a submission in flight a few minutes later still counts, an hour later not.
        var monday = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.FromHours(9));
        // Subtracting the current time first lands the clock at 00:05 KST on Monday wherever it
        // stood before. The next Advance takes it to 01:05, past the grace.
        _t.Clock.Advance(monday - _t.Clock.GetUtcNow() + TimeSpan.FromMinutes(5));
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[0], 1, 8, "1|WEEK|2")).StatusCode);
        _t.Clock.Advance(TimeSpan.FromHours(1));
        var late = await p.SubmitAsync(_uuids[0], 1, 9, "1|WEEK|2");
        Assert.Equal(HttpStatusCode.Forbidden, late.StatusCode);
        Assert.Equal("RankingClosed", (string)(await Player.ErrorOf(late))["errorCode"]!);
        // The 8 sent within the grace counted and the 9 sent after it did not.
        Assert.Equal(8, await ScoreOf(p, 0));
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[1], 2, 9, "1|WEEK|2")).StatusCode);
    }

    [Fact]
    public async Task Weeks_published_by_the_operator_rule_the_next_submission()
    {
        var p = await SiteMember.PlayerAsync(_t, "reweek@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[0], 1, 5, "1|WEEK|2")).StatusCode);
        // Refused now and accepted at the end with the same arguments: only the published weeks
        // differ between the two calls.
        Assert.Equal(HttpStatusCode.Forbidden, (await p.SubmitAsync(_uuids[4], 5, 5, "1|WEEK|2")).StatusCode);
        // The season moved three weeks earlier: week 1 has long ended, and the fourth week (the fifth ranking's) has begun.
        var weeks = string.Concat(Enumerable.Range(0, 4).Select(w =>
            $"{w + 1},Week_{w + 1},{w + 1},Ranking_Name_{w + 1},Ranking_Push_{w + 1},{Day(w)},{Day(w + 1)},10,,prize_week{w + 1}.png,\n"));
        var published = await _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/charts/KFF_Table_Ranking", new StringContent(
            "No,key,Week,TextId_Name,TextId_Push,StartDate,EndDate,RewardAmount,LinkPath,ResourcePath,Memo\n" + weeks, System.Text.Encoding.UTF8, "text/csv")));
        Assert.True(published.IsSuccessStatusCode, await published.Content.ReadAsStringAsync());
        var closed = await p.SubmitAsync(_uuids[0], 1, 6, "1|WEEK|2");
        Assert.Equal(HttpStatusCode.Forbidden, closed.StatusCode);
        Assert.Equal("RankingClosed", (string)(await Player.ErrorOf(closed))["errorCode"]!);
        // The uuids read before publishing still work: new dates for the weeks do not replace the
        // rankings, unlike a new season.
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[4], 5, 5, "1|WEEK|2")).StatusCode);

        // Week w starts 22 - 7w days before now: 22, 15, 8 and 1 days ago for w = 0 to 3, while
        // Day(4) is 6 days ahead. Week 1 therefore ended 15 days ago and week 4 is open. The chart
        // holds KST wall-clock text, hence the shift to +9 hours.
        string Day(int week) => (_t.Clock.GetUtcNow() - TimeSpan.FromDays(22 - 7 * week)).ToOffset(TimeSpan.FromHours(9)).ToString("yyyy.MM.dd/HH:mm:ss", CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task An_old_season_is_closed_to_scores_and_gone_from_reads()
    {
        var p = await SiteMember.PlayerAsync(_t, "old@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[0], 1, 5, "1|OLD|2")).StatusCode);
        // The start is the Monday of the week the clock is already in, so the old rankings close
        // because the season was replaced, not because their week ran out.
        var season = await _t.Http.SendAsync(_t.Admin(HttpMethod.Post, "/admin/season", System.Net.Http.Json.JsonContent.Create(new { start = "2026-12-21" })));
        Assert.Equal(HttpStatusCode.OK, season.StatusCode);

        Assert.Equal("RankingClosed", (string)(await Player.ErrorOf(await p.SubmitAsync(_uuids[0], 1, 6, "1|OLD|2")))["errorCode"]!);
        // Reads of a replaced ranking answer 428, while a score sent to it gets RankingClosed.
        Assert.Equal(428, (int)(await p.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + _uuids[0])).StatusCode);
        Assert.Equal(428, (int)(await p.SendAsync(HttpMethod.Get, $"/v1/rankings/entries?uuid={_uuids[0]}&limit=10")).StatusCode);
        var fresh = await p.RankingUuidsAsync();
        Assert.Empty(fresh.Intersect(_uuids));
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(fresh[0], 1, 6, "1|OLD|2")).StatusCode);
    }

    /// <summary>
    /// The accepted form is a non-negative number, a non-empty nickname and an optional third
    /// number, split by bars. The refused cases break one part each: too many or too few parts, a
    /// first part that is not a number or is negative, an empty nickname or one with a line break,
    /// and a third part that is 0, not a number or too large.
    /// </summary>
    [Theory]
    [InlineData("1|NICK", true)]
    [InlineData("12|NICK.NAME|30", true)]
    [InlineData("1|NICK|3|4", false)]
    [InlineData("NICK", false)]
    [InlineData("x|NICK|3", false)]
    [InlineData("-1|NICK|3", false)]
    [InlineData("1||3", false)]
    [InlineData("1|NICK|0", false)]
    [InlineData("1|NICK|level", false)]
    [InlineData("1|NICK\n|3", false)]
    [InlineData("1|NICK|99999", false)]
    public async Task Rank_info_is_held_to_the_games_format(string rankInfo, bool taken)
    {
        var p = await SiteMember.PlayerAsync(_t, "fmt@example.com");
        var r = await p.SubmitAsync(_uuids[0], 1, 5, rankInfo);
        Assert.Equal(taken ? 204 : 422, (int)r.StatusCode);
        // A refused submission must not leave an entry, so the player still has no score.
        if (!taken) Assert.Null(await ScoreOf(p, 0));
    }

    [Fact]
    public async Task A_long_nickname_is_refused()
    {
        var p = await SiteMember.PlayerAsync(_t, "long@example.com");
        // The limit is 64 characters. The refused 65 comes first, so the accepted call also shows
        // that the refusal left the player able to submit.
        Assert.Equal(422, (int)(await p.SubmitAsync(_uuids[0], 1, 5, "1|" + new string('N', 65) + "|3")).StatusCode);
        Assert.Equal(204, (int)(await p.SubmitAsync(_uuids[0], 1, 5, "1|" + new string('N', 64) + "|3")).StatusCode);
    }

    [Fact]
    public async Task Writes_and_submissions_past_the_per_account_limit_get_429_with_retry_after()
    {
        // Starts a second server because the small limits have to be set before it runs.
        await using var t = await TestServer.StartAsync(s =>
        {
            s.RowWritesPerMinute = 3;
            s.SubmissionsPerMinute = 2;
        });
        var p = await SiteMember.PlayerAsync(t, "busy@example.com"); // one row write
        var uuid = (await p.RankingUuidsAsync())[0];
        var other = await SiteMember.PlayerAsync(t, "calm@example.com");
        var writes = new List<int>();
        for (var i = 0; i < 3; i++) writes.Add((int)(await p.UpdateAsync(p.InDate, new { Exp = i })).StatusCode);
        var subs = new List<HttpResponseMessage>();
        for (var i = 0; i < 3; i++) subs.Add(await p.SubmitAsync(uuid, 1, i + 1, "1|BUSY|2"));
        // Creating the member used one of the three row writes, so the third update is over the
        // limit. Submissions are counted apart: two still pass after the row writes are spent.
        Assert.Equal([204, 204, 429], writes);
        Assert.Equal([204, 204, 429], subs.Select(r => (int)r.StatusCode));
        Assert.InRange(Player.RetryAfter(subs[2]), 1, 60);
        // The other account is not held back by the first one's spent limit.
        Assert.Equal(HttpStatusCode.NoContent, (await other.UpdateAsync(other.InDate, new { Exp = 1 })).StatusCode);

        t.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.NoContent, (await p.UpdateAsync(p.InDate, new { Exp = 9 })).StatusCode);
    }
}
