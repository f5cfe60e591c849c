/*
 * Builds the column list once, at type initialization, and indexes it by name. Find turns a
 * requested name into its ColumnSpec, and Sql quotes the name of such a spec.
 */
namespace QuilloFarm.Server.Storage;

/// <summary>
/// The fixed schema of the player-data table "KG_Data". Column names from requests are looked up here and only the
/// names of this list ever reach SQL.
/// </summary>
public static class PlayerTable
{
    public const string Name = "KG_Data";
    /// <summary>
    /// 16384, the MaxLength of the four largest text columns; other text columns keep the default
    /// 256 or set 32.
    /// </summary>
    const int Compound = 16 * 1024;

    public static readonly IReadOnlyList<ColumnSpec> Columns = Build();

    /// <summary>
    /// Static fields initialize in textual order, so this must stay below Columns. A duplicate
    /// column name makes ToDictionary throw, and the type then fails to load.
    /// </summary>
    static readonly Dictionary<string, ColumnSpec> ByName = Columns.ToDictionary(c => c.Name, StringComparer.Ordinal);

    /// <summary>
    /// Matching is case-sensitive: "Coin" is found, while "coin" gives null.
    /// </summary>
    public static ColumnSpec? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// Numeric columns without a Min or Max take ColumnSpec's defaults, 0 to int.MaxValue, so one
    /// that may hold -1 has to say so.
    /// </summary>
    static List<ColumnSpec> Build()
    {
        var c = new List<ColumnSpec>
        {
            new("FieldInfo", ColumnKind.Text, MaxLength: Compound),
            new("LuggageInfo", ColumnKind.Text, MaxLength: Compound),
            new("DisplayInfo", ColumnKind.Text, MaxLength: Compound),
            new("CollectionItem", ColumnKind.Text, MaxLength: Compound),
            new("Exp", ColumnKind.Integer),
            new("Level", ColumnKind.Integer),
            new("Avatar", ColumnKind.Integer, Min: -1),
            new("Sunglasses", ColumnKind.Integer, Min: -1),
            new("Profile", ColumnKind.Integer, Min: int.MinValue),
            new("GoldenSeed", ColumnKind.Integer, Min: -1),
            new("City", ColumnKind.Integer, Min: int.MinValue),
            new("Water", ColumnKind.Integer),
            new("GoldenFlowerCount", ColumnKind.Integer),
            new("TotalPlaySec", ColumnKind.Real, Max: double.MaxValue),
            new("PrizeClickCount", ColumnKind.Integer),
            new("PrivacyAgree", ColumnKind.Integer, Min: -1, Max: 1),
            new("PrivacyAgreeDate", ColumnKind.Text, MaxLength: 32),
            new("Country", ColumnKind.Text, MaxLength: 32),
            new("UserKey", ColumnKind.Text),
            new("Email", ColumnKind.Text),
            new("MabrelLoginType", ColumnKind.Text),
            new("RankInfo", ColumnKind.Text),
            new("Coin", ColumnKind.Integer),
        };
        // The suffixes start at 1. The three loops add 4, 4 and 5 columns to the 23 above, 36 in
        // all.
        for (var i = 1; i <= 4; i++) c.Add(new($"TotalPlaySec_{i}", ColumnKind.Real, Max: double.MaxValue));
        for (var i = 1; i <= 4; i++) c.Add(new($"Coin_{i}", ColumnKind.Integer));
        for (var i = 1; i <= 5; i++) c.Add(new($"Score_{i}", ColumnKind.Integer));
        return c;
    }

    /// <summary>The column name quoted as an SQL identifier; only for names of <see cref="Columns"/>.</summary>
    public static string Sql(ColumnSpec column) => "\"" + column.Name + "\"";
}
