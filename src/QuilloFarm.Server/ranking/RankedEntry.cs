namespace QuilloFarm.Server.Ranking;

/// <summary>An entry with its place, 1 = first.</summary>
public sealed record RankedEntry(int Rank, string GamerInDate, long Score, string RankInfo);
