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

    /// <summary>2 puts the server in maintenance: player writes and sign-ins are refused, the notice stays readable.</summary>
    public async Task SetServerStatusAsync(int status)
    {
        await store.SetStateAsync(new Dictionary<string, string> { [AppStateKeys.ServerStatus] = status.ToString(CultureInfo.InvariantCulture) });
        _maintenance = (status == 2, Environment.TickCount64);
    }

    public Task SetNoticeAsync(bool isUse, string contents) =>
        store.SetStateAsync(new Dictionary<string, string>
        {
            [AppStateKeys.NoticeIsUse] = isUse ? "true" : "false",
            [AppStateKeys.NoticeContents] = contents,
        });

    /// <exception cref="ArgumentException">a type other than "1" (optional) or "2" (required)</exception>
    public Task SetVersionAsync(string version, string type)
    {
        if (type is not ("1" or "2")) throw new ArgumentException("the update type is \"1\" (optional) or \"2\" (required)");
        if (version.Length is 0 or > 64) throw new ArgumentException("the version is 1 to 64 characters");
        return store.SetStateAsync(new Dictionary<string, string> { [AppStateKeys.Version] = version, [AppStateKeys.VersionType] = type });
    }

    // Read on every player write: kept for a second, and set at once when this process changes it.
    (bool Value, long At) _maintenance = (false, long.MinValue);

    public bool InMaintenance
    {
        get
        {
            var m = _maintenance;
            if (Environment.TickCount64 - m.At < 1000) return m.Value;
            var value = store.GetState(AppStateKeys.ServerStatus) == "2";
            _maintenance = (value, Environment.TickCount64);
            return value;
        }
    }

    public Task<bool> SetSuspendedAsync(string loginId, bool suspended) => store.SetSuspendedAsync(loginId, suspended, time.GetUtcNow());

    /// <summary>Validates and publishes a table as the chart's new selected file.</summary>
    /// <exception cref="ChartException">the table is refused; the selected file stays</exception>
    public async Task<long> PublishChartAsync(string table, string tableText)
    {
        var chart = ChartCheck.Name(table);
        var id = await PublishRowsAsync(chart, ChartCheck.ReadTable(chart, tableText));
        // From now on the operator's version stands, even when a later build brings other authored rows.
        await store.SetStateAsync(new Dictionary<string, string> { [AppStateKeys.AuthoredPrefix + chart] = OperatorMark });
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
    public async Task<IReadOnlyDictionary<string, string>> PublishNoticeWindowAsync(string key, DateTime start, DateTime end, string? textKey)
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
        // As with a published table, the operator's notices outlive a build's authored ones.
        await PublishEditedAsync(ChartNames.RakingPopup, rows);
        logger.LogInformation("Notice {Key} published for {Start} to {End} (KST)", key, row["StartDate"], row["EndDate"]);
        return row;
    }

    /// <summary>Publishes an earlier file of a chart again as its new selected file, so every game fetches it.</summary>
    /// <exception cref="ArgumentException">the file is not one of the chart's</exception>
    /// <exception cref="ChartException">the earlier rows no longer pass today's checks; nothing changes</exception>
    public Task<long> RollBackAsync(string chart, long fileId, string? fileChart)
    {
        var json = fileChart == chart ? store.ReadChartFile(fileId) : null;
        if (json is null) throw new ArgumentException($"file {fileId} is not a version of {chart}");
        return PublishEditedAsync(chart, ChartRows.FromJson(json));
    }

    /// <summary>Validates and publishes rows edited by the operator as the chart's new selected file.</summary>
    /// <exception cref="ChartException">the rows are refused; the selected file stays</exception>
    public async Task<long> PublishEditedAsync(string chart, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        var id = await PublishRowsAsync(chart, rows);
        await store.SetStateAsync(new Dictionary<string, string> { [AppStateKeys.AuthoredPrefix + chart] = OperatorMark });
        return id;
    }

    async Task<long> PublishRowsAsync(string chart, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        var id = await store.PublishChartAsync(chart, CheckedJson(chart, rows), time.GetUtcNow());
        rankings.Rules.Invalidate();
        return id;
    }

    static string CheckedJson(string chart, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        ChartCheck.CheckRows(chart, rows);
        return ChartRows.ToJson(rows);
    }

    /// <summary>Season days the game's dates can carry with room for four weeks after them.</summary>
    static readonly DateOnly FirstSeasonDay = new(2000, 1, 1), LastSeasonDay = new(2100, 12, 31);

    /// <summary>
    /// Re-dates the selected ranking weeks and notices so the first week begins at 00:00 (KST) of
    /// <paramref name="firstDay"/>, republishes both and opens the five rankings of the new season.
    /// </summary>
    /// <exception cref="ArgumentException">a day outside 2000-01-01 .. 2100-12-31</exception>
    public async Task<IReadOnlyList<RankingDef>> StartSeasonAsync(DateOnly firstDay, bool byOperator = true)
    {
        if (firstDay < FirstSeasonDay || firstDay > LastSeasonDay)
            throw new ArgumentException($"a season starts between {FirstSeasonDay:yyyy-MM-dd} and {LastSeasonDay:yyyy-MM-dd}");
        var start = firstDay.ToDateTime(TimeOnly.MinValue);
        var ranking = SelectedRows(ChartNames.Ranking);
        var notices = SelectedRows(ChartNames.RakingPopup);
        var charts = new List<(string, string)>();
        if (ranking is not null)
        {
            var delta = SeasonShift(ranking, start);
            charts.Add((ChartNames.Ranking, CheckedJson(ChartNames.Ranking, Shift(ranking, delta))));
            if (notices is not null) charts.Add((ChartNames.RakingPopup, CheckedJson(ChartNames.RakingPopup, Shift(notices, delta))));
        }
        var state = new Dictionary<string, string>
        {
            [AppStateKeys.SeasonStart] = firstDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            [AppStateKeys.SeasonSetByOperator] = byOperator ? "true" : "false",
        };
        // Charts, state and rankings in one transaction: a crash leaves either the old season or the new one.
        var defs = await rankings.StartSeasonAsync(firstDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), charts, state, time.GetUtcNow());
        rankings.Rules.Invalidate();
        logger.LogInformation("Season starting {Day} opened", firstDay);
        return defs;
    }

    /// <summary>The Monday of the current week on the KST wall clock the game reads dates in.</summary>
    public DateOnly CurrentMonday()
    {
        var kst = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime + Kst);
        return kst.AddDays(-(((int)kst.DayOfWeek + 6) % 7));
    }

    public async Task<IReadOnlyList<TopEntry>> TopAsync(int rankingNumber, int count = 10)
    {
        var def = store.ListRankings(activeOnly: true).FirstOrDefault(r => r.Number == rankingNumber)
                  ?? throw new ArgumentException($"no active ranking {rankingNumber}");
        return (await (await rankings.IndexOfAsync(def)!).PageAsync(0, count))
            .Select(e => new TopEntry(e.Rank, e.GamerInDate, store.FindAccountByGamer(e.GamerInDate)?.LoginId ?? "", e.Score, e.RankInfo))
            .ToList();
    }

    /// <summary>
    /// Publishes every authored table that has no chart yet or whose authored text changed since it was last
    /// published from it (unless the operator has published that chart), the ranking weeks and notices dated to the
    /// season (the current week's Monday unless one is stored), and opens the rankings when none are open.
    /// <paramref name="authored"/> maps chart names to table texts.
    /// </summary>
    public async Task BootstrapAsync(IReadOnlyDictionary<string, string> authored)
    {
        // Nodes starting together do this one at a time, so a table is published and the first season opened once.
        await using var turn = await store.HoldStartLockAsync();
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
                var id = await PublishRowsAsync(name, rows);
                await store.SetStateAsync(new Dictionary<string, string> { [AppStateKeys.AuthoredPrefix + name] = hash });
                logger.LogInformation("Published {Chart} as file {FileId}", name, id);
            }
            catch (ChartException e)
            {
                logger.LogError("Authored table refused: {Reason}", e.Message);
            }
        }
        if (seasonText is null)
            await store.SetStateAsync(new Dictionary<string, string>
            {
                [AppStateKeys.SeasonStart] = season.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                [AppStateKeys.SeasonSetByOperator] = "false",
            });
        if (store.ListRankings(activeOnly: true).Count == 0)
            await rankings.StartSeasonAsync(season.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), [], new Dictionary<string, string>(), time.GetUtcNow());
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
