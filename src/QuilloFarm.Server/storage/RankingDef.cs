namespace QuilloFarm.Server.Storage;

/// <summary>One user ranking: "랭킹 n" fed by the column "Score_n".</summary>
public sealed record RankingDef(string Uuid, string Title, int Number, string Season, bool Active)
{
    public string ScoreColumn => $"Score_{Number}";
}
