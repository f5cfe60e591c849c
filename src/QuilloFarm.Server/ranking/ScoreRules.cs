using System.Globalization;
using QuilloFarm.Game.Data;
using QuilloFarm.Server.Charts;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

public enum ScoreVerdict
{
    Accepted,
    NotOpenYet,
    Closed,
    TooHigh,
}

/// <summary>When a ranking takes scores: from its week's start to its end (none for the last ranking of a season).</summary>
public sealed record RankingWindow(DateTimeOffset Opens, DateTimeOffset? Closes);

/// <summary>
/// What a submitted score may be. Coins come only from drops, so a score can rise at most by the largest drop the
/// published tables hold, times how fast a player can act, over the time since the last accepted score (or since the
/// ranking opened), times the operator's slack. A ranking takes nothing before it opens or, after a short grace for
/// submissions still in flight, once it has closed. A lower score is not refused: the entry keeps its best.
/// </summary>
public sealed class ScoreRules(IGameStore store, double slack, TimeSpan closeGrace)
{
    /// <summary>Actions (harvests, sales, pick-ups) a player can finish per second; generous, the game's are slower.</summary>
    const double ActionsPerSecond = 2;

    /// <summary>Drops that may land together (a sweep over several items) on top of the rate.</summary>
    const int BurstDrops = 10;

    /// <summary>The largest drop assumed while no drop table is published (a fresh server with a partial table set).</summary>
    const long DefaultMaxDrop = 100;

    static readonly TimeSpan Kst = TimeSpan.FromHours(9);
    static readonly string[] DropCharts = [ChartNames.Flower, ChartNames.Prefix + "Animal", ChartNames.Prefix + "Fountain", ChartNames.Prefix + "Collection"];

    /// <summary>How long the tables read are trusted before the chart list is read again (another process may publish).</summary>
    const long RecheckMilliseconds = 5000;

    (string Key, long MaxDrop, IReadOnlyList<(DateTimeOffset Start, DateTimeOffset End)> Weeks)? _cache;
    long _checkedAt = long.MinValue;

    // Marked as read long enough ago to be due: a mark of long.MinValue made "now - mark" overflow to below the
    // recheck time, so the tables read before a publish were trusted for good.
    /// <summary>Forgets the tables read; called when this process publishes a chart.</summary>
    public void Invalidate() => Interlocked.Exchange(ref _checkedAt, Environment.TickCount64 - RecheckMilliseconds);

    public TimeSpan CloseGrace => closeGrace;

    public ScoreVerdict Check(RankingDef ranking, RankEntryRecord? previous, long score, DateTimeOffset now)
    {
        var (maxDrop, weeks) = Tables();
        var window = WindowOf(ranking, weeks);
        if (!ranking.Active) return ScoreVerdict.Closed;
        if (now < window.Opens) return ScoreVerdict.NotOpenYet;
        if (window.Closes is { } closes && now >= closes + closeGrace) return ScoreVerdict.Closed;
        var until = window.Closes is { } end && end < now ? end : now;
        var since = previous is null ? window.Opens : Max(window.Opens, new DateTimeOffset(previous.ReachedAt, TimeSpan.Zero));
        var from = previous?.Score ?? 0;
        if (score <= from) return ScoreVerdict.Accepted;
        var seconds = Math.Max(0, (until - since).TotalSeconds);
        var allowed = slack * maxDrop * (ActionsPerSecond * seconds + BurstDrops);
        return score - from <= allowed ? ScoreVerdict.Accepted : ScoreVerdict.TooHigh;
    }

    public RankingWindow WindowOf(RankingDef ranking) => WindowOf(ranking, Tables().Weeks);

    // Ranking n takes week n; the last one takes the fourth week and everything after it, until the season ends.
    static RankingWindow WindowOf(RankingDef ranking, IReadOnlyList<(DateTimeOffset Start, DateTimeOffset End)> weeks)
    {
        if (weeks.Count == 0) return new RankingWindow(DateTimeOffset.MinValue, null);
        if (ranking.Number <= 4 && ranking.Number <= weeks.Count)
            return new RankingWindow(weeks[ranking.Number - 1].Start, weeks[ranking.Number - 1].End);
        return new RankingWindow(weeks[Math.Min(3, weeks.Count - 1)].Start, null);
    }

    static DateTimeOffset Max(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;

    /// <summary>
    /// Reads the tables again when they are due (or were forgotten), without holding a thread while the store
    /// answers; the score writer calls it before judging each batch. <see cref="Check"/> then judges from what was read.
    /// </summary>
    public async ValueTask RefreshAsync()
    {
        var now = Environment.TickCount64;
        if (_cache is not null && now - Interlocked.Read(ref _checkedAt) < RecheckMilliseconds) return;
        Interlocked.Exchange(ref _checkedAt, now);
        var charts = (await store.ListChartsAsync()).ToDictionary(c => c.Name, c => c.SelectedFileId, StringComparer.Ordinal);
        var key = Key(charts);
        if (_cache is { } c && c.Key == key) return;
        var rows = new Dictionary<string, List<IReadOnlyDictionary<string, string>>>(StringComparer.Ordinal);
        foreach (var name in DropCharts.Append(ChartNames.Ranking))
            rows[name] = charts.TryGetValue(name, out var id) && await store.ReadChartFileAsync(id) is { } json ? ChartRows.FromJson(json) : [];
        _cache = Read(key, rows);
    }

    // What was read last; read here, blocking, only when no refresh has run yet.
    (long MaxDrop, IReadOnlyList<(DateTimeOffset Start, DateTimeOffset End)> Weeks) Tables()
    {
        if (_cache is { } held) return (held.MaxDrop, held.Weeks);
        Interlocked.Exchange(ref _checkedAt, Environment.TickCount64);
        var charts = store.ListCharts().ToDictionary(c => c.Name, c => c.SelectedFileId, StringComparer.Ordinal);
        var rows = DropCharts.Append(ChartNames.Ranking).ToDictionary(n => n,
            n => charts.TryGetValue(n, out var id) && store.ReadChartFile(id) is { } json ? ChartRows.FromJson(json) : [], StringComparer.Ordinal);
        var read = Read(Key(charts), rows);
        _cache = read;
        return (read.MaxDrop, read.Weeks);
    }

    static string Key(Dictionary<string, long> charts) =>
        string.Join(",", DropCharts.Append(ChartNames.Ranking).Select(n => charts.GetValueOrDefault(n).ToString(CultureInfo.InvariantCulture)));

    static (string Key, long MaxDrop, IReadOnlyList<(DateTimeOffset Start, DateTimeOffset End)> Weeks) Read(string key,
        Dictionary<string, List<IReadOnlyDictionary<string, string>>> rows)
    {
        long maxDrop = 0;
        foreach (var name in DropCharts)
            foreach (var row in rows[name])
                foreach (var (column, text) in row)
                    if ((column.EndsWith("HeartAmount", StringComparison.Ordinal) || column == "GetHeart") &&
                        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                        maxDrop = Math.Max(maxDrop, v);
        if (maxDrop == 0) maxDrop = DefaultMaxDrop;
        var weeks = new List<(DateTimeOffset, DateTimeOffset)>();
        foreach (var row in rows[ChartNames.Ranking])
            if (TableDate.TryParse(row.GetValueOrDefault("StartDate") ?? "", out var s) && TableDate.TryParse(row.GetValueOrDefault("EndDate") ?? "", out var e))
                weeks.Add((new DateTimeOffset(s, Kst), new DateTimeOffset(e, Kst)));
        return (key, maxDrop, weeks);
    }
}
