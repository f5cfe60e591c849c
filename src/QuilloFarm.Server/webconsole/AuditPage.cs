/*
 * Serves the console's audit list through one GET route, which reads entries from the store and
 * renders them as a table, with the before and after values in pre blocks so that their line
 * breaks show.
 */
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>Every change made from the console: who, what, when, and the value before and after.</summary>
public static class AuditPage
{
    /// <summary>
    /// Goes to both the read and the page's text, so they agree.
    /// </summary>
    const int Limit = 500;

    public static void Map(ConsoleRoutes g) => g.Get("/audit", r =>
    {
        var entries = r.Services.Store.ReadAudit(Limit);
        var table = ConsolePages.Table(["when", "operator", "action", "target", "before", "after"], entries.Select(a => new[]
        {
            ConsolePages.Time(a.At), ConsolePages.Cell(a.Operator), ConsolePages.Cell(a.Action), ConsolePages.Cell(a.Target),
            H($"<pre>{a.Before}</pre>"), H($"<pre>{a.After}</pre>"),
        }), "audit");
        return r.Page("Audit log", H($"""<p class="muted">Newest first, at most {Limit}.</p>{table}"""));
    });
}
