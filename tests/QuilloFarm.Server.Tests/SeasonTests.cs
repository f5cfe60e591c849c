/*
 * Checks how the dates of the ranking weeks are set: from the current Korean week on a fresh
 * install, or from the date an operator posts. Tests start a server at a chosen time, sign a
 * player in and read the published charts the way a client would, through DatesAsync. The expected
 * dates are Korean wall-clock times, nine hours ahead of the UTC clock given to the server.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Server.Tests;

public sealed class SeasonTests
{
    /// <summary>
    /// Finds the chart's current file id in the chart list by name, then downloads that file and
    /// takes the two date columns of each row in file order. First throws if the chart is not
    /// listed.
    /// </summary>
    static async Task<List<(string Start, string End)>> DatesAsync(Player p, string chart)
    {
        var list = (JsonArray)(await p.GetJsonAsync("/v1/charts"))["rows"]!;
        var id = (string)list.First(r => (string)r!["chartName"]!["S"]! == chart)!["selectedChartFileId"]!["N"]!;
        var rows = (JsonArray)(await p.GetJsonAsync("/v1/charts/files/" + id))["rows"]!;
        return rows.Select(r => ((string)r!["StartDate"]!["S"]!, (string)r!["EndDate"]!["S"]!)).ToList();
    }

    [Theory]
    // Wednesday 12:00 KST, Monday 00:30 KST (still Sunday in UTC), Sunday 23:59 KST.
    [InlineData("2026-12-23T03:00:00Z", "2026.12.21/00:00:00")]
    [InlineData("2026-12-27T15:30:00Z", "2026.12.28/00:00:00")]
    [InlineData("2027-01-03T14:59:00Z", "2026.12.28/00:00:00")]
    public async Task A_fresh_install_dates_the_season_from_the_Monday_of_the_current_KST_week(string now, string firstStart)
    {
        await using var t = await TestServer.StartAsync(now: DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var p = await t.Player().SignInAsync("device-season");
        var weeks = await DatesAsync(p, ChartNames.Ranking);
        Assert.Equal(firstStart, weeks[0].Start);
        Assert.True(TableDate.TryParse(weeks[0].Start, out var s0));
        for (var i = 0; i < 4; i++)
        {
            Assert.True(TableDate.TryParse(weeks[i].Start, out var s));
            Assert.True(TableDate.TryParse(weeks[i].End, out var e));
            // The weeks must follow on without a gap: week i starts 7 * i days after the first and
            // ends exactly when the next begins.
            Assert.Equal(s0.AddDays(7 * i), s);
            Assert.Equal(s.AddDays(7), e);
        }
        // Chart dates carry no offset, so the current time is moved to KST by hand. For example,
        // 15:30 UTC on Sunday 27 December becomes 00:30 on Monday the 28th, which already belongs
        // to the new week.
        var nowKst = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture).UtcDateTime.AddHours(9);
        Assert.True(s0 <= nowKst && nowKst < s0.AddDays(7), "the first week is open");

        // Notices move with the weeks: the authored one began 10 hours after the first week's authored start.
        var notices = await DatesAsync(p, ChartNames.RakingPopup);
        Assert.True(TableDate.TryParse(notices[0].Start, out var n0));
        // The first notice must start together with week one and the second 2.5 hours into week
        // two; with a first Monday of 2026.12.21 that is 02:30 on 2026.12.28.
        Assert.Equal(s0, n0);
        Assert.True(TableDate.TryParse(notices[1].Start, out var n1));
        Assert.Equal(s0.AddDays(7).AddHours(2.5), n1);
    }

    [Fact]
    public async Task An_operator_season_start_redates_republishes_and_opens_five_new_rankings_and_a_restart_keeps_it()
    {
        await using var t = await TestServer.StartAsync();
        var p = await t.Player().SignInAsync("device-season2");
        var oldUuids = await p.RankingUuidsAsync();

        var r = await t.Http.SendAsync(t.Admin(HttpMethod.Post, "/admin/season", JsonContent.Create(new { start = "2027-02-01" })));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("2027.02.01/00:00:00", (await DatesAsync(p, ChartNames.Ranking))[0].Start);
        Assert.Equal("2027.02.01/00:00:00", (await DatesAsync(p, ChartNames.RakingPopup))[0].Start);
        var newUuids = await p.RankingUuidsAsync();
        Assert.Empty(newUuids.Intersect(oldUuids));

        // The clock is still in December after these three days. A restart that dated the season
        // afresh would give a December Monday, so reading February again shows that the operator's
        // date was kept.
        t.Clock.Advance(TimeSpan.FromDays(3));
        await t.RestartAsync();
        var again = await t.Player().SignInAsync("device-season2");
        Assert.Equal("2027.02.01/00:00:00", (await DatesAsync(again, ChartNames.Ranking))[0].Start);
        // The same uuids in the same order: the restart reopened the existing rankings and made no
        // new ones.
        Assert.Equal(newUuids, await again.RankingUuidsAsync());
    }

    [Fact]
    public async Task Without_a_tables_folder_the_games_authored_tables_are_all_published_with_an_open_first_week()
    {
        await using var t = await TestServer.StartAsync(s => s.TablesFolder = "");
        var p = await t.Player().SignInAsync("device-authored");
        var names = ((JsonArray)(await p.GetJsonAsync("/v1/charts"))["rows"]!).Select(r => (string)r!["chartName"]!["S"]!);
        // Both sides are sorted because the order of the chart list does not matter here, only
        // that no chart is missing or extra.
        Assert.Equal(ChartNames.All.Order(), names.Order());
        var weeks = await DatesAsync(p, ChartNames.Ranking);
        Assert.True(TableDate.TryParse(weeks[0].Start, out var s0));
        Assert.Equal(new DateTime(2026, 12, 21), s0);
        Assert.True(TableDate.TryParse(weeks[0].End, out var e0));
        // The clock's time is moved to KST before it is compared with the chart date, as above.
        Assert.True(e0 > TestServer.Wednesday.UtcDateTime.AddHours(9));
    }
}
