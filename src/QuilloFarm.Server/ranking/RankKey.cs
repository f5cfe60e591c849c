namespace QuilloFarm.Server.Ranking;

/// <summary>
/// Order of a ranking: higher score first, then the earlier time the score was reached, then the player key.
/// </summary>
public readonly record struct RankKey(long Score, long ReachedAt, string GamerInDate) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        if (Score != other.Score) return other.Score.CompareTo(Score);
        if (ReachedAt != other.ReachedAt) return ReachedAt.CompareTo(other.ReachedAt);
        return string.CompareOrdinal(GamerInDate, other.GamerInDate);
    }
}
