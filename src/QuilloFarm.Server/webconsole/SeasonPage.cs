/*
 * Shows the ranking weeks and the leading entries of each active ranking, and opens a new season
 * from a confirmed form. BodyAsync gathers the page from the week chart, the prize link chart, the
 * rankings and the stored season start. The start handler checks the date and the tick box before
 * it calls StartSeasonAsync, and audits only a start that succeeded. Rows is also the chart reader
 * of NoticesPage, so a change to what it returns affects the editing of notices too.
 */
using System.Globalization;
using QuilloFarm.Game.Data;
using QuilloFarm.Server.Charts;
using QuilloFarm.Server.Operator;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>The season's weeks, the top 100 of each ranking with nicknames and prize links, and a new season.</summary>
public static class SeasonPage
{
    const int TopCount = 100;
    /// <summary>
    /// Added to UTC to get Korean time, in which the chart's dates are written.
    /// </summary>
    static readonly TimeSpan Kst = TimeSpan.FromHours(9);

    public static void Map(ConsoleRoutes g)
    {
        g.GetAsync("/season", async r => r.Page("Season and rankings", await BodyAsync(r)));

        g.PostAsync("/season/start", async r =>
        {
            if (!DateOnly.TryParseExact(r.Field("start"), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                return r.Page("Season and rankings", await BodyAsync(r), 422, "The first day is a date (yyyy-MM-dd).", true);
            // A ticked checkbox without a value attribute is submitted as "on", and an unticked
            // one is not submitted at all.
            if (r.Field("confirm") != "on")
                return r.Page("Season and rankings", await BodyAsync(r), 422, "Tick the box to confirm: a new season opens five new, empty rankings.", true);
            // Must be read before the season starts, since the audit entry needs the old value.
            var before = r.Core.Store.GetState(AppStateKeys.SeasonStart) ?? "";
            try
            {
                await r.Core.Operations.StartSeasonAsync(day);
            }
            catch (ArgumentException e)
            {
                // The exception's message goes straight to the operator, so the texts
                // StartSeasonAsync throws are part of this page.
                return r.Page("Season and rankings", await BodyAsync(r), 422, e.Message, true);
            }
            r.Audit("start season", "season", before, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            return r.Done("/console/season", $"A season starting {day:yyyy-MM-dd} is open.");
        });
    }

    /// <summary>The selected rows of a chart, or none.</summary>
    public static List<IReadOnlyDictionary<string, string>> Rows(ConsoleRequest r, string chart)
    {
        // An unknown chart and a selected file that cannot be found both give an empty list, so
        // callers never get null.
        var record = r.Core.Store.ListCharts().FirstOrDefault(c => c.Name == chart);
        var json = record is null ? null : r.Core.Store.ReadChartFile(record.SelectedFileId);
        return json is null ? [] : ChartRows.FromJson(json);
    }

    /// <summary>The nickname written into a ranking entry ("profile|nickname|level").</summary>
    public static string NicknameOf(string rankInfo)
    {
        // "p1|Mina|12" and "p1|Mina" both give "Mina". Any other number of parts gives "", so a
        // nickname that itself contains "|" in a three-part entry is shown empty.
        var parts = rankInfo.Split('|');
        return parts.Length is 2 or 3 ? parts[1] : "";
    }

    static async Task<HtmlString> BodyAsync(ConsoleRequest r)
    {
        var shiftedNow = r.Core.Time.GetUtcNow().UtcDateTime + Kst;
        var weeks = Rows(r, ChartNames.Ranking);
        var weekRows = weeks.Select(w =>
        {
            // The start is inclusive and the end exclusive, so of two weeks that meet at one
            // instant only the later is current then. A date that cannot be parsed leaves the week
            // unmarked.
            var open = TableDate.TryParse(w.GetValueOrDefault("StartDate", ""), out var s) && TableDate.TryParse(w.GetValueOrDefault("EndDate", ""), out var e)
                && s <= shiftedNow && shiftedNow < e;
            return new[]
            {
                Cell(w.GetValueOrDefault("Week", "")), Cell(w.GetValueOrDefault("key", "")), Cell(w.GetValueOrDefault("StartDate", "")),
                Cell(w.GetValueOrDefault("EndDate", "")), open ? H($"""<span class="tag open">current week</span>""") : HtmlString.Empty,
            };
        });
        // Keyed by UserKey, not gamer id. The first row of a repeated key wins; without the
        // grouping ToDictionary would throw.
        var links = Rows(r, ChartNames.PrizeLink)
            .GroupBy(l => l.GetValueOrDefault("UserKey", ""), StringComparer.Ordinal)
            .ToDictionary(l => l.Key, l => l.First().GetValueOrDefault("URL", ""), StringComparer.Ordinal);
        var sections = new List<HtmlString>();
        // Rankings are fetched one after another in order of their number, which also fixes the
        // order of the sections.
        foreach (var def in r.Core.Store.ListRankings(activeOnly: true).OrderBy(d => d.Number))
        {
            var top = await r.Core.Operations.TopAsync(def.Number, TopCount);
            // The account link uses the gamer id, as the player page expects, but shows the
            // UserKey. PrizeLink makes a link only of absolute http or https addresses and leaves
            // other values as escaped text.
            var table = top.Count == 0
                ? H($"""<p class="muted">No entries yet.</p>""")
                : ConsolePages.Table(["rank", "nickname", "score", "account", "prize link"], top.Select(e => new[]
                {
                    Cell(e.Rank), Cell(NicknameOf(e.RankInfo)), Cell(e.Score.ToString("N0", CultureInfo.InvariantCulture)),
                    H($"""<a href="/console/players/{Url(e.GamerInDate)}">{e.UserKey}</a>"""),
                    links.TryGetValue(e.UserKey, out var url) ? PrizeLink(url) : HtmlString.Empty,
                }));
            sections.Add(H($"""<h2>{def.Title} <span class="muted">season {def.Season}</span></h2>{table}"""));
        }
        var startForm = r.PostForm("/console/season/start", H($"""
            <label>First day (Monday, KST) <input name="start" type="date" required></label>
            <label><span><input type="checkbox" name="confirm"> open five new, empty rankings</span></label>
            <button type="submit" class="danger">Start a new season</button>
            """), "inline");
        // The clock is shown in the same notation as the chart dates, so an operator can compare
        // it with the weeks by eye.
        return H($"""
            <p>Shifted now (KST): <b>{shiftedNow:yyyy.MM.dd/HH:mm:ss}</b> · season start {r.Core.Store.GetState(AppStateKeys.SeasonStart) ?? "not set"}</p>
            <h2>Ranking weeks</h2>{ConsolePages.Table(["week", "key", "start", "end", ""], weekRows)}
            {Join(sections)}
            <h2>New season</h2><div class="card">{startForm}</div>
            """);
    }

    static HtmlString Cell<T>(T v) => ConsolePages.Cell(v);

    /// <summary>Only web addresses become links; anything else in the chart is shown as text.</summary>
    static HtmlString PrizeLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
            ? H($"""<a href="{u.AbsoluteUri}" rel="noreferrer noopener" target="_blank">{url}</a>""")
            : H($"{url}");
}
