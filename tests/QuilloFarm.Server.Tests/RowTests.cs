/*
 * Exercises the table-row endpoints of a test server over HTTP: insert, read, update and delete,
 * the errors for bad input, and the token check. xUnit builds a new instance of the class for each
 * test case, so InitializeAsync gives each case its own server and signed-in player and
 * DisposeAsync takes the server down. Tests write through the Player helper and then read the rows
 * back, so a refused call is judged by the stored row as well as by its status code.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

public sealed class RowTests : IAsyncLifetime
{
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits before the test body; the null! only quiets
    /// the compiler until then.
    /// </summary>
    TestServer _t = null!;
    Player _p = null!;

    public async Task InitializeAsync()
    {
        _t = await TestServer.StartAsync();
        _p = await _t.Player().SignInAsync("device-rows");
    }

    public async Task DisposeAsync() => await _t.DisposeAsync();

    [Fact]
    public async Task A_new_account_has_no_rows_and_an_insert_reads_back_only_the_written_columns_as_typed_cells()
    {
        Assert.Empty(await _p.RowsAsync());
        // The four values cover an integer, a string, a fraction and a negative number. The
        // anonymous object's property names become the column names, so their spelling and case
        // matter.
        var inDate = await _p.InsertRowAsync(new { Exp = 120, FieldInfo = "0|7|3|2021-10-04T10:00:00|0,1|2|0|0|0", TotalPlaySec = 3600.5, PrivacyAgree = -1 });

        var row = (JsonObject)Assert.Single(await _p.RowsAsync())!;
        Assert.Equal(inDate, (string)row["inDate"]!["S"]!);
        // Numbers come back as text inside an "N" cell and strings inside an "S" cell, so 120 is
        // compared as "120".
        Assert.Equal("120", (string)row["Exp"]!["N"]!);
        Assert.Equal("0|7|3|2021-10-04T10:00:00|0,1|2|0|0|0", (string)row["FieldInfo"]!["S"]!);
        Assert.Equal("3600.5", (string)row["TotalPlaySec"]!["N"]!);
        Assert.Equal("-1", (string)row["PrivacyAgree"]!["N"]!);
        // A column that was not written is absent from the row, not present with a default such as
        // 0.
        Assert.False(row.ContainsKey("Score_1"));
        Assert.False(row.ContainsKey("RankInfo"));
    }

    [Fact]
    public async Task A_second_insert_merges_into_the_one_row_and_returns_its_key()
    {
        // The two inserts overlap only in Exp: the later value wins there, Water survives from the
        // first call and GoldenSeed is added by the second.
        var first = await _p.InsertRowAsync(new { Exp = 1, Water = 5 });
        var second = await _p.InsertRowAsync(new { Exp = 2, GoldenSeed = 3 });
        Assert.Equal(first, second);
        var row = (JsonObject)Assert.Single(await _p.RowsAsync())!;
        Assert.Equal("2", (string)row["Exp"]!["N"]!);
        Assert.Equal("5", (string)row["Water"]!["N"]!);
        Assert.Equal("3", (string)row["GoldenSeed"]!["N"]!);
    }

    [Fact]
    public async Task An_update_writes_only_its_columns_and_an_empty_set_succeeds()
    {
        var inDate = await _p.InsertRowAsync(new { Exp = 10, Country = "KR", Score_1 = 0 });
        Assert.Equal(HttpStatusCode.NoContent, (await _p.UpdateAsync(inDate, new { Exp = 11, Score_1 = 40 })).StatusCode);
        // The empty update comes after the real one, so the reads below also show that it cleared
        // nothing.
        Assert.Equal(HttpStatusCode.NoContent, (await _p.UpdateAsync(inDate, new { })).StatusCode);
        var row = (JsonObject)Assert.Single(await _p.RowsAsync())!;
        Assert.Equal("11", (string)row["Exp"]!["N"]!);
        Assert.Equal("40", (string)row["Score_1"]!["N"]!);
        Assert.Equal("KR", (string)row["Country"]!["S"]!);
    }

    [Fact]
    public async Task Another_players_row_is_404_for_update_and_delete_and_stays_untouched()
    {
        var other = await _t.Player().SignInAsync("device-other");
        var theirs = await other.InsertRowAsync(new { Exp = 99 });
        // This player has a row too, so the 404s below cannot come from having no row at all.
        await _p.InsertRowAsync(new { Exp = 1 });

        Assert.Equal(HttpStatusCode.NotFound, (await _p.UpdateAsync(theirs, new { Exp = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _p.SendAsync(HttpMethod.Delete, "/v1/tables/KG_Data/rows/" + theirs)).StatusCode);
        // A key that exists for someone else and a key that does not exist get the same answer, so
        // the status does not tell a caller which keys are real.
        Assert.Equal(HttpStatusCode.NotFound, (await _p.UpdateAsync("no-such-row", new { Exp = 0 })).StatusCode);
        Assert.Equal("99", (string)(await other.RowsAsync())[0]!["Exp"]!["N"]!);
    }

    [Fact]
    public async Task Delete_removes_the_row_and_the_next_insert_gets_a_new_key()
    {
        var old = await _p.InsertRowAsync(new { Exp = 5 });
        Assert.Equal(HttpStatusCode.NoContent, (await _p.SendAsync(HttpMethod.Delete, "/v1/tables/KG_Data/rows/" + old)).StatusCode);
        Assert.Empty(await _p.RowsAsync());
        // Deleting the same key twice gives 404 the second time; delete does not report success
        // for a row that is already gone.
        Assert.Equal(HttpStatusCode.NotFound, (await _p.SendAsync(HttpMethod.Delete, "/v1/tables/KG_Data/rows/" + old)).StatusCode);
        Assert.NotEqual(old, await _p.InsertRowAsync(new { Exp = 6 }));
    }

    [Fact]
    public async Task A_guest_row_keeps_an_empty_user_key_whatever_is_sent()
    {
        // The insert itself goes through, but the UserKey sent with it is not stored: the cell
        // reads back empty for this player, who signed in with a device id only.
        await _p.InsertRowAsync(new { UserKey = "mbr_someone_else", Email = "x@example.com" });
        var row = (JsonObject)Assert.Single(await _p.RowsAsync())!;
        Assert.Equal("", (string)row["UserKey"]!["S"]!);
    }

    /// <summary>
    /// Each entry is a raw request body and the errorCode it must give. Column names are
    /// case-sensitive ("exp" is unknown), and numbers must be JSON numbers, not strings. The limits
    /// are tested just past the edge: 2147483648 is one above the largest int, Country gets 33
    /// characters and FieldInfo 16 * 1024 + 1 = 16385. The last two entries have a "values" that is
    /// not an object, or none at all.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { """{"values":{"NoSuchColumn":1}}""", "BadColumn" },
        { """{"values":{"exp":1}}""", "BadColumn" },
        { """{"values":{"Exp\" = 0; DROP TABLE accounts; --":1}}""", "BadColumn" },
        { """{"values":{"Exp":"5"}}""", "BadValue" },
        { """{"values":{"Exp":5.5}}""", "BadValue" },
        { """{"values":{"Exp":2147483648}}""", "BadValue" },
        { """{"values":{"Exp":-1}}""", "BadValue" },
        { """{"values":{"Avatar":-2}}""", "BadValue" },
        { """{"values":{"PrivacyAgree":2}}""", "BadValue" },
        { """{"values":{"TotalPlaySec":"1.5"}}""", "BadValue" },
        { """{"values":{"FieldInfo":12}}""", "BadValue" },
        { """{"values":{"Country":null}}""", "BadValue" },
        { "{\"values\":{\"Country\":\"" + new string('K', 33) + "\"}}", "BadValue" },
        { "{\"values\":{\"FieldInfo\":\"" + new string('0', 16 * 1024 + 1) + "\"}}", "BadValue" },
        { """{"values":[1,2]}""", "BadValue" },
        { """{"Exp":1}""", "BadValue" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public async Task Bad_columns_and_values_are_422_and_change_nothing(string body, string errorCode)
    {
        var inDate = await _p.InsertRowAsync(new { Exp = 7 });
        // Both requests are sent while the array is being built, before the first assertion runs,
        // so insert and update are held to the same validation.
        foreach (var r in new[]
                 {
                     await _p.SendAsync(HttpMethod.Post, "/v1/tables/KG_Data/rows", body),
                     await _p.SendAsync(HttpMethod.Put, "/v1/tables/KG_Data/rows/" + inDate, body),
                 })
        {
            Assert.Equal(422, (int)r.StatusCode);
            Assert.Equal(errorCode, (string)(await Player.ErrorOf(r))["errorCode"]!);
        }
        var row = (JsonObject)Assert.Single(await _p.RowsAsync())!;
        Assert.Equal("7", (string)row["Exp"]!["N"]!);
        // Two cells, inDate and Exp: the refused bodies neither changed the value nor added a
        // column.
        Assert.Equal(2, row.Count);
    }

    /// <summary>
    /// These bodies fail to parse, the first for want of its closing brace. Well-formed JSON of the
    /// wrong shape gets 422 instead, as the BadValues entries show.
    /// </summary>
    [Theory]
    [InlineData("{\"values\":{\"Exp\":1}")]
    [InlineData("not json")]
    [InlineData("")]
    public async Task A_body_that_is_not_json_is_400_which_the_game_retries(string body)
    {
        var r = await _p.SendAsync(HttpMethod.Post, "/v1/tables/KG_Data/rows", body);
        Assert.Equal(400, (int)r.StatusCode);
    }

    [Fact]
    public async Task A_body_over_the_size_limit_is_413()
    {
        // The value alone is 300 * 1024 = 307200 characters. A FieldInfo of 16385 characters gets
        // 422, so the 413 here shows that the limit on the whole body answers before the column's
        // own limit.
        var huge = "{\"values\":{\"FieldInfo\":\"" + new string('0', 300 * 1024) + "\"}}";
        var r = await _p.SendAsync(HttpMethod.Post, "/v1/tables/KG_Data/rows", huge);
        Assert.Equal(413, (int)r.StatusCode);
        Assert.Empty(await _p.RowsAsync());
    }

    [Fact]
    public async Task Injection_text_in_values_keys_and_table_names_is_data_or_not_found()
    {
        // The text mixes both quote characters, a statement separator and a comment marker, and
        // must come back character for character.
        const string evil = "'; DELETE FROM kg_data; --\" OR 1=1";
        var inDate = await _p.InsertRowAsync(new { FieldInfo = evil, Email = "x' OR '1'='1" });
        var row = (JsonObject)Assert.Single(await _p.RowsAsync())!;
        Assert.Equal(evil, (string)row["FieldInfo"]!["S"]!);

        Assert.Equal(HttpStatusCode.NotFound, (await _p.UpdateAsync("' OR '1'='1", new { Exp = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _p.SendAsync(HttpMethod.Get, "/v1/tables/kg_data;DROP/rows")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _p.SendAsync(HttpMethod.Get, "/v1/tables/accounts/rows")).StatusCode);
        // If the id were read as a condition it could match an existing account; instead it has to
        // open an account with a key of its own.
        var viaLogin = await _t.Player().SignInAsync("' OR '1'='1", "x");
        Assert.NotEqual(_p.GamerInDate, viaLogin.GamerInDate);
        Assert.Equal(inDate, (string)(await _p.RowsAsync())[0]!["inDate"]!["S"]!);
    }

    /// <summary>
    /// Several paths name a row or ranking "x" that does not exist. They must still answer 401, so
    /// the token is checked before the target is looked up.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/tables/KG_Data/rows")]
    [InlineData("POST", "/v1/tables/KG_Data/rows")]
    [InlineData("PUT", "/v1/tables/KG_Data/rows/x")]
    [InlineData("DELETE", "/v1/tables/KG_Data/rows/x")]
    [InlineData("GET", "/v1/rankings")]
    [InlineData("GET", "/v1/rankings/me?uuid=x")]
    [InlineData("GET", "/v1/rankings/entries?uuid=x")]
    [InlineData("PUT", "/v1/rankings/score?uuid=x")]
    [InlineData("GET", "/v1/charts")]
    [InlineData("GET", "/v1/charts/files/1")]
    [InlineData("POST", "/v1/logs")]
    public async Task Every_player_call_needs_a_live_token(string method, string path)
    {
        var anonymous = _t.Player();
        Assert.Equal(401, (int)(await anonymous.SendAsync(new HttpMethod(method), path, "{}")).StatusCode);
        // The second attempt carries a real token with one character added. It is built by hand
        // and sent through the bare client because the Authorization header has to differ from the
        // one belonging to _p.
        var forged = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("{}") };
        forged.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _p.Token + "x");
        Assert.Equal(401, (int)(await _t.Http.SendAsync(forged)).StatusCode);
    }
}
