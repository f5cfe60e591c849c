/*
 * Lists the start-up notices and lets an operator edit one notice's window and texts. A notice is
 * spread over two charts: its row in the notice chart holds the key and dates, and its TextKey
 * names a row of the text chart with one column per language. Body joins the two for display,
 * while the save handler validates the form, publishes the changed rows and then writes the audit
 * entry. Both read their rows through SeasonPage.Rows and take the first row that matches, so the
 * row shown is the row edited.
 */
using System.Globalization;
using QuilloFarm.Game.Data;
using QuilloFarm.Server.Charts;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// The start-up notices of the notice chart: their kinds and windows, their texts in the three languages from the
/// text chart, a preview, and changes published as new versions of both charts.
/// </summary>
public static class NoticesPage
{
    /// <summary>
    /// Chart dates carry no time zone and are read as Korean time, a fixed nine hours ahead of UTC.
    /// </summary>
    static readonly TimeSpan Kst = TimeSpan.FromHours(9);
    /// <summary>
    /// These codes serve both as columns of the text chart and as field names in the edit form, so
    /// the two must stay the same.
    /// </summary>
    static readonly string[] Languages = ["kr", "en", "cn"];

    public static void Map(ConsoleRoutes g)
    {
        g.Get("/notices", r => r.Page("Notices", Body(r, r.Query("edit"), r.Query("preview"))));

        g.PostAsync("/notices/save", async r =>
        {
            var no = r.Field("no");
            var notices = SeasonPage.Rows(r, ChartNames.RakingPopup);
            var notice = notices.FirstOrDefault(n => n.GetValueOrDefault("No") == no);
            if (notice is null) return r.Page("Notices", Body(r, "", ""), 404, "No such notice.", true);
            if (!TableDate.TryParse(r.Field("start"), out var start) || !TableDate.TryParse(r.Field("end"), out var end))
                return r.Page("Notices", Body(r, no, ""), 422, "Dates are six numbers: year.month.day/hour:minute:second (KST).", true);
            // Equal dates are refused too: the end is exclusive, so such a window would never be
            // open.
            if (end <= start) return r.Page("Notices", Body(r, no, ""), 422, "The window must end after it starts.", true);

            // Browsers submit textarea line breaks as CRLF. They are reduced to LF first, so the
            // length limit counts each break as one character and the conversion to "<>" leaves no
            // stray carriage return.
            var texts = Languages.ToDictionary(l => l, l => r.Field(l).Replace("\r\n", "\n", StringComparison.Ordinal).Trim(), StringComparer.Ordinal);
            if (texts.Values.Any(t => t.Length > 2000))
                return r.Page("Notices", Body(r, no, ""), 422, "A notice text is at most 2000 characters.", true);

            var textKey = notice.GetValueOrDefault("TextKey", "");
            var textRows = SeasonPage.Rows(r, ChartNames.Text);
            // Stays null when the text chart has no row for this key; the save then adds one.
            // Notices that share a TextKey share this row, so an edit changes the text of them
            // all.
            var oldText = textRows.FirstOrDefault(t => t.GetValueOrDefault("key") == textKey);
            // Starts from a copy of the old row so that columns other than the key and the three
            // languages survive the edit.
            var newText = new Dictionary<string, string>(oldText ?? new Dictionary<string, string>(), StringComparer.Ordinal) { ["key"] = textKey };
            // The chart stores a line break as "<>", so "a\nb" is saved as "a<>b"; Text in Body
            // turns it back.
            foreach (var l in Languages) newText[l] = texts[l].Replace("\n", "<>", StringComparison.Ordinal);
            var newNotice = new Dictionary<string, string>(notice, StringComparer.Ordinal)
            {
                ["StartDate"] = TableDate.Format(start),
                ["EndDate"] = TableDate.Format(end),
            };
            var before = Describe(notice, oldText);
            try
            {
                // Publishes the text chart only if a language differs in its stored form, or the
                // row is missing, so a change of dates alone makes no new text version. A missing
                // column is null and counts as different even from an empty text.
                if (oldText is null || Languages.Any(l => oldText.GetValueOrDefault(l) != newText[l]))
                {
                    // Matching by reference replaces just the row found above and keeps the order
                    // of the rest. If oldText is null nothing matches, and the new row goes to the
                    // end.
                    var rows = textRows.Select(t => ReferenceEquals(t, oldText) ? newText : t).ToList();
                    if (oldText is null) rows.Add(newText);
                    await r.Core.Operations.PublishEditedAsync(ChartNames.Text, rows);
                }
                await r.Core.Operations.PublishEditedAsync(ChartNames.RakingPopup, notices.Select(n => ReferenceEquals(n, notice) ? newNotice : n).ToList());
            }
            catch (ChartException e)
            {
                return r.Page("Notices", Body(r, no, ""), 422, "Not published: " + e.Message, true);
            }
            // Reached only after publishing has succeeded, so a rejected edit leaves no audit
            // entry.
            r.Audit("edit notice", notice.GetValueOrDefault("key", ""), before, Describe(newNotice, newText));
            return r.Done("/console/notices?preview=" + Url(no), $"Notice {notice.GetValueOrDefault("key")} published.");
        });
    }

    static string Describe(IReadOnlyDictionary<string, string> notice, IReadOnlyDictionary<string, string>? text) =>
        $"{notice.GetValueOrDefault("StartDate")} – {notice.GetValueOrDefault("EndDate")}; " +
        string.Join("; ", Languages.Select(l => $"{l}: {text?.GetValueOrDefault(l) ?? ""}"));

    /// <summary>What the game does with a notice, read from its key as the start-up checks read it.</summary>
    public static string KindOf(string key) =>
        key.StartsWith("StorePopup_", StringComparison.Ordinal) ? "store (" + key["StorePopup_".Length..] + ")"
        : key.Contains("Private", StringComparison.Ordinal) ? "private prize"
        : key.Contains("Start", StringComparison.Ordinal) ? "event, week start"
        : key.Contains("Latter", StringComparison.Ordinal) ? "event, latter half"
        : key.Contains("Public", StringComparison.Ordinal) ? "public ranking"
        : "not shown by the game";

    /// <summary>The week digit a notice key ends with; store notices have none.</summary>
    static string WeekOf(string key) =>
        !key.StartsWith("StorePopup_", StringComparison.Ordinal) && key.Length > 0 && char.IsAsciiDigit(key[^1]) ? key[^1..] : "";

    static HtmlString Body(ConsoleRequest r, string edit, string preview)
    {
        // The UTC clock moved nine hours ahead, so it compares directly with the chart's dates:
        // 16:00 UTC on the 1st reads as 01:00 on the 2nd.
        var shiftedNow = r.Core.Time.GetUtcNow().UtcDateTime + Kst;
        var notices = SeasonPage.Rows(r, ChartNames.RakingPopup);
        // Grouping first keeps the first row of a repeated key; ToDictionary alone would throw on
        // the duplicate.
        var texts = SeasonPage.Rows(r, ChartNames.Text)
            .GroupBy(t => t.GetValueOrDefault("key", ""), StringComparer.Ordinal).ToDictionary(t => t.Key, t => t.First(), StringComparer.Ordinal);
        string Text(IReadOnlyDictionary<string, string> n, string l) =>
            texts.TryGetValue(n.GetValueOrDefault("TextKey", ""), out var t) ? t.GetValueOrDefault(l, "").Replace("<>", "\n", StringComparison.Ordinal) : "";

        var table = ConsolePages.Table(["no", "key", "kind", "week", "start (KST)", "end (KST)", "", "kr", "en", "cn", ""], notices.Select(n =>
        {
            // KindOf takes the first test that matches, so a key containing both "Private" and
            // "Start" counts as a private prize.
            var key = n.GetValueOrDefault("key", "");
            // A date that is missing or cannot be parsed makes the notice not open. With a window
            // from 10:00 to 12:00 it is open at 10:00 and closed at 12:00.
            var open = TableDate.TryParse(n.GetValueOrDefault("StartDate", ""), out var s) && TableDate.TryParse(n.GetValueOrDefault("EndDate", ""), out var e)
                && s <= shiftedNow && shiftedNow < e;
            var no = n.GetValueOrDefault("No", "");
            return new[]
            {
                ConsolePages.Cell(no), ConsolePages.Cell(key), ConsolePages.Cell(KindOf(key)), ConsolePages.Cell(WeekOf(key)),
                ConsolePages.Cell(n.GetValueOrDefault("StartDate", "")), ConsolePages.Cell(n.GetValueOrDefault("EndDate", "")),
                open ? H($"""<span class="tag open">open now</span>""") : HtmlString.Empty,
                ConsolePages.Cell(Text(n, "kr")), ConsolePages.Cell(Text(n, "en")), ConsolePages.Cell(Text(n, "cn")),
                H($"""<a href="/console/notices?edit={Url(no)}">edit</a> · <a href="/console/notices?preview={Url(no)}">preview</a>"""),
            };
        }));

        var part = HtmlString.Empty;
        if (notices.FirstOrDefault(n => n.GetValueOrDefault("No") == preview) is { } p)
        {
            var key = p.GetValueOrDefault("key", "");
            // A key ending in "3" gives "WEEK3"; store keys, and others without a final digit,
            // give "STORE".
            var title = WeekOf(key) is { Length: > 0 } week ? "WEEK" + week : "STORE";
            // The chart's codes kr and cn are mapped to the language tags ko and zh, which
            // browsers use to choose fonts.
            part = H($"""
                <h2>Preview of {key}</h2><p class="muted">{KindOf(key)}, shown {p.GetValueOrDefault("StartDate")} – {p.GetValueOrDefault("EndDate")} KST</p>
                {Join(Languages.Select(l => H($"""<div class="preview" lang="{(l == "kr" ? "ko" : l == "cn" ? "zh" : "en")}"><div class="title">{title}</div><p>{Text(p, l)}</p><div class="muted">{l}</div></div>""")))}
                """);
        }
        // Runs after the preview and overwrites it, so edit wins when the query names both. The
        // fields are filled from the saved charts, also when the form comes back with an error.
        if (notices.FirstOrDefault(n => n.GetValueOrDefault("No") == edit) is { } n)
        {
            part = H($"""
                <h2>Edit {n.GetValueOrDefault("key")}</h2>
                <div class="card">{r.PostForm("/console/notices/save", H($"""
                    <input type="hidden" name="no" value="{n.GetValueOrDefault("No")}">
                    <label>Start (KST, yyyy.MM.dd/HH:mm:ss) <input name="start" value="{n.GetValueOrDefault("StartDate")}" required></label>
                    <label>End (KST) <input name="end" value="{n.GetValueOrDefault("EndDate")}" required></label>
                    {Join(Languages.Select(l => H($"""<label>Text ({l}) <textarea name="{l}" rows="3">{Text(n, l)}</textarea></label>""")))}
                    <button type="submit">Publish the notice</button>
                    """), "stack")}</div>
                """);
        }
        return H($"""
            <p>Shifted now (KST): <b>{shiftedNow:yyyy.MM.dd/HH:mm:ss}</b>. A notice is open from its start up to, not including, its end.</p>
            {part}<h2>All notices</h2>{table}
            """);
    }
}
