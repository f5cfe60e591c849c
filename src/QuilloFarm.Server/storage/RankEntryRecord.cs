namespace QuilloFarm.Server.Storage;

/// <summary>A stored ranking entry; <see cref="ReachedAt"/> is when the score last changed (UTC ticks).</summary>
public sealed record RankEntryRecord(string GamerInDate, long Score, string RankInfo, long ReachedAt);
