using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using QuilloFarm.Game.Data;
using QuilloFarm.Server.Charts;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Operator;

/// <summary>What an operator can do; shared by the admin endpoints and the command line.</summary>
public sealed class Operations(IGameStore store, RankingService rankings, TimeProvider time, ILogger logger)
{
    static readonly TimeSpan Kst = TimeSpan.FromHours(9);

    public void SetServerStatus(int status) =>
        store.SetState(new Dictionary<string, string> { [AppStateKeys.ServerStatus] = status.ToString(CultureInfo.InvariantCulture) });

    public void SetNotice(bool isUse, string contents) =>
        store.SetState(new Dictionary<string, string>
        {
            [AppStateKeys.NoticeIsUse] = isUse ? "true" : "false",
            [AppStateKeys.NoticeContents] = contents,
        });

    /// <exception cref="ArgumentException">a type other than "1" (optional) or "2" (required)</exception>
    public void SetVersion(string version, string type)
    {
        if (type is not ("1" or "2")) throw new ArgumentException("the update type is \"1\" (optional) or \"2\" (required)");
        if (version.Length is 0 or > 64) throw new ArgumentException("the version is 1 to 64 characters");
        store.SetState(new Dictionary<string, string> { [AppStateKeys.Version] = version, [AppStateKeys.VersionType] = type });
    }

    public bool SetSuspended(string loginId, bool suspended) => store.SetSuspended(loginId, suspended, time.GetUtcNow());

    /// <summary>Validates and publishes a table as the chart's new selected file.</summary>
    /// <exception cref="ChartException">the table is refused; the selected file stays</exception>
    public long PublishChart(string table, string tableText)
    {
        var chart = ChartCheck.Name(table);
        var id = PublishRows(chart, ChartCheck.ReadTable(chart, tableText));
        // From now on the operator's version stands, even when a later build brings other authored rows.
        store.SetState(new Dictionary<string, string> { [AppStateKeys.AuthoredPrefix + chart] = OperatorMark });
        return id;
    }

    const string OperatorMark = "operator";

    // The notice kinds the game looks for: a weekly kind ends in its week's digit, a store notice names its store.
    static readonly System.Text.RegularExpressions.Regex NoticeKey =
        new(@"^([A-Za-z_]*(Private|Start|Latter|Public)[A-Za-z_]*[1-9]|StorePopup_[A-Z]{0,8})$");

    /// <summary>
    /// Sets the window of notice <paramref name="key"/> (KST wall-clock times, end exclusive) in the selected notice
    /// chart and republishes it; a key the chart lacks is added, and then needs its text key.
    /// </summary>
    /// <exception cref="ArgumentException">a key of no notice kind, an empty window, or a new notice without a text key</exception>
    public IReadOnlyDictionary<string, string> PublishNoticeWindow(string key, DateTime start, DateTime end, string? textKey)
    {
        if (!NoticeKey.IsMatch(key))
            throw new ArgumentException($"\"{key}\" is no notice kind: the key holds Private, Start, Latter or Public and ends in the week's digit, or is StorePopup_ and a store code");
        if (end <= start) throw new ArgumentException("the notice's end must come after its start");
        if (textKey is { Length: 0 or > 64 }) throw new ArgumentException("the text key is 1 to 64 characters");
        var rows = SelectedRows(ChartNames.RakingPopup) ?? [];
        var index = rows.FindIndex(r => r.TryGetValue("key", out var k) && k == key);
        Dictionary<string, string> row;
        if (index >= 0) row = new Dictionary<string, string>(rows[index], StringComparer.Ordinal);
        else
        {
            if (textKey is null) throw new ArgumentException($"no notice \"{key}\" yet: give its text key");
            var next = rows.Select(r => int.TryParse(r.GetValueOrDefault("No"), CultureInfo.InvariantCulture, out var n) ? n : 0).DefaultIfEmpty(0).Max() + 1;
            var number = next.ToString(CultureInfo.InvariantCulture);
            row = new Dictionary<string, string>(StringComparer.Ordinal) { ["No"] = number, ["key"] = key, ["Order"] = number };
            rows.Add(row);
            index = rows.Count - 1;
        }
        if (textKey is not null) row["TextKey"] = textKey;
        row["StartDate"] = TableDate.Format(start);
        row["EndDate"] = TableDate.Format(end);
        rows[index] = row;
        PublishRows(ChartNames.RakingPopup, rows);
        // As with a published table, the operator's notices outlive a build's authored ones.
        store.SetState(new Dictionary<string, string> { [AppStateKeys.AuthoredPrefix + ChartNames.RakingPopup] = OperatorMark });
        logger.LogInformation("Notice {Key} published for {Start} to {End} (KST)", key, row["StartDate"], row["EndDate"]);
        return row;
    }

    long PublishRows(string chart, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        ChartCheck.CheckRows(chart, rows);
        return store.PublishChart(chart, ChartRows.ToJson(rows), time.GetUtcNow());
    }

    /// <summary>
    /// Re-dates the selected ranking weeks and notices so the first week begins at 00:00 (KST) of
    /// <paramref name="firstDay"/>, republishes both and opens the five rankings of the new season.
    /// </summary>
    public IReadOnlyList<RankingDef> StartSeason(DateOnly firstDay, bool byOperator = true)
    {
        var start = firstDay.ToDateTime(TimeOnly.MinValue);
        var ranking = SelectedRows(ChartNames.Ranking);
        var notices = SelectedRows(ChartNames.RakingPopup);
        if (ranking is not null)
        {
            var delta = SeasonShift(ranking, start);
            PublishRows(ChartNames.Ranking, Shift(ranking, delta));
            if (notices is not null) PublishRows(ChartNames.RakingPopup, Shift(notices, delta));
        }
        store.SetState(new Dictionary<string, string>
        {
            [AppStateKeys.SeasonStart] = firstDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            [AppStateKeys.SeasonSetByOperator] = byOperator ? "true" : "false",
        });
        var defs = rankings.StartSeason(firstDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        logger.LogInformation("Season starting {Day} opened", firstDay);
        return defs;
    }

    /// <summary>The Monday of the current week on the KST wall clock the game reads dates in.</summary>
    public DateOnly CurrentMonday()
    {
        var kst = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime + Kst);
        return kst.AddDays(-(((int)kst.DayOfWeek + 6) % 7));
    }

    public IReadOnlyList<TopEntry> Top(int rankingNumber, int count = 10)
    {
        var def = store.ListRankings(activeOnly: true).FirstOrDefault(r => r.Number == rankingNumber)
                  ?? throw new ArgumentException($"no active ranking {rankingNumber}");
        return rankings.IndexOf(def.Uuid).Page(0, count)
            .Select(e => new TopEntry(e.Rank, e.GamerInDate, store.FindAccountByGamer(e.GamerInDate)?.LoginId ?? "", e.Score, e.RankInfo))
            .ToList();
    }

    /// <summary>
    /// Publishes every authored table that has no chart yet or whose authored text changed since it was last
    /// published from it (unless the operator has published that chart), the ranking weeks and notices dated to the
    /// season (the current week's Monday unless one is stored), and opens the rankings when none are open.
    /// <paramref name="authored"/> maps chart names to table texts.
    /// </summary>
    public void Bootstrap(IReadOnlyDictionary<string, string> authored)
    {
        var published = store.ListCharts().Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        var seasonText = store.GetState(AppStateKeys.SeasonStart);
        var season = seasonText is not null
            ? DateOnly.ParseExact(seasonText, "yyyy-MM-dd", CultureInfo.InvariantCulture)
            : CurrentMonday();
        foreach (var (name, text) in authored.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
            var last = store.GetState(AppStateKeys.AuthoredPrefix + name);
            if (published.Contains(name) && (last == hash || last == OperatorMark || last is null)) continue;
            try
            {
                IReadOnlyList<IReadOnlyDictionary<string, string>> rows = ChartCheck.ReadTable(name, text);
                if (name is ChartNames.Ranking or ChartNames.RakingPopup && authored.TryGetValue(ChartNames.Ranking, out var weeksText))
                {
                    var weeks = ChartCheck.ReadTable(ChartNames.Ranking, weeksText);
                    rows = Shift(rows, SeasonShift(weeks, season.ToDateTime(TimeOnly.MinValue)));
                }
                var id = PublishRows(name, rows);
                store.SetState(new Dictionary<string, string> { [AppStateKeys.AuthoredPrefix + name] = hash });
                logger.LogInformation("Published {Chart} as file {FileId}", name, id);
            }
            catch (ChartException e)
            {
                logger.LogError("Authored table refused: {Reason}", e.Message);
            }
        }
        if (seasonText is null)
            store.SetState(new Dictionary<string, string>
            {
                [AppStateKeys.SeasonStart] = season.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                [AppStateKeys.SeasonSetByOperator] = "false",
            });
        if (store.ListRankings(activeOnly: true).Count == 0)
            rankings.StartSeason(season.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    /// <summary>The authored tables: the "KFF_Table_*.csv" files of a folder, or those built into the game.</summary>
    public static Dictionary<string, string> AuthoredTables(string? folder)
    {
        if (!string.IsNullOrEmpty(folder))
            return Directory.GetFiles(folder, ChartNames.Prefix + "*.csv")
                .ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => File.ReadAllText(f), StringComparer.Ordinal);
        return CsvReader.ResourceTables().ToDictionary(t => t, CsvReader.ResourceText, StringComparer.Ordinal);
    }

    List<IReadOnlyDictionary<string, string>>? SelectedRows(string chartName)
    {
        var chart = store.ListCharts().FirstOrDefault(c => c.Name == chartName);
        var json = chart is null ? null : store.ReadChartFile(chart.SelectedFileId);
        return json is null ? null : ChartRows.FromJson(json);
    }

    static TimeSpan SeasonShift(IReadOnlyList<IReadOnlyDictionary<string, string>> rankingRows, DateTime firstWeekStart)
    {
        if (rankingRows.Count == 0) return TimeSpan.Zero;
        var earliest = rankingRows.Select(r => TableDate.TryParse(r["StartDate"], out var d) ? d : DateTime.MaxValue).Min();
        return firstWeekStart - earliest;
    }

    static List<IReadOnlyDictionary<string, string>> Shift(IEnumerable<IReadOnlyDictionary<string, string>> rows, TimeSpan delta)
    {
        var shifted = new List<IReadOnlyDictionary<string, string>>();
        foreach (var row in rows)
        {
            var copy = new Dictionary<string, string>(row, StringComparer.Ordinal);
            foreach (var column in new[] { "StartDate", "EndDate" })
                if (copy.TryGetValue(column, out var text) && TableDate.TryParse(text, out var d))
                    copy[column] = TableDate.Format(d + delta);
            shifted.Add(copy);
        }
        return shifted;
    }
}
