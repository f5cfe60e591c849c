/*
 * Tests the rankings over HTTP: order and ties, paging, who may submit, what a submission may
 * write and how bad requests are answered. xUnit makes a new instance for each test case, so
 * InitializeAsync gives each one its own server and list of uuids, and DisposeAsync stops that
 * server. Tests pick a ranking by its position in _uuids, where position 0 goes with Score_1 and
 * position 1 with Score_2. Page and Entry turn the answers into tuples, and tests that depend on
 * time move the server's clock themselves.
 */
using System.Net;
using System.Text.Json.Nodes;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Ranking;

namespace QuilloFarm.Server.Tests;

public sealed class RankingTests : IAsyncLifetime
{
    TestServer _t = null!;
    string[] _uuids = [];

    public async Task InitializeAsync()
    {
        _t = await TestServer.StartAsync();
        _uuids = await (await _t.Player().SignInAsync("lister")).RankingUuidsAsync();
    }

    public async Task DisposeAsync() => await _t.DisposeAsync();

    /// <summary>
    /// Cells arrive as {"N": …} or {"S": …}, and even numbers are held as text, so they are parsed,
    /// with the invariant culture to be independent of the machine's settings.
    /// </summary>
    static (int Rank, long Score, string Gamer, string Info) Entry(JsonNode row) =>
        (int.Parse((string)row["rank"]!["N"]!, CultureInfo.InvariantCulture), long.Parse((string)row["score"]!["N"]!, CultureInfo.InvariantCulture), (string)row["gamerInDate"]!["S"]!, (string)row["RankInfo"]!["S"]!);

    /// <summary>
    /// Here idx is a position in _uuids. Limit and offset are sent as given, even out of range, so
    /// that the server's own clamping can be tested.
    /// </summary>
    async Task<List<(int Rank, long Score, string Gamer, string Info)>> Page(Player p, int idx, int limit, int offset)
    {
        var body = await p.GetJsonAsync($"/v1/rankings/entries?uuid={_uuids[idx]}&limit={limit}&offset={offset}");
        return ((JsonArray)body["rows"]!).Select(r => Entry(r!)).ToList();
    }

    // As the server's answers are written.
    static readonly System.Text.Json.JsonSerializerOptions ServerJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The answer for a player's own rank can be built in two ways, as serialized cells or directly
    /// as bytes, and both must give the same text. The cases aim at where they could drift apart:
    /// empty text, the largest long, a negative score, and quotes, backslashes, control characters,
    /// emoji and U+2028, which need escaping or careful encoding.
    /// </summary>
    [Theory]
    [InlineData("g1", 1, 0L, "")]
    [InlineData("g00000042", 1_000_000, long.MaxValue, "1|퀼로|10")]
    [InlineData("g\"q\\", 7, -3L, "a\"b\\c\u0001 </script> 🌸 \u2028")]
    public void Own_rank_written_straight_is_the_same_answer_as_the_typed_cells(string gamer, int rank, long score, string info)
    {
        var e = new RankedEntry(rank, gamer, score, info);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(TypedCells.Rows([TypedCells.Entry(e)]), ServerJson),
            System.Text.Encoding.UTF8.GetString(TypedCells.EntryRowBytes(e)));
    }

    [Fact]
    public async Task The_list_holds_the_five_rankings_by_title()
    {
        var p = await _t.Player().SignInAsync("device-r");
        var rows = (JsonArray)(await p.GetJsonAsync("/v1/rankings"))["rows"]!;
        Assert.Equal(["랭킹 1", "랭킹 2", "랭킹 3", "랭킹 4", "랭킹 5"], rows.Select(r => (string)r!["title"]!["S"]!));
        // Other tests address rankings by position, so two positions sharing a uuid would mix up
        // their results.
        Assert.Equal(5, _uuids.Distinct().Count());
    }

    [Fact]
    public async Task A_submission_ranks_the_score_writes_the_row_and_keeps_its_own_entry_text()
    {
        var p = await SiteMember.PlayerAsync(_t, "jo@example.com");
        _t.Clock.Advance(TimeSpan.FromDays(7)); // the second week
        // A known ranking in which the player has no entry answers 404, unlike an unknown ranking,
        // which answers 428.
        Assert.Equal(HttpStatusCode.NotFound, (await p.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + _uuids[1])).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await p.SubmitAsync(_uuids[1], 2, 1200, "2|JO|12")).StatusCode);

        var me = Entry(((JsonArray)(await p.GetJsonAsync("/v1/rankings/me?uuid=" + _uuids[1]))["rows"]!)[0]!);
        Assert.Equal((1, 1200L, p.GamerInDate, "2|JO|12"), me);
        var row = (await p.RowsAsync())[0]!;
        Assert.Equal("1200", (string)row["Score_2"]!["N"]!);
        Assert.Equal("2|JO|12", (string)row["RankInfo"]!["S"]!);

        // The account switch writes "empty" into the row; the entry keeps the text of its submission.
        await p.UpdateAsync(p.InDate, new { RankInfo = "empty", Score_2 = 5000 });
        // The row now says 5000 and "empty", yet the entry still holds 1200 and its own text, so
        // entries are not read from the row.
        Assert.Equal((1, 1200L, p.GamerInDate, "2|JO|12"), Entry(((JsonArray)(await p.GetJsonAsync("/v1/rankings/me?uuid=" + _uuids[1]))["rows"]!)[0]!));
        // The submission to the second ranking must leave no entry in the first.
        Assert.Equal(HttpStatusCode.NotFound, (await p.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + _uuids[0])).StatusCode);
    }

    [Fact]
    public async Task Ties_go_to_the_earlier_score_and_a_lower_resubmission_keeps_the_best()
    {
        var early = await SiteMember.PlayerAsync(_t, "early@example.com");
        var late = await SiteMember.PlayerAsync(_t, "late@example.com");
        var top = await SiteMember.PlayerAsync(_t, "top@example.com");
        await late.SubmitAsync(_uuids[0], 1, 100, "1|LATE|1");
        // Turning the clock back parts the time of a score from its order of arrival. If LATE
        // submits at T, EARLY follows at T - 10 s and TOP at T + 10 s. EARLY arrives second but
        // must rank above LATE, so ties are settled by the recorded time.
        _t.Clock.Advance(TimeSpan.FromSeconds(-10));
        await early.SubmitAsync(_uuids[0], 1, 100, "1|EARLY|1");
        _t.Clock.Advance(TimeSpan.FromSeconds(20));
        await top.SubmitAsync(_uuids[0], 1, 300, "1|TOP|1");

        Assert.Equal(["TOP", "EARLY", "LATE"], (await Page(top, 0, 10, 0)).Select(e => e.Info.Split('|')[1]));
        // Tied players do not share a rank: the two scores of 100 get 2 and 3.
        Assert.Equal([1, 2, 3], (await Page(top, 0, 10, 0)).Select(e => e.Rank));

        // Same score again keeps its time; a lower score (the account switch) is taken but the entry keeps its best.
        _t.Clock.Advance(TimeSpan.FromSeconds(5));
        // This is sent at T + 15 s. Were the entry's time renewed, EARLY would drop behind LATE,
        // whose time is T.
        await early.SubmitAsync(_uuids[0], 1, 100, "1|EARLY|2");
        Assert.Equal(HttpStatusCode.NoContent, (await top.SubmitAsync(_uuids[0], 1, 50, "1|TOP|2")).StatusCode);
        Assert.Equal([("TOP", 300L), ("EARLY", 100L), ("LATE", 100L)], (await Page(top, 0, 10, 0)).Select(e => (e.Info.Split('|')[1], e.Score)));
        // The text follows the latest submission even when its score is lower, so TOP's entry
        // pairs the old 300 with the new text, while the row below takes the 50.
        Assert.Equal("1|TOP|2", (await Page(top, 0, 1, 0))[0].Info);
        Assert.Equal("50", (string)(await top.RowsAsync())[0]!["Score_1"]!["N"]!);
    }

    [Fact]
    public async Task Pages_follow_offset_and_limit_with_the_limit_clamped()
    {
        var players = new List<Player>();
        for (var i = 0; i < 12; i++)
        {
            var p = await SiteMember.PlayerAsync(_t, $"p{i}@example.com");
            // Scores fall from 1000 to 989, so player i holds rank i + 1 and no ties blur the page
            // borders.
            await p.SubmitAsync(_uuids[0], 1, 1000 - i, $"1|P{i}|3");
            players.Add(p);
        }
        var first = await Page(players[0], 0, 10, 0);
        Assert.Equal(Enumerable.Range(1, 10), first.Select(e => e.Rank));
        var rest = await Page(players[0], 0, 50, 10);
        // Offset 10 skips ranks 1 to 10. Rank 11 belongs to i = 10 with 1000 - 10 = 990, and a
        // limit larger than the rest returns just the two left.
        Assert.Equal([(11, 990L), (12, 989L)], rest.Select(e => (e.Rank, e.Score)));
        // An offset equal to the number of entries is an empty page, not an error.
        Assert.Empty(await Page(players[0], 0, 50, 12));
        // A limit of 0 is raised to 1, so one row comes back.
        Assert.Single(await Page(players[0], 0, 0, 0));
        // An offset of -5 counts as 0 and an oversized limit is accepted, so the answer holds all
        // 12 entries.
        Assert.Equal(12, (await Page(players[0], 0, 1000, -5)).Count);
        var body = await players[0].GetJsonAsync($"/v1/rankings/entries?uuid={_uuids[0]}&limit=5&offset=0");
        // The total counts the whole ranking and not the page of five.
        Assert.Equal(12, (int)body["totalCount"]!);
    }

    /// <summary>
    /// A missing, empty or unknown uuid gets the same 428 from both read paths. SQL text in the
    /// uuid is treated as one more unknown name.
    /// </summary>
    [Theory]
    [InlineData("/v1/rankings/me?uuid=")]
    [InlineData("/v1/rankings/me")]
    [InlineData("/v1/rankings/me?uuid=no-such-ranking")]
    [InlineData("/v1/rankings/entries?uuid=&limit=10&offset=0")]
    [InlineData("/v1/rankings/entries?uuid=no-such-ranking")]
    [InlineData("/v1/rankings/me?uuid=%27%20OR%20%271%27%3D%271")]
    [InlineData("/v1/rankings/entries?uuid=x%22%3B%20DROP%20TABLE%20rankings%3B--&limit=10")]
    public async Task An_unknown_or_empty_ranking_is_428(string path)
    {
        var p = await _t.Player().SignInAsync("device-428");
        Assert.Equal(428, (int)(await p.SendAsync(HttpMethod.Get, path)).StatusCode);
    }

    [Fact]
    public async Task Guests_cannot_submit_and_plain_row_writes_never_reach_the_rankings()
    {
        var guest = await _t.Player().SignInAsync("device-guest");
        // The guest's row may hold a score and is accepted as plain data. Only the submission is
        // forbidden, and the row's score must not show up in the ranking.
        await guest.InsertRowAsync(new { Score_1 = 900, RankInfo = "1|G|1" });
        Assert.Equal(HttpStatusCode.Forbidden, (await guest.SubmitAsync(_uuids[0], 1, 900, "1|G|1")).StatusCode);
        Assert.Empty(await Page(guest, 0, 10, 0));

        var member = await SiteMember.PlayerAsync(_t, "m@example.com");
        // Being a member changes nothing here: writing the score column through the table path
        // creates no entry.
        await member.UpdateAsync(member.InDate, new { Score_1 = 777 });
        Assert.Empty(await Page(member, 0, 10, 0));
    }

    /// <summary>
    /// Both cases go to the second ranking, whose column is Score_2. One sends Score_1 together
    /// with an extra Exp, the other Score_3 alone.
    /// </summary>
    [Theory]
    [InlineData("Score_1", true)]
    [InlineData("Score_3", false)]
    public async Task A_submission_writes_exactly_its_rankings_column_and_RankInfo(string column, bool extra)
    {
        var p = await SiteMember.PlayerAsync(_t, "cols@example.com");
        var values = new Dictionary<string, object> { [column] = 10, ["RankInfo"] = "1|C|1" };
        if (extra) values["Exp"] = 1;
        // The request is built by hand because SubmitAsync cannot add a further column. The 404
        // afterwards shows that the refused submission ranked nothing.
        var r = await p.SendAsync(HttpMethod.Put, "/v1/rankings/score?uuid=" + _uuids[1], new { table = "KG_Data", inDate = p.InDate, values });
        Assert.Equal(422, (int)r.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await p.SendAsync(HttpMethod.Get, "/v1/rankings/me?uuid=" + _uuids[1])).StatusCode);
    }

    /// <summary>
    /// The two values lie just outside the allowed range: one below 0, and one above the largest
    /// int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2147483648L)]
    public async Task A_score_outside_0_to_int_max_is_422(long score)
    {
        var p = await SiteMember.PlayerAsync(_t, "range@example.com");
        Assert.Equal(422, (int)(await p.SubmitAsync(_uuids[0], 1, score, "1|R|1")).StatusCode);
    }

    [Fact]
    public async Task A_submission_into_another_players_row_is_404_and_ranks_nothing()
    {
        var victim = await SiteMember.PlayerAsync(_t, "victim@example.com");
        var p = await SiteMember.PlayerAsync(_t, "thief@example.com");
        // The request keeps this player's own token but names the victim's row, so the server must
        // check whose row it is.
        p.InDate = victim.InDate;
        Assert.Equal(HttpStatusCode.NotFound, (await p.SubmitAsync(_uuids[0], 1, 50, "1|T|1")).StatusCode);
        Assert.Empty(await Page(p, 0, 10, 0));
        // The victim's row has never had a Score_1, so the key's absence proves that nothing was
        // written to it.
        Assert.False(((JsonObject)(await victim.RowsAsync())[0]!).ContainsKey("Score_1"));
        Assert.Equal(HttpStatusCode.NotFound, (await p.SubmitAsync("no-such-ranking", 1, 50, "1|T|1")).StatusCode);
    }

    [Fact]
    public async Task Answers_show_no_other_row_columns()
    {
        var p = await SiteMember.PlayerAsync(_t, "private@example.com");
        await p.SubmitAsync(_uuids[0], 1, 5, "1|PRIVATE|1");
        var entry = (JsonObject)((JsonArray)(await p.GetJsonAsync($"/v1/rankings/entries?uuid={_uuids[0]}"))["rows"]!)[0]!;
        // The keys are compared as a list, so an added column or a changed order fails.
        Assert.Equal(["gamerInDate", "rank", "score", "RankInfo"], entry.Select(kv => kv.Key));
    }
}
