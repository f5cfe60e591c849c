using System.Globalization;
using Microsoft.Extensions.Logging;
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

    public bool SetSuspended(string loginId, bool suspended) => store.SetSuspended(loginId, suspended);

    /// <summary>Validates and publishes a table as the chart's new selected file.</summary>
    /// <exception cref="ChartException">the table is refused; the selected file stays</exception>
    public long PublishChart(string chartName, string tableText) =>
        PublishRows(chartName, TableText.Read(tableText));

    long PublishRows(string chartName, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        ChartValidator.Validate(chartName, rows);
        return store.PublishChart(chartName, ChartRows.ToJson(rows), time.GetUtcNow());
    }

    /// <summary>
    /// Re-dates the selected ranking weeks and notices so the first week begins at 00:00 (KST) of
    /// <paramref name="firstDay"/>, republishes both and opens the five rankings of the new season.
    /// </summary>
    public IReadOnlyList<RankingDef> StartSeason(DateOnly firstDay, bool byOperator = true)
    {
        var start = firstDay.ToDateTime(TimeOnly.MinValue);
        var ranking = SelectedRows(ChartSchemas.Ranking);
        var notices = SelectedRows(ChartSchemas.Notices);
        if (ranking is not null)
        {
            var delta = SeasonShift(ranking, start);
            PublishRows(ChartSchemas.Ranking, Shift(ranking, delta));
            if (notices is not null) PublishRows(ChartSchemas.Notices, Shift(notices, delta));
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
    /// Publishes every authored table that has no chart yet, the ranking weeks and notices dated to the season
    /// (the current week's Monday unless the operator set one), and opens the rankings when none are open.
    /// </summary>
    public void Bootstrap(string tablesFolder)
    {
        var published = store.ListCharts().Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        var seasonText = store.GetState(AppStateKeys.SeasonStart);
        var season = seasonText is not null
            ? DateOnly.ParseExact(seasonText, "yyyy-MM-dd", CultureInfo.InvariantCulture)
            : CurrentMonday();
        var authored = Directory.Exists(tablesFolder)
            ? Directory.GetFiles(tablesFolder, "KFF_Table_*.csv").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : [];
        List<IReadOnlyDictionary<string, string>>? rankingRows = null;
        foreach (var file in authored)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (published.Contains(name) || !ChartSchemas.All.ContainsKey(name)) continue;
            var rows = TableText.Read(File.ReadAllText(file)).Cast<IReadOnlyDictionary<string, string>>().ToList();
            if (name == ChartSchemas.Ranking) rankingRows = rows;
            try
            {
                if (name is ChartSchemas.Ranking or ChartSchemas.Notices)
                {
                    var source = name == ChartSchemas.Ranking ? rows : rankingRows ?? AuthoredRanking(authored);
                    if (source is not null && source.Count > 0)
                    {
                        ChartValidator.Validate(ChartSchemas.Ranking, source);
                        rows = Shift(rows, SeasonShift(source, season.ToDateTime(TimeOnly.MinValue)));
                    }
                }
                var id = PublishRows(name, rows);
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

    static List<IReadOnlyDictionary<string, string>>? AuthoredRanking(IEnumerable<string> files)
    {
        var file = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == ChartSchemas.Ranking);
        return file is null ? null : TableText.Read(File.ReadAllText(file)).Cast<IReadOnlyDictionary<string, string>>().ToList();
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
        var earliest = rankingRows.Select(r => ChartValidator.TryParseDate(r["StartDate"], out var d) ? d : DateTime.MaxValue).Min();
        return firstWeekStart - earliest;
    }

    static List<IReadOnlyDictionary<string, string>> Shift(IEnumerable<IReadOnlyDictionary<string, string>> rows, TimeSpan delta)
    {
        var shifted = new List<IReadOnlyDictionary<string, string>>();
        foreach (var row in rows)
        {
            var copy = new Dictionary<string, string>(row, StringComparer.Ordinal);
            foreach (var column in new[] { "StartDate", "EndDate" })
                if (copy.TryGetValue(column, out var text) && ChartValidator.TryParseDate(text, out var d))
                    copy[column] = ChartValidator.FormatDate(d + delta);
            shifted.Add(copy);
        }
        return shifted;
    }
}
