/*
 * Checks over HTTP how chart tables are published, listed and read back. xunit builds a new
 * instance for each test, so InitializeAsync starts a server and signs a player in before it, and
 * the tests share no fields. ListAsync reads which file id is selected for each chart and
 * PublishAsync sends a CSV table through the admin route. The tests compare the listings taken
 * before and after a publication or a restart to see whether another file took over.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class ChartTests : IAsyncLifetime
{
    TestServer _t = null!;
    Player _p = null!;

    public async Task InitializeAsync()
    {
        _t = await TestServer.StartAsync();
        _p = await _t.Player().SignInAsync("device-charts");
    }

    public async Task DisposeAsync() => await _t.DisposeAsync();

    /// <summary>
    /// Maps a chart name to its selected file id. The id is taken from the N member as text, so it
    /// can go straight into a file path, and ToDictionary throws if the list names a chart twice.
    /// </summary>
    async Task<Dictionary<string, string>> ListAsync() =>
        ((JsonArray)(await _p.GetJsonAsync("/v1/charts"))["rows"]!).ToDictionary(r => (string)r!["chartName"]!["S"]!, r => (string)r!["selectedChartFileId"]!["N"]!);

    Task<HttpResponseMessage> PublishAsync(string name, string table) =>
        _t.Http.SendAsync(_t.Admin(HttpMethod.Put, "/admin/charts/" + name, new StringContent(table, Encoding.UTF8, "text/csv")));

    [Fact]
    public async Task First_start_publishes_the_authored_tables_with_every_cell_under_S()
    {
        var charts = await ListAsync();
        Assert.Equal(["KFF_Table_BadWords", "KFF_Table_City", "KFF_Table_RakingPopup", "KFF_Table_Ranking"], charts.Keys.Order());
        var contents = await _p.GetJsonAsync("/v1/charts/files/" + charts["KFF_Table_City"]);
        var rows = (JsonArray)contents["rows"]!;
        Assert.Equal(2, rows.Count);
        Assert.Equal("City_<>Shanghai", (string)rows[1]!["TextId_Name"]!["S"]!);
        Assert.Equal("5", (string)rows[1]!["NeedLevel"]!["S"]!);
        // Numbers are sent as text too: NeedLevel is 5 under S, and a cell that also carried
        // another type key would fail here.
        Assert.All(rows.SelectMany(r => ((JsonObject)r!).Select(kv => (JsonObject)kv.Value!)), cell => Assert.Equal(["S"], cell.Select(c => c.Key)));
    }

    [Fact]
    public async Task Publishing_selects_a_new_file_id_and_the_old_file_stays_readable()
    {
        var before = await ListAsync();
        var r = await PublishAsync("KFF_Table_City", "No,key,NeedLevel,TextId_Name\n1,Seoul,1,City_Seoul\n2,LA,3,City_LA\n3,Singapore,6,City_SG\n");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var after = await ListAsync();
        Assert.NotEqual(before["KFF_Table_City"], after["KFF_Table_City"]);
        // The selection moves for the published chart alone, so the Ranking id must stay as it
        // was.
        Assert.Equal(before["KFF_Table_Ranking"], after["KFF_Table_Ranking"]);
        Assert.Equal(3, ((JsonArray)(await _p.GetJsonAsync("/v1/charts/files/" + after["KFF_Table_City"]))["rows"]!).Count);
        // The replaced file still answers with its two rows, so a client that listed the charts
        // before the publication can finish reading by the old id.
        Assert.Equal(2, ((JsonArray)(await _p.GetJsonAsync("/v1/charts/files/" + before["KFF_Table_City"]))["rows"]!).Count);
    }

    /// <summary>
    /// Row numbers count the header as row 1, so a bad value in the second data row is reported at
    /// row 3 and a missing column at row 2, the first data row. In the Level case the sixth cell,
    /// CityChangeUnlock, holds 1 where a Boolean word is required.
    /// </summary>
    [Theory]
    [InlineData("KFF_Table_City", "No,key,NeedLevel,TextId_Name\n1,Seoul,1,A\n2,LA,x3,B\n", "KFF_Table_City row 3, column NeedLevel: 'x3' is not an integer")]
    [InlineData("KFF_Table_City", "No,key,TextId_Name\n1,Seoul,A\n", "KFF_Table_City row 2, column NeedLevel: the column is missing")]
    [InlineData("KFF_Table_Level", "textKey,Level,NeedExp,AccumulatedExp,FlowerFarmUnlock,CityChangeUnlock,AnimalAmount,CustomerAmount,AvailableFlowerOrder\nLv,1,10,0,2,1,1,1,1\n", "KFF_Table_Level row 2, column CityChangeUnlock: '1' is not True or False")]
    [InlineData("KFF_Table_RakingPopup", "No,key,TextKey,StartDate,EndDate,Order\n1,Start_1,T,2021.10.04 10:00:00,2021.10.05/10:00:00,1\n", "KFF_Table_RakingPopup row 2, column StartDate: '2021.10.04 10:00:00' is not a date of six numbers (year.month.day/hour:minute:second)")]
    [InlineData("KFF_Table_Nope", "a,b\n1,2\n", "KFF_Table_Nope: there is no such chart")]
    public async Task A_bad_table_is_refused_naming_chart_row_and_column_and_the_selected_file_stays(string name, string table, string message)
    {
        var before = await ListAsync();
        var r = await PublishAsync(name, table);
        Assert.Equal(422, (int)r.StatusCode);
        Assert.Equal(message, (string)(await Player.ErrorOf(r))["message"]!);
        Assert.Equal(before, await ListAsync());
    }

    [Fact]
    public async Task A_changed_authored_table_is_republished_at_start_unless_the_operator_published_that_chart()
    {
        // This publication comes before the listing, so the listing holds the id of the operator's
        // file. The later comparison can then show that the changed authored BadWords table did
        // not displace it.
        Assert.Equal(HttpStatusCode.OK, (await PublishAsync("KFF_Table_BadWords", "Word\nOperatorWord\n")).StatusCode);
        var before = await ListAsync();
        var tables = Path.Combine(_t.Folder, "tables");
        File.WriteAllText(Path.Combine(tables, "KFF_Table_City.csv"), TestTables.City + "\n3,LA,7,City_LA\n");
        File.WriteAllText(Path.Combine(tables, "KFF_Table_BadWords.csv"), "Word\nAuthoredWord\n");
        File.WriteAllText(Path.Combine(tables, "KFF_Table_Ranking.csv"), TestTables.Ranking.Replace("first week", "renamed"));

        await _t.RestartAsync();
        _p = await _t.Player().SignInAsync("device-charts");
        var after = await ListAsync();
        Assert.NotEqual(before["KFF_Table_City"], after["KFF_Table_City"]);
        Assert.Equal(3, ((JsonArray)(await _p.GetJsonAsync("/v1/charts/files/" + after["KFF_Table_City"]))["rows"]!).Count);
        Assert.Equal(before["KFF_Table_BadWords"], after["KFF_Table_BadWords"]);
        Assert.Equal(before["KFF_Table_RakingPopup"], after["KFF_Table_RakingPopup"]);

        var weeks = (JsonArray)(await _p.GetJsonAsync("/v1/charts/files/" + after["KFF_Table_Ranking"]))["rows"]!;
        Assert.Equal("renamed", (string)weeks[0]!["Memo"]!["S"]!);
        Assert.Equal("2026.12.21/00:00:00", (string)weeks[0]!["StartDate"]!["S"]!);

        // A second start with unchanged tables must publish nothing, so the ids have to equal the
        // ones the first restart left.
        await _t.RestartAsync();
        _p = await _t.Player().SignInAsync("device-charts");
        Assert.Equal(after, await ListAsync());
    }

    /// <summary>
    /// A number with no file behind it, a word and a negative number all get the same 404, so an id
    /// that cannot be parsed is not answered as a bad request.
    /// </summary>
    [Theory]
    [InlineData("999")]
    [InlineData("abc")]
    [InlineData("-1")]
    public async Task Unknown_chart_files_are_404(string id)
    {
        Assert.Equal(HttpStatusCode.NotFound, (await _p.SendAsync(HttpMethod.Get, "/v1/charts/files/" + id)).StatusCode);
    }
}
