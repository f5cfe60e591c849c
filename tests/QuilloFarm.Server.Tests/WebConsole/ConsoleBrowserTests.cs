/*
 * Works the operator console's pages in a browser and then checks the effect from outside it, over
 * the HTTP API or through the game's own client. The tests share one ConsoleBrowser through the
 * class fixture, and with it one server, its data and the browser's session. So each test first
 * brings the sign-in state to what it needs, uses its own account names and compares with values
 * read beforehand where others may have changed them. xUnit runs the tests of a class one at a
 * time, but none may count on a particular order.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using OpenQA.Selenium;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.WebConsole;

namespace QuilloFarm.Server.Tests.WebConsole;

/// <summary>The operator console driven in a real Chromium; the game's own backend client checks what players see.</summary>
public sealed class ConsoleBrowserTests(ConsoleBrowser b) : IClassFixture<ConsoleBrowser>
{
    TestServer T => b.Server;

    /// <summary>
    /// Builds the name-to-value map that Submit takes. ToDictionary throws if a field name is given
    /// twice.
    /// </summary>
    static Dictionary<string, string> Fields(params (string Name, string Value)[] fields) => fields.ToDictionary(f => f.Name, f => f.Value);

    /// <summary>
    /// Reads a chart in the two steps a player's client needs: the chart list names the selected
    /// file, and that file's id leads to the rows. Values come wrapped by type, text under "S" and
    /// numbers under "N", and the id under "N" is itself read as a string. Single throws if the
    /// chart is missing or listed twice.
    /// </summary>
    async Task<(string FileId, JsonArray Rows)> GameChartAsync(Player p, string chart)
    {
        var list = (JsonArray)(await p.GetJsonAsync("/v1/charts"))["rows"]!;
        var id = (string)list.Single(r => (string)r!["chartName"]!["S"]! == chart)!["selectedChartFileId"]!["N"]!;
        return (id, (JsonArray)(await p.GetJsonAsync("/v1/charts/files/" + id))["rows"]!);
    }

    /// <summary>The game's own backend client, signed in as a guest the way the game signs in.</summary>
    BackendClient Game(string id, string pw)
    {
        // The caller owns the returned client and disposes it.
        var client = new BackendClient(BackendConfig.ForLocalServer(b.BaseUrl));
        var login = client.CustomLogin(id, pw, "커스텀 로그인");
        // A 401 on the login leads to a sign-up with the same id and password, so the helper
        // serves both a first call and a later one for the same account.
        if (login.StatusCode == "401") login = client.CustomSignUp(id, pw);
        Assert.True(login.Success, login.ToString());
        return client;
    }

    /// <summary>The chart's selected file and its rows as the game turns them into its records.</summary>
    static (string FileId, List<CityInfo> Cities) GameCities(BackendClient game)
    {
        // Takes the same two steps as GameChartAsync, but through the game's client, and goes on
        // to build CityInfo records, so a row the game could not read fails here.
        var list = game.GetChartList();
        Assert.True(list.Success, list.ToString());
        var id = list.Rows!.Value.EnumerateArray().Single(r => r.GetProperty("chartName").GetProperty("S").GetString() == "KFF_Table_City")
            .GetProperty("selectedChartFileId").GetProperty("N").GetString()!;
        var contents = game.GetChartContents(id);
        Assert.True(contents.Success, contents.ToString());
        // Row numbers start at 1, hence i + 1. ToList builds the records at once, so a cell
        // without an "S" value throws here and not later inside a caller's assertion.
        var cities = contents.Rows!.Value.EnumerateArray().Select((r, i) => new CityInfo(new ChartRow("KFF_Table_City", i + 1,
            r.EnumerateObject().ToDictionary(c => c.Name, c => c.Value.GetProperty("S").GetString()!)))).ToList();
        return (id, cities);
    }

    [Fact]
    public void A_wrong_password_is_refused_and_the_right_one_opens_the_console()
    {
        // Another test may have left the shared browser signed in, and then the players page would
        // open without a redirect.
        b.SignOutIfSignedIn();
        b.Open("/console/players");
        Assert.Contains("/console/signin", b.Driver.Url);

        b.SignIn(ConsoleBrowser.OperatorName, "not-the-password");
        Assert.Equal("Operator sign-in", b.Heading);
        Assert.Equal("Wrong operator name or password.", b.Message);
        // An unknown name with a valid password must give the same message as a known name with a
        // wrong one, so that the page does not reveal which names exist.
        b.SignIn("nobody", ConsoleBrowser.OperatorPassword);
        Assert.Equal("Wrong operator name or password.", b.Message);

        b.SignIn();
        Assert.Equal("Status", b.Heading);
        Assert.Contains(ConsoleBrowser.OperatorName, b.Find("header .who").Text);
        // The cookie must be out of reach of page scripts and must not travel with requests from
        // other sites.
        var cookie = b.Driver.Manage().Cookies.GetCookieNamed(ConsoleEndpoints.SessionCookie)!;
        Assert.True(cookie.IsHttpOnly);
        Assert.Equal("Strict", cookie.SameSite);
        Assert.False(cookie.Secure); // plain HTTP on loopback

        b.ClickAndWait(b.Find("form.signout button"));
        // Asking for a page again shows that the sign-out ended the access and did not merely
        // change the page on display.
        b.Open("/console/status");
        Assert.Contains("/console/signin", b.Driver.Url);
    }

    [Fact]
    public async Task A_table_with_a_faulty_row_shows_its_row_and_column_and_publishes_nothing()
    {
        b.EnsureSignedIn();
        var game = await T.Player().SignInAsync("chart-watcher");
        // The selected file's id is the baseline: publishing selects a new file, so an unchanged
        // id at the end proves that nothing was published.
        var (before, _) = await GameChartAsync(game, "KFF_Table_City");

        b.Open("/console/charts");
        // Only the last line is faulty: NeedLevel holds the word "five" where a number is due.
        var bad = "No,key,NeedLevel,TextId_Name\n1,Seoul,1,City_Seoul\n2,Busan,five,City_Busan\n";
        b.Submit(b.Find("form[action='/console/charts/upload']"), Fields(("chart", "KFF_Table_City"), ("text", bad)), "publish");

        Assert.Contains("KFF_Table_City was not published", b.Message);
        var fault = b.FindAll("table.faults tbody tr").Single().FindElements(By.TagName("td")).Select(td => td.Text).ToArray();
        // The row number counts the header: the header is 1, Seoul 2 and Busan 3.
        Assert.Equal("3", fault[0]);
        Assert.Equal("NeedLevel", fault[1]);
        Assert.Contains("five", fault[2]);
        // The refused text stays in the form for correction. Line ends are made alike first,
        // because the browser may hand them back as CRLF.
        Assert.Equal(bad, b.Find("textarea[name=text]").GetAttribute("value")!.Replace("\r\n", "\n"));
        b.Shot("chart-faults");
        Assert.Equal(before, (await GameChartAsync(game, "KFF_Table_City")).FileId);
    }

    [Fact]
    public void A_good_table_is_published_the_game_reads_it_and_a_roll_back_brings_the_old_rows_back()
    {
        b.EnsureSignedIn();
        using var game = Game("chart-reader", "chart-reader");
        // Both the id and the rows are kept: the id shows whether a publish took place, the rows
        // are what the roll-back has to restore.
        var (oldId, oldCities) = GameCities(game);
        var file = Path.Combine(T.Folder, "city-upload.csv");
        File.WriteAllText(file, "No,key,NeedLevel,TextId_Name\n1,Seoul,1,City_Seoul\n2,Busan,3,City_Busan\n3,Jeju,7,City_Jeju\n");

        b.Open("/console/charts");
        // The button named "check" only validates. The game must still get the old file id
        // afterwards.
        b.Submit(b.Find("form[action='/console/charts/upload']"), Fields(("chart", "KFF_Table_City"), ("file", file)), "check");
        Assert.Contains("no faults in 3 rows. Nothing was published yet.", b.Message);
        Assert.Equal(oldId, GameCities(game).FileId);

        // The form is looked up again because the earlier submit loaded a new page, and elements
        // of the old one can no longer be used.
        b.Submit(b.Find("form[action='/console/charts/upload']"), Fields(("chart", "KFF_Table_City"), ("file", file)), "publish");
        Assert.Equal("KFF_Table_City", b.Heading);
        Assert.Contains("published as file", b.Message);
        var (newId, cities) = GameCities(game);
        Assert.NotEqual(oldId, newId);
        // Compares content and order, with NeedLevel already turned into a number by the game's
        // own record.
        Assert.Equal([("Seoul", 1), ("Busan", 3), ("Jeju", 7)], cities.Select(c => (c.key, c.NeedLevel)));

        // The old version's row holds a roll-back button; pressing it publishes the old rows as a new file.
        var oldRow = b.FindAll("table tbody tr").First(tr => tr.FindElements(By.TagName("td"))[0].Text == oldId);
        b.ClickAndWait(oldRow.FindElement(By.CssSelector("button")));
        Assert.Contains($"the rows of file {oldId} are published again", b.Message);
        // A roll-back does not select the old file again but makes a third one, so the id differs
        // from newId while the rows equal the old ones.
        var (rolledId, rolledCities) = GameCities(game);
        Assert.NotEqual(newId, rolledId);
        Assert.Equal(oldCities.Select(c => (c.key, c.NeedLevel)), rolledCities.Select(c => (c.key, c.NeedLevel)));

        b.Open("/console/audit");
        // The third cell holds the action. The test looks for its two entries among the others,
        // since different tests on this server write to the audit log too.
        var actions = b.FindAll("table.audit tbody tr").Select(tr => tr.FindElements(By.TagName("td"))[2].Text).ToList();
        Assert.Contains("publish chart", actions);
        Assert.Contains("roll back chart", actions);
    }

    [Fact]
    public async Task A_player_suspended_from_the_console_is_refused_at_sign_in_until_unsuspended()
    {
        b.EnsureSignedIn();
        var cheater = await T.Player().SignInAsync("cheater-77", "pw-of-cheater");
        // The row gives the player page a value to show, and the email gives the search something
        // to find.
        await cheater.InsertRowAsync(new { Exp = 999999, Email = "cheater77@example.com" });

        // The query lacks the hyphen of the login name cheater-77 but matches the email stored
        // above, apart from case.
        b.Open("/console/players?q=CHEATER77");
        b.ClickAndWait(b.FindAll("table tbody tr a").Single(a => a.Text == "cheater-77"));
        Assert.Equal("Player cheater-77", b.Heading);
        Assert.Contains(b.FindAll("table.values tbody tr"), tr => tr.Text.Contains("Exp") && tr.Text.Contains("999999"));

        b.Submit(b.Find("form[action$='/suspend']"), Fields(("reason", "coins from a speed hack")));
        Assert.Equal("cheater-77 is suspended; its sessions have ended.", b.Message);
        // A new client has no session yet, so this tests the sign-in itself. The right password
        // must give 403, not the 401 of a failed login.
        using (var game = new BackendClient(BackendConfig.ForLocalServer(b.BaseUrl)))
            Assert.Equal("403", game.CustomLogin("cheater-77", "pw-of-cheater", "커스텀 로그인").StatusCode);
        // The session opened before the suspension must be dead as well, otherwise a player
        // already in the game could carry on.
        Assert.Equal(HttpStatusCode.Unauthorized, (await cheater.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode);
        Assert.Contains("coins from a speed hack", b.Find("main").Text);

        b.Submit(b.Find("form[action$='/unsuspend']"), Fields(("reason", "appeal accepted")));
        // Lifting the suspension is enough for the old password to work again.
        using (var game = new BackendClient(BackendConfig.ForLocalServer(b.BaseUrl)))
            Assert.True(game.CustomLogin("cheater-77", "pw-of-cheater", "커스텀 로그인").Success);
    }

    [Fact]
    public async Task Deleting_an_account_needs_its_login_name_typed_and_takes_its_ranking_entries()
    {
        b.EnsureSignedIn();
        var member = await SiteMember.PlayerAsync(T, "leaving@example.com");
        var uuid = (await member.RankingUuidsAsync())[0];
        // The ranking entry has to exist before the deletion, or its absence at the end would
        // prove nothing.
        Assert.Equal(HttpStatusCode.NoContent, (await member.SubmitAsync(uuid, 1, 4200, "1|LEAVING|3")).StatusCode);
        // Keeps the watcher's id for the last assertion, which confirms that watcher and deleted
        // member are two different accounts.
        var login = (await T.Player().SignInAsync("leaving-watcher")).GamerInDate;

        b.Open("/console/players?q=LEAVING");
        // The search can also find the guest leaving-watcher, so the member is picked by the
        // "mbr_" prefix of its login name.
        b.ClickAndWait(b.FindAll("table tbody tr a").First(a => a.Text.StartsWith("mbr_", StringComparison.Ordinal)));
        // The heading is "Player " followed by the login name, so cutting that prefix leaves
        // exactly the text the confirmation asks for.
        var name = b.Heading["Player ".Length..];
        // One extra letter must be enough to stop the deletion, and the member's session must go
        // on working after it.
        b.Submit(b.Find("form[action$='/delete']"), Fields(("confirm", name + "x")));
        Assert.Contains("Nothing was deleted", b.Message);
        Assert.Equal(HttpStatusCode.OK, (await member.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode);

        b.Submit(b.Find("form[action$='/delete']"), Fields(("confirm", name)));
        Assert.Contains("all its data are deleted", b.Message);
        Assert.Equal(HttpStatusCode.Unauthorized, (await member.SendAsync(HttpMethod.Get, "/v1/tables/KG_Data/rows")).StatusCode);
        // The member's own session ended with the account, so another player has to read the
        // ranking. Only the first 50 entries are fetched, which must cover the whole ranking for
        // the check to mean anything.
        var watcher = await T.Player().SignInAsync("leaving-watcher");
        var page = await watcher.GetJsonAsync("/v1/rankings/entries?uuid=" + uuid + "&limit=50&offset=0");
        Assert.DoesNotContain(((JsonArray)page["rows"]!), r => (string)r!["gamerInDate"]!["S"]! == member.GamerInDate);
        Assert.NotEqual(login, member.GamerInDate);
    }

    [Fact]
    public async Task Nicknames_with_markup_are_shown_as_text()
    {
        b.EnsureSignedIn();
        // If this were rendered as HTML it would create an element with a known id and an image,
        // both of which a selector can find.
        const string markup = "<b id=\"injected\">bold</b><img src=x>";
        var guest = await T.Player().SignInAsync("markup-guest");
        // The markup enters by two routes: here in the email, which the players page shows, and
        // below in the ranking info, which the season page shows.
        await guest.InsertRowAsync(new { Email = markup + "@example.com" });
        var member = await SiteMember.PlayerAsync(T, "markup-member@example.com");
        var uuid = (await member.RankingUuidsAsync())[0];
        Assert.Equal(HttpStatusCode.NoContent, (await member.SubmitAsync(uuid, 1, 77, "1|" + markup + "|2")).StatusCode);

        b.Open("/console/players?q=markup-guest");
        var shown = markup.ToUpperInvariant();
        Assert.Contains(b.FindAll("table tbody td"), td => td.Text == shown);
        // Both spellings of the id are tried because the text was put in capitals and ids are
        // case-sensitive.
        Assert.Empty(b.FindAll("#injected, #INJECTED, main img"));

        b.Open("/console/season");
        // The season page takes the name from between the bars of "1|...|2" and keeps its case.
        Assert.Contains(b.FindAll("table tbody td"), td => td.Text == markup);
        Assert.Empty(b.FindAll("#injected, main img"));
    }

    [Fact]
    public async Task A_form_posted_without_its_token_is_refused_and_changes_nothing()
    {
        b.EnsureSignedIn();
        // The whole answer is kept as text, so a change to any field of the version would show,
        // not just to the number.
        var before = (await T.Http.GetFromJsonAsync<JsonObject>("/v1/app/version"))!.ToJsonString();
        b.Open("/console/status");
        var form = b.Find("form[action='/console/status/version']");
        // Removing only the hidden field leaves a genuine form sent with a valid session, so the
        // missing token is the sole reason for the refusal.
        b.Driver.ExecuteScript("arguments[0].querySelector('input[name=_csrf]').remove()", form);
        b.Submit(form, Fields(("version", "9.9.9"), ("type", "2")));
        Assert.Equal("Refused", b.Heading);
        Assert.Contains("did not come from your console session", b.Message);
        Assert.Equal(before, (await T.Http.GetFromJsonAsync<JsonObject>("/v1/app/version"))!.ToJsonString());

        // The same post from outside the browser, with the session cookie but a made-up token.
        var cookie = b.Driver.Manage().Cookies.GetCookieNamed(ConsoleEndpoints.SessionCookie)!.Value;
        var forged = new HttpRequestMessage(HttpMethod.Post, "/console/status/version")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["version"] = "9.9.9", ["type"] = "2", ["_csrf"] = "guess" }),
        };
        // The cookie is that of the live browser session, which leaves the guessed token as the
        // only thing wrong with the request.
        forged.Headers.Add("Cookie", ConsoleEndpoints.SessionCookie + "=" + cookie);
        Assert.Equal(HttpStatusCode.Forbidden, (await T.Http.SendAsync(forged)).StatusCode);
        Assert.Equal(before, (await T.Http.GetFromJsonAsync<JsonObject>("/v1/app/version"))!.ToJsonString());
    }

    [Fact]
    public async Task Maintenance_and_its_notice_set_from_the_console_are_what_the_game_reads()
    {
        b.EnsureSignedIn();
        try
        {
            b.Open("/console/status");
            // The English text contains a ";", which separates the languages in the stored notice,
            // as the expected string further down shows. The notice must be refused whole, so the
            // API may not show any of it.
            b.Submit(b.Find("form[action='/console/status/notice']"), Fields(("kr", "점검 중이에요"), ("en", "Back at 10:00; thanks!"), ("cn", "维护中")));
            Assert.Contains("may not contain \";\"", b.Message);
            Assert.DoesNotContain("Back at 10:00", await T.Http.GetStringAsync("/v1/app/temp-notice"));

            b.Submit(b.Find("form[action='/console/status/notice']"), Fields(("kr", "점검 중이에요"), ("en", "Back at 10:00.\nThank you!"), ("cn", "维护中")));
            // Status 2 is maintenance and 0 is normal running.
            b.Submit(b.Find("form[action='/console/status/server']"), Fields(("serverStatus", "2")));
            Assert.Equal("Server status saved.", b.Message);
            Assert.Equal("Maintenance", b.FindAll(".stat b")[1].Text);

            Assert.Equal(2, (int)(await T.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
            var notice = (await T.Http.GetFromJsonAsync<JsonObject>("/v1/app/temp-notice"))!;
            // Each language is its code, a bar, a line break and the text, joined by ";". The line
            // break inside the English text survives.
            Assert.Equal("kr|\n점검 중이에요;en|\nBack at 10:00.\nThank you!;cn|\n维护中", (string)notice["contents"]!);
            b.Open("/console/audit");
            var entry = b.FindAll("table.audit tbody tr").Select(tr => tr.FindElements(By.TagName("td")).Select(td => td.Text).ToArray())
                .First(cells => cells[2] == "server status");
            // Cell 1 is the operator, cell 4 the old value and cell 5 the new one, so the entry
            // records a change from 0 to 2.
            Assert.Equal([ConsoleBrowser.OperatorName, "0", "2"], new[] { entry[1], entry[4], entry[5] });

            b.Open("/console/status");
            b.Submit(b.Find("form[action='/console/status/server']"), Fields(("serverStatus", "0")));
            Assert.Equal(0, (int)(await T.Http.GetFromJsonAsync<JsonObject>("/v1/app/status"))!["serverStatus"]!);
        }
        finally
        {
            // The other tests share this server (one database on the shared store): never leave it in maintenance.
            var reset = new HttpRequestMessage(HttpMethod.Put, "/admin/status") { Content = JsonContent.Create(new { serverStatus = 0 }) };
            reset.Headers.Add("X-Admin-Key", TestServer.AdminKey);
            (await T.Http.SendAsync(reset)).EnsureSuccessStatusCode();
        }
    }

    [Fact]
    public async Task A_notice_opened_from_the_console_reaches_the_game_with_its_three_texts()
    {
        b.EnsureSignedIn();
        b.Open("/console/notices?edit=1");
        // The server's clock stands on Wednesday 2026-12-23 03:00 UTC, 12:00 KST.
        b.Submit(b.Find("form[action='/console/notices/save']"), Fields(
            ("start", "2026.12.23/09:00:00"), ("end", "2026.12.24/10:00:00"),
            ("kr", "새 주가 시작됐어요!"), ("en", "A new week begins!\nGood luck."), ("cn", "新的一周开始了！")));
        Assert.Contains("published", b.Message);
        // There is one preview per language in the order kr, en, cn, so index 1 is the English
        // one.
        Assert.Equal(3, b.FindAll(".preview").Count);
        Assert.Contains("A new week begins!", b.FindAll(".preview")[1].Text);

        var game = await T.Player().SignInAsync("notice-reader");
        // The game gets a notice from two charts: the popup row holds the dates and a TextKey, and
        // the row of KFF_Table_Text with that key holds the texts. Both must have been published
        // for the lookup to succeed.
        var (_, notices) = await GameChartAsync(game, "KFF_Table_RakingPopup");
        var first = notices[0]!;
        Assert.Equal("2026.12.23/09:00:00", (string)first["StartDate"]!["S"]!);
        var (_, texts) = await GameChartAsync(game, "KFF_Table_Text");
        var text = texts.Single(t => (string)t!["key"]!["S"]! == (string)first["TextKey"]!["S"]!)!;
        // The line break typed in the form reaches the game as "<>".
        Assert.Equal("A new week begins!<>Good luck.", (string)text["en"]!["S"]!);
        Assert.Equal("새 주가 시작됐어요!", (string)text["kr"]!["S"]!);

        b.Open("/console/notices");
        // The notice runs from 09:00 on the 23rd to 10:00 on the 24th. It counts as open at 12:00
        // KST but would not at 03:00, so the times must be read as KST and not as UTC.
        var row = b.FindAll("table tbody tr")[0];
        Assert.Contains("open now", row.Text);
    }

    [Fact]
    public async Task A_message_posted_to_a_topic_reaches_the_games_polling_that_topic_only()
    {
        b.EnsureSignedIn();
        b.Open("/console/topics");
        b.Submit(b.Find("form[action='/console/topics']"), Fields(("topic", "en"), ("message", "Double coins this weekend!")));
        Assert.StartsWith("Message ", b.Message);
        var game = await T.Player().SignInAsync("topic-reader");
        var en = await game.GetJsonAsync("/v1/push/topics/en?after=0");
        // after=0 asks for the topic from its beginning and the list is compared whole, so another
        // test that posts to "en" or "kr" on this server would break this one.
        Assert.Equal(["Double coins this weekend!"], ((System.Text.Json.Nodes.JsonArray)en["messages"]!).Select(m => (string)m!["message"]!));
        var kr = await game.GetJsonAsync("/v1/push/topics/kr?after=0");
        Assert.Empty((System.Text.Json.Nodes.JsonArray)kr["messages"]!);
        Assert.Contains("Double coins this weekend!", b.Find("table").Text);
    }

    [Fact]
    public async Task Every_page_renders_with_rankings_prize_links_and_logs_filtered_by_category()
    {
        b.EnsureSignedIn();
        var leaders = new List<Player>();
        // MINA's 5200 is above the scores other tests submit, 4200 and 77, so she ranks first
        // whichever of them ran before.
        foreach (var (email, score, info) in new[] { ("mina@example.com", 5200L, "3|MINA|12"), ("jun@example.com", 4100L, "1|JUN|9"), ("sora@example.com", 2600L, "5|SORA|7") })
        {
            var member = await SiteMember.PlayerAsync(T, email);
            var uuid = (await member.RankingUuidsAsync())[0];
            Assert.Equal(HttpStatusCode.NoContent, (await member.SubmitAsync(uuid, 1, score, info)).StatusCode);
            leaders.Add(member);
        }
        b.Open("/console/players?q=MINA");
        // The link text is the account's key, which the prize table, the log filter and the player
        // heading below all use.
        var minaKey = b.FindAll("table tbody tr a")[0].Text;
        b.Open("/console/charts");
        b.Submit(b.Find("form[action='/console/charts/upload']"), Fields(("chart", "KFF_Table_PrizeLink"),
            ("text", $"No,UserKey,URL\n1,{minaKey},https://prize.example.com/claim/1\n")), "publish");
        Assert.Contains("published as file", b.Message);

        var p = leaders[0];
        Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "PlayLog", values = new { Achieve_Lv = "LV_5" } })).StatusCode);
        // This second log is of another category for the same account. The filter must leave it
        // out, which Assert.Single verifies.
        Assert.Equal(HttpStatusCode.NoContent, (await p.SendAsync(HttpMethod.Post, "/v1/logs", new { category = "SellGoldenSeed", values = new { GoldenSeed = "3" } })).StatusCode);
        b.Open("/console/logs?category=PlayLog&account=" + Uri.EscapeDataString(minaKey));
        var logs = b.FindAll("table tbody tr");
        Assert.Single(logs);
        Assert.Contains("LV_5", logs[0].Text);

        b.Open("/console/season");
        // A row's text is its cells joined by spaces, so rank 1 and the name give "1 MINA". The
        // selector then takes the link with an absolute https address.
        var first = b.FindAll("table tbody tr").First(tr => tr.Text.StartsWith("1 MINA", StringComparison.Ordinal));
        Assert.Equal("https://prize.example.com/claim/1", first.FindElement(By.CssSelector("a[href^='https:']")).GetAttribute("href"));

        // The pages are visited only now, when rankings, a prize link and logs exist to be
        // rendered and captured.
        foreach (var (path, heading, shot) in new[]
        {
            ("/console/status", "Status", "status"), ("/console/charts", "Charts", "charts"),
            ("/console/charts/KFF_Table_PrizeLink", "KFF_Table_PrizeLink", "chart-versions"), ("/console/season", "Season and rankings", "season"),
            ("/console/players", "Players", "players"), ("/console/notices?preview=1", "Notices", "notices"),
            ("/console/topics", "Push topics", "topics"), ("/console/logs", "Game logs", "logs"), ("/console/audit", "Audit log", "audit"),
        })
        {
            b.Open(path);
            Assert.Equal(heading, b.Heading);
            b.Shot(shot);
        }
        b.Open("/console/players?q=MINA");
        b.ClickAndWait(b.FindAll("table tbody tr a")[0]);
        Assert.Equal("Player " + minaKey, b.Heading);
        b.Shot("player");
        // The sign-in page is captured last because reaching it ends the session.
        b.SignOutIfSignedIn();
        b.Shot("sign-in");
    }
}
