namespace QuilloFarm.Server.Api;

/// <summary>The game's log categories, each with the one field it carries.</summary>
public static class GameLogs
{
    public static readonly IReadOnlyDictionary<string, string> Fields = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["PlayLog"] = "Achieve_Lv",
        ["CollectGoldenSeed"] = "GoldenSeed",
        ["CollectCollectionBox"] = "CollectionBox",
        ["SellGoldenSeed"] = "GoldenSeed",
        ["SellCollectionBox"] = "CollectionBox",
    };
}
