/*
 * Lets an operator find accounts, inspect one, and suspend, unsuspend or delete it. Each route
 * with {gamer} looks the account up again through Find, so a stale link or form ends in the 404
 * search page. The changing routes validate the form, act through the core, write an audit entry
 * and finish with a message; a rejected form shows the detail page again with status 422. Audit
 * entries are filed under the gamer id, and Detail uses that id to show the account's history.
 */
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Storage;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>Player search, a player's row read-only, suspension with a reason, deletion with a typed confirmation.</summary>
public static class PlayersPage
{
    const int MaxResults = 100;

    public static void Map(ConsoleRoutes g)
    {
        g.Get("/players", r => r.Page("Players", Search(r)));

        g.Get("/players/{gamer}", r => Find(r) is { } p ? r.Page("Player " + p.LoginId, Detail(r, p)) : NotFound(r));

        // A foreach variable is new in each round, so each handler captures its own value: true
        // for the suspend route, false for unsuspend.
        foreach (var suspend in new[] { true, false })
            g.PostAsync(suspend ? "/players/{gamer}/suspend" : "/players/{gamer}/unsuspend", async r =>
            {
                if (Find(r) is not { } p) return NotFound(r);
                var reason = r.Field("reason").Trim();
                // The reason was trimmed first, so one made only of spaces is refused. The limit
                // is repeated here because the form's maxlength binds only the browser.
                if (reason.Length is 0 or > 500) return r.Page("Player " + p.LoginId, Detail(r, p), 422, "Give a reason (at most 500 characters).", true);
                await r.Core.Operations.SetSuspendedAsync(p.LoginId, suspend);
                // p was read before the change, so p.Suspended still gives the state for the
                // "before" column.
                r.Audit(suspend ? "suspend account" : "unsuspend account", p.GamerInDate,
                    p.Suspended ? "suspended" : "active", (suspend ? "suspended" : "active") + " — " + reason);
                return r.Done(Path(p), suspend ? $"{p.LoginId} is suspended; its sessions have ended." : $"{p.LoginId} may play again.");
            });

        g.PostAsync("/players/{gamer}/delete", async r =>
        {
            if (Find(r) is not { } p) return NotFound(r);
            // The comparison is exact, including case and surrounding spaces.
            if (r.Field("confirm") != p.LoginId)
                return r.Page("Player " + p.LoginId, Detail(r, p), 422, "Type the account's login name exactly to delete it. Nothing was deleted.", true);
            // Read before the deletion, because the audit entry still needs the level afterwards.
            // It stays empty if there is no saved row or no Level column.
            var level = SavedRow(r, p)?.Values.TryGetValue("Level", out var lv) == true ? lv.WireText : "";
            // False means there was nothing left to delete, for instance after a second submit;
            // the rankings and the audit are then left alone.
            if (!await r.Core.Store.DeleteAccountAsync(p.GamerInDate)) return NotFound(r);
            await r.Core.Rankings.RemovePlayerAsync(p.GamerInDate);
            r.Audit("delete account", p.GamerInDate, $"{p.LoginId} ({(AccountKind)p.Kind}, level {level}, {p.Email})", "deleted");
            return r.Done("/console/players", $"{p.LoginId} and all its data are deleted.");
        });
    }

    static PlayerSummary? Find(ConsoleRequest r) => r.Services.Store.FindPlayer(r.Route("gamer"));

    /// <summary>
    /// Takes the first saved row, or null when the account has none.
    /// </summary>
    static PlayerRow? SavedRow(ConsoleRequest r, PlayerSummary p) => r.Core.Store.ReadRows(p.GamerInDate) is [var row, ..] ? row : null;

    static IResult NotFound(ConsoleRequest r) => r.Page("Players", Search(r), 404, "No such account.", true);

    static string Path(PlayerSummary p) => "/console/players/" + Url(p.GamerInDate);

    static HtmlString Search(ConsoleRequest r)
    {
        var q = r.Query("q").Trim();
        var form = H($"""
            <form method="get" action="/console/players" class="inline">
            <label>Nickname, login name or gamer id <input name="q" value="{q}" maxlength="256"></label><button type="submit">Search</button></form>
            """);
        // An empty search goes through the same call; only the heading below changes, to "Newest
        // accounts".
        var found = r.Services.Store.SearchPlayers(q, MaxResults);
        var table = found.Count == 0
            ? H($"""<p class="muted">No account matches.</p>""")
            : ConsolePages.Table(["login name", "nickname", "kind", "state", "created"], found.Select(p => new[]
            {
                H($"""<a href="{Path(p)}">{p.LoginId}</a>"""), Cell(p.Nickname), Cell((AccountKind)p.Kind),
                State(p), ConsolePages.Time(p.CreatedAt),
            }));
        return H($"""<div class="card">{form}</div>{(q.Length == 0 ? H($"<h2>Newest accounts</h2>") : H($"<h2>Accounts matching “{q}”</h2>"))}{table}""");
    }

    static HtmlString State(PlayerSummary p) =>
        p.Suspended ? H($"""<span class="tag bad">suspended</span>""") : H($"""<span class="tag open">active</span>""");

    static HtmlString Cell<T>(T v) => ConsolePages.Cell(v);

    static HtmlString Detail(ConsoleRequest r, PlayerSummary p)
    {
        var row = SavedRow(r, p);
        // Ordinal order puts column names with capitals before those in lower case, whatever the
        // server's culture.
        var values = row is null
            ? H($"""<p class="muted">This account has no saved row.</p>""")
            : ConsolePages.Table(["column", "value"], row.Values.OrderBy(v => v.Key, StringComparer.Ordinal)
                .Select(v => new[] { Cell(v.Key), H($"<pre>{v.Value.WireText}</pre>") }), "values");
        var account = ConsolePages.Table(["login name", "gamer id", "nickname", "kind", "state", "created", "row"], [[
            Cell(p.LoginId), Cell(p.GamerInDate), Cell(p.Nickname), Cell((AccountKind)p.Kind), State(p), ConsolePages.Time(p.CreatedAt), Cell(row?.InDate ?? "—"),
        ]]);
        // Address, label and colour all follow the current state, so the page offers only the
        // opposite action.
        var suspend = r.PostForm(Path(p) + (p.Suspended ? "/unsuspend" : "/suspend"), H($"""
            <label>Reason <input name="reason" required maxlength="500" size="50"></label>
            <button type="submit" class="{(p.Suspended ? "" : "danger")}">{(p.Suspended ? "Unsuspend" : "Suspend")}</button>
            """), "inline");
        var delete = r.PostForm(Path(p) + "/delete", H($"""
            <label>Type <b>{p.LoginId}</b> to confirm <input name="confirm" required autocomplete="off"></label>
            <button type="submit" class="danger">Delete the account and all its data</button>
            """), "inline");
        // Reads up to 20 entries by gamer id, the same id the handlers pass to Audit; filing them
        // under another id would empty this list.
        var history = r.Services.Store.ReadAudit(20, p.GamerInDate);
        var audit = history.Count == 0 ? HtmlString.Empty : H($"""
            <h2>Changes by operators</h2>{ConsolePages.Table(["when", "who", "what", "before", "after"],
                history.Select(a => new[] { ConsolePages.Time(a.At), Cell(a.Operator), Cell(a.Action), Cell(a.Before), Cell(a.After) }))}
            """);
        return H($"""
            <p><a href="/console/players">← search</a></p>{account}
            <h2>{(p.Suspended ? "Unsuspend" : "Suspend")}</h2><div class="card">{suspend}</div>
            <h2>Saved row (read-only)</h2>{values}{audit}
            <h2>Delete</h2><div class="card">{delete}</div>
            """);
    }
}
