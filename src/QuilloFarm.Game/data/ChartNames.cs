namespace QuilloFarm.Game.Data;

/// <summary>The fifteen game-data charts, each "KFF_Table_" + its table name.</summary>
public static class ChartNames
{
    public const string Prefix = "KFF_Table_";

    public const string RakingPopup = "KFF_Table_RakingPopup";
    public const string Level = "KFF_Table_Level";
    public const string Ranking = "KFF_Table_Ranking";
    public const string CollectionItem = "KFF_Table_CollectionItem";
    public const string Customer = "KFF_Table_Customer";
    public const string Thumbnail = "KFF_Table_Thumbnail";
    public const string Flower = "KFF_Table_Flower";
    public const string BadWords = "KFF_Table_BadWords";
    public const string PrizeLink = "KFF_Table_PrizeLink";
    public const string Collection = "KFF_Table_Collection";
    public const string Text = "KFF_Table_Text";
    public const string Fountain = "KFF_Table_Fountain";
    public const string City = "KFF_Table_City";
    public const string Truck = "KFF_Table_Truck";
    public const string Animal = "KFF_Table_Animal";

    /// <summary>All fifteen, in the order the chart cache lists them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        RakingPopup, Level, Ranking, CollectionItem, Customer, Thumbnail, Flower, BadWords,
        PrizeLink, Collection, Text, Fountain, City, Truck, Animal,
    ];

    /// <summary>The chart name for a table given either way: "Flower" or "KFF_Table_Flower".</summary>
    public static string Normalize(string table) =>
        table.StartsWith(Prefix, StringComparison.Ordinal) ? table : Prefix + table;
}
