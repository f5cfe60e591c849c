/*
 * Serves the console's read-only log view at /logs. Body turns the query string into a LogFilter,
 * asks the store for the matching entries, and renders the filter form above the result table. The
 * form submits with GET to the same address, so the whole filter lives in the URL and nothing is
 * kept between requests.
 */
using System.Globalization;
using QuilloFarm.Server.Api;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>The game logs players' games wrote, newest first, filtered by category, account and day.</summary>
public static class LogsPage
{
    const int Limit = 200;

    public static void Map(ConsoleRoutes g) => g.Get("/logs", r => r.Page("Game logs", Body(r)));

    /// <summary>
    /// Gives midnight UTC of the day, so "2024-03-05" becomes 2024-03-05 00:00 +00:00, which is
    /// 09:00 in Korea. Empty or malformed text gives null instead of an error.
    /// </summary>
    static DateTimeOffset? Day(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? new DateTimeOffset(d.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) : null;

    static HtmlString Body(ConsoleRequest r)
    {
        // A category that is not a key of GameLogs.Fields becomes "", which selects no option
        // below, so the browser shows "all".
        var category = GameLogs.Fields.ContainsKey(r.Query("category")) ? r.Query("category") : "";
        var account = r.Query("account").Trim();
        var from = Day(r.Query("from"));
        var to = Day(r.Query("to"));
        var options = Join(GameLogs.Fields.Keys.Select(c => H($"""<option value="{c}"{(c == category ? " selected" : "")}>{c}</option>""")));
        var form = H($"""
            <form method="get" action="/console/logs" class="inline">
            <label>Category <select name="category"><option value="">all</option>{options}</select></label>
            <label>Account <input name="account" value="{account}" placeholder="login name or gamer id" maxlength="256"></label>
            <label>From <input name="from" type="date" value="{r.Query("from")}"></label>
            <label>To (before) <input name="to" type="date" value="{r.Query("to")}"></label>
            <button type="submit">Filter</button></form>
            """);
        var logs = r.Services.Store.ReadLogs(new LogFilter(category, account, from, to, Limit));
        // The link is built from the gamer id, and its text falls back to that id when the login
        // name is empty. ValuesJson is a plain string, so its markup characters are escaped.
        var table = logs.Count == 0
            ? H($"""<p class="muted">No logs match.</p>""")
            : ConsolePages.Table(["when", "account", "category", "values"], logs.Select(l => new[]
            {
                ConsolePages.Time(l.At),
                H($"""<a href="/console/players/{Url(l.GamerInDate)}">{(l.LoginId.Length > 0 ? l.LoginId : l.GamerInDate)}</a>"""),
                ConsolePages.Cell(l.Category), H($"<pre>{l.ValuesJson}</pre>"),
            }));
        return H($"""<div class="card">{form}</div><p class="muted">Newest first, at most {Limit}.</p>{table}""");
    }
}
