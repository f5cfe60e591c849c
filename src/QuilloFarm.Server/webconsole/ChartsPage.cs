/*
 * Lists the charts, shows one chart's versions with a preview of its selected file, and takes
 * uploads and roll-backs. An upload passes its checks in a fixed order, chart name, then text,
 * then validator, before anything is published, and a refusal redraws a page with status 422. A
 * publish or roll-back that succeeds writes an audit entry and ends at the chart's own page. The
 * handlers share no state: which file is selected is read from the store on each request.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using QuilloFarm.Game.Data;
using QuilloFarm.Server.Charts;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>The charts with their versions; a table upload checked by the game's own validator, publish and roll back.</summary>
public static class ChartsPage
{
    const int PreviewRows = 50;

    public static void Map(ConsoleRoutes g)
    {
        g.Get("/charts", r => r.Page("Charts", List(r) + UploadForm(r, "")));

        g.Get("/charts/{name}", r =>
        {
            var name = r.Route("name");
            // The name comes from the address, so it is looked up among the known charts before
            // Versions uses it.
            return ChartNames.All.Contains(name) ? r.Page(name, Versions(r, name)) : r.Page("Charts", List(r), 404, $"There is no chart {name}.", true);
        });

        g.PostAsync("/charts/upload", async r =>
        {
            var ctx = r.Http;
            var chart = r.Field("chart");
            if (!ChartNames.All.Contains(chart)) return r.Page("Charts", List(r) + UploadForm(r, ""), 422, "Choose one of the charts.", true);
            var file = r.Form.Files.GetFile("file");
            string text;
            // A chosen file with content wins over the pasted text; with no file, or one of zero
            // length, the text field is used.
            if (file is { Length: > 0 })
            {
                // UTF-8 is only the default: a byte order mark at the start decides the encoding
                // and is left out of the text.
                using var reader = new StreamReader(file.OpenReadStream(), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                text = await reader.ReadToEndAsync(ctx.RequestAborted);
            }
            else text = r.Field("text");
            if (text.Trim().Length == 0) return r.Page("Charts", List(r) + UploadForm(r, chart), 422, "Choose a CSV file or paste the table.", true);

            // Runs for both buttons, so publishing cannot skip the check.
            var faults = ChartValidator.Validate(chart, text);
            // The form gets back the text field, not the content of an uploaded file, so after a
            // fault a file has to be chosen again while pasted text is still there.
            if (faults.Count > 0)
                return r.Page("Charts", Faults(chart, faults) + List(r) + UploadForm(r, chart, r.Field("text")), 422,
                    $"{chart} was not published: {faults.Count} fault{(faults.Count == 1 ? "" : "s")} in the table.", true);
            var rows = CsvReader.Parse(text).Count;
            // Only the exact value "publish" goes on; a missing or different value counts as a
            // check and changes nothing.
            if (r.Field("do") != "publish")
                return r.Page("Charts", List(r) + UploadForm(r, chart, r.Field("text")), 200, $"{chart}: no faults in {rows} rows. Nothing was published yet.");

            // Has to be read before publishing, which selects another file. It is null for a chart
            // with no selected file, and the audit entry's old value is then empty.
            var before = r.Core.Store.ListCharts().FirstOrDefault(c => c.Name == chart)?.SelectedFileId;
            long id;
            try
            {
                id = await r.Core.Operations.PublishChartAsync(chart, text);
            }
            catch (ChartException e)
            {
                return r.Page("Charts", List(r) + UploadForm(r, chart), 422, $"{chart} was not published: {e.Message}", true);
            }
            // Reached only when publishing did not throw, so a refused table leaves no audit
            // entry.
            r.Audit("publish chart", chart, before is null ? "" : $"file {before}", $"file {id} ({rows} rows)");
            return r.Done("/console/charts/" + Url(chart), $"{chart} published as file {id} ({rows} rows).");
        });

        g.PostAsync("/charts/rollback", async r =>
        {
            var chart = r.Field("chart");
            // NumberStyles.None takes digits alone: "12" passes, while "-12", " 12" and "1,2" are
            // refused like an unknown chart.
            if (!ChartNames.All.Contains(chart) || !long.TryParse(r.Field("fileId"), NumberStyles.None, CultureInfo.InvariantCulture, out var fileId))
                return r.Page("Charts", List(r), 422, "No such chart version.", true);
            var before = r.Core.Store.ListCharts().FirstOrDefault(c => c.Name == chart)?.SelectedFileId;
            try
            {
                // The file's chart is looked up in the store, not taken from the form. The old
                // rows get a new file id: rolling back to file 3 may publish them as file 7, and
                // the audit entry names both.
                var id = await r.Core.Operations.RollBackAsync(chart, fileId, r.Services.Store.ChartOfFile(fileId));
                r.Audit("roll back chart", chart, before is null ? "" : $"file {before}", $"file {id} (the rows of file {fileId})");
                return r.Done("/console/charts/" + Url(chart), $"{chart}: the rows of file {fileId} are published again as file {id}.");
            }
            catch (Exception e) when (e is ArgumentException or ChartException)
            {
                return r.Page(chart, Versions(r, chart), 422, e.Message, true);
            }
        });
    }

    static HtmlString List(ConsoleRequest r)
    {
        // ToDictionary throws on a repeated key, so the store must list each chart name once.
        var selected = r.Core.Store.ListCharts().ToDictionary(c => c.Name, c => c.SelectedFileId, StringComparer.Ordinal);
        var rows = ChartNames.All.Order(StringComparer.Ordinal).Select(name =>
        {
            var versions = r.Services.Store.ChartVersions(name);
            // Null when the chart has no selected file or that file is not among its versions; the
            // row then shows 0 rows and no publishing time.
            var current = versions.FirstOrDefault(v => selected.TryGetValue(name, out var id) && v.FileId == id);
            return new[]
            {
                H($"""<a href="/console/charts/{Url(name)}">{name}</a>"""),
                selected.TryGetValue(name, out var file) ? Cell(file) : H($"""<span class="tag bad">not published</span>"""),
                Cell(current?.RowCount ?? 0),
                Cell(versions.Count),
                current is null ? HtmlString.Empty : ConsolePages.Time(current.PublishedAt),
            };
        });
        return ConsolePages.Table(["chart", "selected file", "rows", "versions", "published"], rows);
    }

    static HtmlString Cell<T>(T v) => ConsolePages.Cell(v);

    /// <param name="pasted">the table's text as last pasted, kept when it was refused</param>
    static HtmlString UploadForm(ConsoleRequest r, string chart, string pasted = "")
    {
        // With an empty chart no option matches, so the blank "choose…" entry stays selected and
        // the required attribute makes the browser ask for a choice.
        var options = Join(ChartNames.All.Order(StringComparer.Ordinal).Select(n => H($"""<option value="{n}"{(n == chart ? " selected" : "")}>{n}</option>""")));
        return H($"""
            <h2>Upload a table</h2><p class="muted">A CSV exported from the authoring sheet (UTF-8, header line first). It is checked by the game's own
            readers; a table with any fault is never published.</p>
            <div class="card">{r.PostForm("/console/charts/upload", H($"""
                <label>Chart <select name="chart" required><option value="">choose…</option>{options}</select></label>
                <label>CSV file <input type="file" name="file" accept=".csv,text/csv"></label>
                <label>or the table's text <textarea name="text" rows="4">{pasted}</textarea></label>
                <span><button type="submit" name="do" value="check" class="quiet">Check only</button>
                <button type="submit" name="do" value="publish">Check and publish</button></span>
                """), "stack", "multipart/form-data")}</div>
            """);
    }

    /// <summary>
    /// A fault whose row is 0 or less belongs to no single row and is shown as "whole table".
    /// </summary>
    static HtmlString Faults(string chart, IReadOnlyList<ChartDataException> faults) => H($"""
        <h2>Faults in {chart}</h2>
        {ConsolePages.Table(["row (line)", "column", "problem"],
            faults.Select(f => new[] { f.Row > 0 ? Cell(f.Row) : H($"whole table"), Cell(f.Column ?? ""), Cell(f.Problem) }), "faults")}
        """);

    static HtmlString Versions(ConsoleRequest r, string chart)
    {
        var selected = r.Core.Store.ListCharts().FirstOrDefault(c => c.Name == chart)?.SelectedFileId;
        var versions = r.Services.Store.ChartVersions(chart);
        // The selected version gets a tag; the others get a small form that posts their file id to
        // the roll-back route.
        var table = ConsolePages.Table(["file", "published", "rows", ""], versions.Select(v => new[]
        {
            Cell(v.FileId), ConsolePages.Time(v.PublishedAt), Cell(v.RowCount),
            v.FileId == selected
                ? H($"""<span class="tag open">selected</span>""")
                : r.PostForm("/console/charts/rollback", H($"""
                    <input type="hidden" name="chart" value="{chart}"><input type="hidden" name="fileId" value="{v.FileId}">
                    <button type="submit" class="quiet">Roll back to this version</button>
                    """), "inline"),
        }));
        // Stays empty when no file is selected or the store returns no rows text for it.
        var preview = HtmlString.Empty;
        if (selected is { } id && r.Core.Store.ReadChartFile(id) is { } json)
        {
            var rows = ChartRows.FromJson(json);
            // Columns are gathered from all rows, not just those previewed: rows with keys a, b
            // and a, c give a, b, c, and a key that a row lacks becomes a blank cell.
            var columns = rows.SelectMany(x => x.Keys).Distinct(StringComparer.Ordinal).ToList();
            // A file of 30 rows reads "first 30 of 30", one of 200 "first 50 of 200".
            preview = H($"""
                <h2>Selected file {id}: first {Math.Min(PreviewRows, rows.Count)} of {rows.Count} rows</h2>
                {ConsolePages.Table(columns, rows.Take(PreviewRows).Select(row => columns.Select(c => Cell(row.TryGetValue(c, out var t) ? t : ""))))}
                """);
        }
        return H($"""<p><a href="/console/charts">← all charts</a></p><h2>Versions</h2>{table}{preview}{UploadForm(r, chart)}""");
    }
}
