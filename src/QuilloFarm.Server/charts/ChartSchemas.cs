/*
 * Holds, for each chart name, the columns and the cell type each is read with. Build runs once,
 * when the class is first used, and All keeps its result for every later lookup. Column groups
 * that recur are generated by Rewards, and the rest are spelled out in the table.
 */
namespace QuilloFarm.Server.Charts;

/// <summary>The fifteen charts the game reads, each with every column its record reads and the reader used.</summary>
public static class ChartSchemas
{
    /// <summary>
    /// Also a key of All, as is the constant below, so a lookup must match this text character for
    /// character.
    /// </summary>
    public const string Ranking = "KFF_Table_Ranking";
    public const string Notices = "KFF_Table_RakingPopup";

    /// <summary>
    /// Filled during static initialisation, so a failure inside Build would surface as a type
    /// initialisation error at the first use of the class.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<(string Column, CellType Type)>> All = Build();

    static Dictionary<string, IReadOnlyList<(string, CellType)>> Build()
    {
        const CellType I = CellType.Int, F = CellType.Float, T = CellType.Text, B = CellType.Bool, D = CellType.Date;
        // Yields sixteen columns: three rate and amount pairs, then five collection pairs.
        // "Plant_" gives "Plant_RewardExpRate", while an empty prefix gives the bare
        // "RewardExpRate" used by the fountain and animal charts.
        static List<(string, CellType)> Rewards(string prefix)
        {
            var r = new List<(string, CellType)>
            {
                (prefix + "RewardExpRate", F), (prefix + "RewardExpAmount", I),
                (prefix + "RewardHeartRate", F), (prefix + "RewardHeartAmount", I),
                (prefix + "RewardGoldenSeedRate", F), (prefix + "RewardGoldenSeedAmount", I),
            };
            // Suffixes start at 1, so the names run from "RewardCollectionId_1" to
            // "RewardCollectionId_5", each with its rate beside it.
            for (var k = 1; k <= 5; k++)
            {
                r.Add(($"{prefix}RewardCollectionId_{k}", T));
                r.Add(($"{prefix}RewardCollectionRate_{k}", F));
            }
            return r;
        }
        // Assembled ahead of the dictionary because its reward groups are added in a loop. It ends
        // with 11 + 4 × 16 + 3 = 78 columns.
        List<(string, CellType)> flower =
        [
            ("No", I), ("key", T), ("DisplayOrder", I), ("TextId_Name", T), ("TextId_Time", T), ("TextId_Push", T),
            ("NeedLevel", I), ("NeedTime", I), ("NeedCurrency", T), ("WaterPeriod", I), ("WaterTimeReduce", I),
        ];
        // Each prefix keeps its underscore, since Rewards joins it to the column name with nothing
        // between.
        foreach (var p in new[] { "Plant_", "Water_", "Harvest_", "Sell_" }) flower.AddRange(Rewards(p));
        flower.AddRange([("ResourcePath", T), ("ResourcePath_Stack", T), ("ResourcePath_FlowerBag", T)]);

        // Ordinal keys make the lookup case-sensitive: "kff_table_flower" finds nothing. Entries
        // are set by indexer, so a chart name listed twice would silently keep the later list
        // instead of throwing.
        return new Dictionary<string, IReadOnlyList<(string, CellType)>>(StringComparer.Ordinal)
        {
            // Column names are written exactly as each chart has them, and their case differs
            // between charts: "key" here, "textKey" in the level chart, "NAME" in the collection
            // items. Evening them out would change which columns are named.
            [Notices] = [("No", I), ("key", T), ("TextKey", T), ("StartDate", D), ("EndDate", D), ("Order", I)],
            ["KFF_Table_Level"] =
            [
                ("textKey", T), ("Level", I), ("NeedExp", I), ("AccumulatedExp", I), ("FlowerFarmUnlock", I),
                ("CityChangeUnlock", B), ("AnimalAmount", I), ("CustomerAmount", I), ("AvailableFlowerOrder", I),
            ],
            [Ranking] =
            [
                ("No", I), ("key", T), ("Week", I), ("TextId_Name", T), ("TextId_Push", T), ("StartDate", D),
                ("EndDate", D), ("RewardAmount", I), ("LinkPath", T), ("ResourcePath", T), ("Memo", T),
            ],
            ["KFF_Table_CollectionItem"] = [("No", I), ("key", T), ("ResourcePath", T), ("NAME", T)],
            ["KFF_Table_Customer"] =
            [
                ("No", I), ("key", T), ("NeedLevel", I), ("SpawnProb", I), ("FlowerBalloonRate", I),
                ("FlowerId_1", T), ("FlowerProb_1", I), ("FlowerId_2", T), ("FlowerProb_2", I),
                ("FlowerId_3", T), ("FlowerProb_3", I), ("ResourcePath", T),
            ],
            ["KFF_Table_Thumbnail"] = [("No", I), ("key", T), ("DisplayOrder", I), ("NeedLevel", I)],
            ["KFF_Table_Flower"] = flower,
            ["KFF_Table_BadWords"] = [("Word", T)],
            ["KFF_Table_PrizeLink"] = [("No", I), ("UserKey", T), ("URL", T)],
            ["KFF_Table_Collection"] =
            [
                ("No", I), ("key", T), ("TextId_Name", T), ("DisplayOrder", I), ("CollectionItem1", T),
                ("CollectionItem2", T), ("CollectionItem3", T), ("GetHeart", I),
            ],
            ["KFF_Table_Text"] = [("key", T), ("kr", T), ("en", T), ("cn", T)],
            ["KFF_Table_Fountain"] =
            [
                ("No", I), ("key", T), ("TextId_Name", T), ("Grade", I), ("NeedLevel", I), ("WaterAmount", I),
                .. Rewards(""), ("ResourcePath", T),
            ],
            ["KFF_Table_City"] = [("No", I), ("key", T), ("NeedLevel", I), ("TextId_Name", T)],
            ["KFF_Table_Truck"] =
            [
                ("No", I), ("key", T), ("Grade", I), ("NeedLevel", I), ("InventoryAmount", I), ("ResourcePath", T),
            ],
            ["KFF_Table_Animal"] =
            [
                ("No", I), ("key", T), ("ImageNo", I), ("TextId_Name", T), ("NeedLevel", I), ("SpawnProb", I),
                ("StayTime", I), ("PetPeriod", I), .. Rewards(""), ("ResourcePath", T),
            ],
        };
    }
}
