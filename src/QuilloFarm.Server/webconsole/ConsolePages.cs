/*
 * Builds the HTML around the console's pages. Document writes the outer page and is used directly
 * by the sign-in and refusal answers, which have no operator; Render adds the navigation, the
 * operator's name and the sign-out form, then passes the result to Document. Table, Cell and Time
 * give the pages ready markup to put in their bodies.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>The frame every console page shares, and the answers that are pages.</summary>
public static class ConsolePages
{
    static readonly (string Path, string Label)[] Nav =
    [
        ("/console/status", "Status"),
        ("/console/charts", "Charts"),
        ("/console/season", "Season"),
        ("/console/players", "Players"),
        ("/console/notices", "Notices"),
        ("/console/topics", "Push topics"),
        ("/console/logs", "Game logs"),
        ("/console/audit", "Audit log"),
    ];

    public static IResult Render(ConsoleRequest r, string title, HtmlString body, int status, string? message, bool error)
    {
        var path = r.Http.Request.Path.Value ?? "";
        // An entry is highlighted by path prefix, so a page below it counts as well:
        // "/console/players/7" marks "Players". A new entry must not be a prefix of another, or
        // both light up.
        var nav = Join(Nav.Select(n => H($"""<a href="{n.Path}" class="{(path.StartsWith(n.Path, StringComparison.Ordinal) ? "on" : "")}">{n.Label}</a>""")));
        // Signing out changes state, so it is a form with the session's token and not a link.
        var signOut = r.PostForm("/console/signout", H($"""<button type="submit" class="link">Sign out</button>"""), "signout");
        var header = H($"""
            <header><span class="brand">Quillo's Flower Farm · operator console</span><nav>{nav}</nav>
            <div class="who">Signed in as <b>{r.Operator}</b>{signOut}</div></header>
            """);
        return Document(title, Join([header, H($"<main><h1>{title}</h1>"), Message(message, error), body, new HtmlString("</main>")]), status);
    }

    /// <summary>
    /// Null yields no markup at all, so callers can pass a message along without testing it.
    /// </summary>
    public static HtmlString Message(string? message, bool error) =>
        message is null ? HtmlString.Empty : H($"""<p class="{(error ? "msg error" : "msg")}" role="status">{message}</p>""");

    public static IResult Document(string title, HtmlString body, int status = 200) =>
        Results.Content(H($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Quillo console</title><link rel="stylesheet" href="/console/console.css"></head>
            <body>{body}</body></html>
            """).Value, "text/html; charset=utf-8", Encoding.UTF8, status);

    /// <summary>A table with a header row; cells are markup already escaped by the caller.</summary>
    public static HtmlString Table(IEnumerable<string> headers, IEnumerable<IEnumerable<HtmlString>> rows, string cssClass = "")
    {
        var head = Join(headers.Select(h => H($"<th>{h}</th>")));
        var body = Join(rows.Select(row => H($"<tr>{Join(row.Select(c => H($"<td>{c}</td>")))}</tr>")));
        return H($"""<table class="{cssClass}"><thead><tr>{head}</tr></thead><tbody>{body}</tbody></table>""");
    }

    /// <summary>
    /// Turns a plain value into the HtmlString that Table expects.
    /// </summary>
    public static HtmlString Cell<T>(T value) => H($"{value}");

    /// <summary>
    /// The attribute keeps the full precision, while the visible text stops at seconds; both are
    /// converted to UTC first.
    /// </summary>
    public static HtmlString Time(DateTimeOffset t) => H($"""<time datetime="{t.UtcDateTime:O}">{t.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC</time>""");
}
