namespace QuilloFarm.Server.Operator;

/// <summary>A leader of a ranking with the login name the prize link is keyed by.</summary>
public sealed record TopEntry(int Rank, string GamerInDate, string UserKey, long Score, string RankInfo);
