namespace QuilloFarm.Server.Storage;

/// <summary>One score submission: the score column and "RankInfo" into the owner's row, the entry into the ranking.</summary>
public sealed record ScoreWrite(string Owner, string InDate, RankingDef Ranking, long Score, string RankInfo, DateTimeOffset Now);
