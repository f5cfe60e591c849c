namespace QuilloFarm.Server.Storage;

/// <summary>Everything a new season changes: re-dated charts, operator state and the five new rankings.</summary>
public sealed record SeasonStart(
    string Season,
    IReadOnlyList<(string Chart, string RowsJson)> Charts,
    IReadOnlyDictionary<string, string> State,
    IReadOnlyList<RankingDef> Rankings);
