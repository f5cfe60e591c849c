using System.Collections.Concurrent;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Ranking;

/// <summary>The five rankings of the season: their definitions live in the store, their order in memory.</summary>
public sealed class RankingService(IGameStore store)
{
    public static readonly string[] Titles = ["랭킹 1", "랭킹 2", "랭킹 3", "랭킹 4", "랭킹 5"];

    readonly ConcurrentDictionary<string, Lazy<RankingIndex>> _indexes = new(StringComparer.Ordinal);

    /// <summary>Builds the indexes of the active rankings now instead of at their first use.</summary>
    public void Warm()
    {
        foreach (var r in store.ListRankings(activeOnly: true)) IndexOf(r.Uuid);
    }

    public RankingIndex IndexOf(string uuid) =>
        _indexes.GetOrAdd(uuid, u => new Lazy<RankingIndex>(() => RankingIndex.Load(store.ReadEntries(u)))).Value;

    /// <summary>Creates the five rankings of a new season; the old ones stay readable but leave the list.</summary>
    public IReadOnlyList<RankingDef> StartSeason(string season)
    {
        var defs = Titles.Select((t, i) => new RankingDef(Guid.NewGuid().ToString(), t, i + 1, season, true)).ToList();
        store.StartSeason(season, defs);
        return defs;
    }

    public ScoreWriteResult Submit(string owner, string inDate, RankingDef ranking, long score, string rankInfo, DateTimeOffset now)
    {
        var index = IndexOf(ranking.Uuid);
        lock (index.Gate)
        {
            var result = store.WriteScore(owner, inDate, ranking, score, rankInfo, now, out var entry);
            if (result == ScoreWriteResult.Written) index.ApplyLocked(entry);
            return result;
        }
    }
}
