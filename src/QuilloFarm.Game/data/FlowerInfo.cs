/*
 * Holds one flower's row as typed, init-only values, so the rest of the game reads properties
 * instead of raw table columns. The row constructor fills them in one pass through DataMgr's
 * converters, and after construction nothing can reassign them, so a field that keeps a reference
 * through FieldInfo.flowerInfo does not see its flower change. FieldInfo.SetFlowerInfo binds a
 * flower by its number, and FieldInfo.SetRemainTime then works out the growth and watering timers
 * from NeedTime and WaterPeriod. The rewards repeat one column layout under four prefixes: Plant_,
 * Water_, Harvest_ and Sell_.
 */
namespace QuilloFarm.Game.Data;

/// <summary>One flower: growth, watering, the rewards of sowing, watering, harvest and sale. A row of "KFF_Table_Flower".</summary>
public sealed class FlowerInfo
{
    /// <summary>A flower with every value zero (no row).</summary>
    public FlowerInfo()
    {
    }

    /// <summary>
    /// Each property takes the column of exactly the same name, so a column renamed in the table
    /// must also be renamed in the string here. A property added without a line in this constructor
    /// keeps its default, 0 or the empty string, for each flower read from a row. No assignment
    /// reads another property, so their order has no effect; it follows the declarations below to
    /// make the two lists easy to compare.
    /// </summary>
    public FlowerInfo(ChartRow row)
    {
        // The converter has to fit the property's type: ToInt for whole numbers, ToFloat for the
        // rates, ToStr for keys, ids and paths. Values are stored as the converters return them,
        // with no range check at this point.
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        DisplayOrder = DataMgr.ToInt(row["DisplayOrder"]);
        TextId_Name = DataMgr.ToStr(row["TextId_Name"]);
        TextId_Time = DataMgr.ToStr(row["TextId_Time"]);
        TextId_Push = DataMgr.ToStr(row["TextId_Push"]);
        NeedLevel = DataMgr.ToInt(row["NeedLevel"]);
        NeedTime = DataMgr.ToInt(row["NeedTime"]);
        // Read as text, unlike the whole numbers in NeedLevel and NeedTime beside it.
        NeedCurrency = DataMgr.ToStr(row["NeedCurrency"]);
        WaterPeriod = DataMgr.ToInt(row["WaterPeriod"]);
        WaterTimeReduce = DataMgr.ToInt(row["WaterTimeReduce"]);
        // Start of the sowing rewards. Experience, hearts and golden seeds each take two columns,
        // a fractional rate and a whole amount, and the same six columns come back under the other
        // three prefixes. A change to this layout therefore has to be made four times here and
        // four times in the declarations.
        Plant_RewardExpRate = DataMgr.ToFloat(row["Plant_RewardExpRate"]);
        Plant_RewardExpAmount = DataMgr.ToInt(row["Plant_RewardExpAmount"]);
        Plant_RewardHeartRate = DataMgr.ToFloat(row["Plant_RewardHeartRate"]);
        Plant_RewardHeartAmount = DataMgr.ToInt(row["Plant_RewardHeartAmount"]);
        Plant_RewardGoldenSeedRate = DataMgr.ToFloat(row["Plant_RewardGoldenSeedRate"]);
        Plant_RewardGoldenSeedAmount = DataMgr.ToInt(row["Plant_RewardGoldenSeedAmount"]);
        // Five numbered slots, each an id and a rate tied together only by the shared suffix:
        // Plant_RewardCollectionRate_3 belongs to Plant_RewardCollectionId_3. Unlike the rewards
        // above, a slot has no amount column. The slots are separate properties rather than a
        // list, so a sixth would need its own pair under each prefix.
        Plant_RewardCollectionId_1 = DataMgr.ToStr(row["Plant_RewardCollectionId_1"]);
        Plant_RewardCollectionRate_1 = DataMgr.ToFloat(row["Plant_RewardCollectionRate_1"]);
        Plant_RewardCollectionId_2 = DataMgr.ToStr(row["Plant_RewardCollectionId_2"]);
        Plant_RewardCollectionRate_2 = DataMgr.ToFloat(row["Plant_RewardCollectionRate_2"]);
        Plant_RewardCollectionId_3 = DataMgr.ToStr(row["Plant_RewardCollectionId_3"]);
        Plant_RewardCollectionRate_3 = DataMgr.ToFloat(row["Plant_RewardCollectionRate_3"]);
        Plant_RewardCollectionId_4 = DataMgr.ToStr(row["Plant_RewardCollectionId_4"]);
        Plant_RewardCollectionRate_4 = DataMgr.ToFloat(row["Plant_RewardCollectionRate_4"]);
        Plant_RewardCollectionId_5 = DataMgr.ToStr(row["Plant_RewardCollectionId_5"]);
        Plant_RewardCollectionRate_5 = DataMgr.ToFloat(row["Plant_RewardCollectionRate_5"]);
        // The watering block differs from the sowing block only in its prefix. A wrong prefix in
        // one of these strings would still compile and would quietly load another action's reward.
        Water_RewardExpRate = DataMgr.ToFloat(row["Water_RewardExpRate"]);
        Water_RewardExpAmount = DataMgr.ToInt(row["Water_RewardExpAmount"]);
        Water_RewardHeartRate = DataMgr.ToFloat(row["Water_RewardHeartRate"]);
        Water_RewardHeartAmount = DataMgr.ToInt(row["Water_RewardHeartAmount"]);
        Water_RewardGoldenSeedRate = DataMgr.ToFloat(row["Water_RewardGoldenSeedRate"]);
        Water_RewardGoldenSeedAmount = DataMgr.ToInt(row["Water_RewardGoldenSeedAmount"]);
        Water_RewardCollectionId_1 = DataMgr.ToStr(row["Water_RewardCollectionId_1"]);
        Water_RewardCollectionRate_1 = DataMgr.ToFloat(row["Water_RewardCollectionRate_1"]);
        Water_RewardCollectionId_2 = DataMgr.ToStr(row["Water_RewardCollectionId_2"]);
        Water_RewardCollectionRate_2 = DataMgr.ToFloat(row["Water_RewardCollectionRate_2"]);
        Water_RewardCollectionId_3 = DataMgr.ToStr(row["Water_RewardCollectionId_3"]);
        Water_RewardCollectionRate_3 = DataMgr.ToFloat(row["Water_RewardCollectionRate_3"]);
        Water_RewardCollectionId_4 = DataMgr.ToStr(row["Water_RewardCollectionId_4"]);
        Water_RewardCollectionRate_4 = DataMgr.ToFloat(row["Water_RewardCollectionRate_4"]);
        Water_RewardCollectionId_5 = DataMgr.ToStr(row["Water_RewardCollectionId_5"]);
        Water_RewardCollectionRate_5 = DataMgr.ToFloat(row["Water_RewardCollectionRate_5"]);
        // Harvest rewards, with the same sixteen columns as the two blocks before: six for
        // experience, hearts and golden seeds, ten for the five collection slots.
        Harvest_RewardExpRate = DataMgr.ToFloat(row["Harvest_RewardExpRate"]);
        Harvest_RewardExpAmount = DataMgr.ToInt(row["Harvest_RewardExpAmount"]);
        Harvest_RewardHeartRate = DataMgr.ToFloat(row["Harvest_RewardHeartRate"]);
        Harvest_RewardHeartAmount = DataMgr.ToInt(row["Harvest_RewardHeartAmount"]);
        Harvest_RewardGoldenSeedRate = DataMgr.ToFloat(row["Harvest_RewardGoldenSeedRate"]);
        Harvest_RewardGoldenSeedAmount = DataMgr.ToInt(row["Harvest_RewardGoldenSeedAmount"]);
        Harvest_RewardCollectionId_1 = DataMgr.ToStr(row["Harvest_RewardCollectionId_1"]);
        Harvest_RewardCollectionRate_1 = DataMgr.ToFloat(row["Harvest_RewardCollectionRate_1"]);
        Harvest_RewardCollectionId_2 = DataMgr.ToStr(row["Harvest_RewardCollectionId_2"]);
        Harvest_RewardCollectionRate_2 = DataMgr.ToFloat(row["Harvest_RewardCollectionRate_2"]);
        Harvest_RewardCollectionId_3 = DataMgr.ToStr(row["Harvest_RewardCollectionId_3"]);
        Harvest_RewardCollectionRate_3 = DataMgr.ToFloat(row["Harvest_RewardCollectionRate_3"]);
        Harvest_RewardCollectionId_4 = DataMgr.ToStr(row["Harvest_RewardCollectionId_4"]);
        Harvest_RewardCollectionRate_4 = DataMgr.ToFloat(row["Harvest_RewardCollectionRate_4"]);
        Harvest_RewardCollectionId_5 = DataMgr.ToStr(row["Harvest_RewardCollectionId_5"]);
        Harvest_RewardCollectionRate_5 = DataMgr.ToFloat(row["Harvest_RewardCollectionRate_5"]);
        // Sale rewards have columns of their own, so changing what a harvest gives leaves the sale
        // values untouched.
        Sell_RewardExpRate = DataMgr.ToFloat(row["Sell_RewardExpRate"]);
        Sell_RewardExpAmount = DataMgr.ToInt(row["Sell_RewardExpAmount"]);
        Sell_RewardHeartRate = DataMgr.ToFloat(row["Sell_RewardHeartRate"]);
        Sell_RewardHeartAmount = DataMgr.ToInt(row["Sell_RewardHeartAmount"]);
        Sell_RewardGoldenSeedRate = DataMgr.ToFloat(row["Sell_RewardGoldenSeedRate"]);
        Sell_RewardGoldenSeedAmount = DataMgr.ToInt(row["Sell_RewardGoldenSeedAmount"]);
        Sell_RewardCollectionId_1 = DataMgr.ToStr(row["Sell_RewardCollectionId_1"]);
        Sell_RewardCollectionRate_1 = DataMgr.ToFloat(row["Sell_RewardCollectionRate_1"]);
        Sell_RewardCollectionId_2 = DataMgr.ToStr(row["Sell_RewardCollectionId_2"]);
        Sell_RewardCollectionRate_2 = DataMgr.ToFloat(row["Sell_RewardCollectionRate_2"]);
        Sell_RewardCollectionId_3 = DataMgr.ToStr(row["Sell_RewardCollectionId_3"]);
        Sell_RewardCollectionRate_3 = DataMgr.ToFloat(row["Sell_RewardCollectionRate_3"]);
        Sell_RewardCollectionId_4 = DataMgr.ToStr(row["Sell_RewardCollectionId_4"]);
        Sell_RewardCollectionRate_4 = DataMgr.ToFloat(row["Sell_RewardCollectionRate_4"]);
        Sell_RewardCollectionId_5 = DataMgr.ToStr(row["Sell_RewardCollectionId_5"]);
        Sell_RewardCollectionRate_5 = DataMgr.ToFloat(row["Sell_RewardCollectionRate_5"]);
        // The three resource paths are kept as plain text; nothing is loaded or looked up while
        // the row is read.
        ResourcePath = DataMgr.ToStr(row["ResourcePath"]);
        ResourcePath_Stack = DataMgr.ToStr(row["ResourcePath_Stack"]);
        ResourcePath_FlowerBag = DataMgr.ToStr(row["ResourcePath_FlowerBag"]);
    }

    /// <summary>
    /// A field refers to its flower by this number: FieldInfo.flowerNum holds it and
    /// PlayerText.FormatFields writes it into the saved text. Giving a flower another number
    /// therefore changes what already saved fields point to. Zero is reserved, because
    /// FieldInfo.SetFlowerInfo takes 0 as no flower and skips the lookup.
    /// </summary>
    public int No { get; init; }
    public string key { get; init; } = "";
    /// <summary>
    /// Separate from No, so the order can be changed without touching the number that saved fields
    /// depend on.
    /// </summary>
    public int DisplayOrder { get; init; }
    public string TextId_Name { get; init; } = "";
    public string TextId_Time { get; init; } = "";
    public string TextId_Push { get; init; } = "";
    public int NeedLevel { get; init; }
    /// <summary>
    /// Growth time in seconds, counted from FieldInfo.seedDate. With 600 here and a seed date 200
    /// seconds ago, SetRemainTime gives 400 seconds left; from 600 seconds on it stays at 0. A
    /// value of 0 leaves no growth time from the moment of sowing.
    /// </summary>
    public int NeedTime { get; init; }
    public string NeedCurrency { get; init; } = "";
    /// <summary>
    /// Seconds counted from FieldInfo.waterDate. With 300 here and a watering 120 seconds ago,
    /// waterTime is 180; once the 300 seconds have passed, or when the field has no water date, it
    /// is 0.
    /// </summary>
    public int WaterPeriod { get; init; }
    /// <summary>
    /// FieldInfo's timers do not read this value. They see a watering only as an earlier seedDate:
    /// a seed date moved back by 60 seconds takes 60 seconds off remainTime, down to 0 at the
    /// lowest.
    /// </summary>
    public int WaterTimeReduce { get; init; }
    /// <summary>
    /// Rates are float and amounts int throughout the reward properties, so a fractional amount
    /// would need a new property type as well as another converter in the constructor.
    /// </summary>
    public float Plant_RewardExpRate { get; init; }
    public int Plant_RewardExpAmount { get; init; }
    public float Plant_RewardHeartRate { get; init; }
    public int Plant_RewardHeartAmount { get; init; }
    public float Plant_RewardGoldenSeedRate { get; init; }
    public int Plant_RewardGoldenSeedAmount { get; init; }
    /// <summary>
    /// Ids start as the empty string, so a flower made without a row has empty ids rather than null
    /// ones.
    /// </summary>
    public string Plant_RewardCollectionId_1 { get; init; } = "";
    public float Plant_RewardCollectionRate_1 { get; init; }
    public string Plant_RewardCollectionId_2 { get; init; } = "";
    public float Plant_RewardCollectionRate_2 { get; init; }
    public string Plant_RewardCollectionId_3 { get; init; } = "";
    public float Plant_RewardCollectionRate_3 { get; init; }
    public string Plant_RewardCollectionId_4 { get; init; } = "";
    public float Plant_RewardCollectionRate_4 { get; init; }
    public string Plant_RewardCollectionId_5 { get; init; } = "";
    public float Plant_RewardCollectionRate_5 { get; init; }
    public float Water_RewardExpRate { get; init; }
    public int Water_RewardExpAmount { get; init; }
    public float Water_RewardHeartRate { get; init; }
    public int Water_RewardHeartAmount { get; init; }
    public float Water_RewardGoldenSeedRate { get; init; }
    public int Water_RewardGoldenSeedAmount { get; init; }
    public string Water_RewardCollectionId_1 { get; init; } = "";
    public float Water_RewardCollectionRate_1 { get; init; }
    public string Water_RewardCollectionId_2 { get; init; } = "";
    public float Water_RewardCollectionRate_2 { get; init; }
    public string Water_RewardCollectionId_3 { get; init; } = "";
    public float Water_RewardCollectionRate_3 { get; init; }
    public string Water_RewardCollectionId_4 { get; init; } = "";
    public float Water_RewardCollectionRate_4 { get; init; }
    public string Water_RewardCollectionId_5 { get; init; } = "";
    public float Water_RewardCollectionRate_5 { get; init; }
    public float Harvest_RewardExpRate { get; init; }
    public int Harvest_RewardExpAmount { get; init; }
    public float Harvest_RewardHeartRate { get; init; }
    public int Harvest_RewardHeartAmount { get; init; }
    public float Harvest_RewardGoldenSeedRate { get; init; }
    public int Harvest_RewardGoldenSeedAmount { get; init; }
    public string Harvest_RewardCollectionId_1 { get; init; } = "";
    public float Harvest_RewardCollectionRate_1 { get; init; }
    public string Harvest_RewardCollectionId_2 { get; init; } = "";
    public float Harvest_RewardCollectionRate_2 { get; init; }
    public string Harvest_RewardCollectionId_3 { get; init; } = "";
    public float Harvest_RewardCollectionRate_3 { get; init; }
    public string Harvest_RewardCollectionId_4 { get; init; } = "";
    public float Harvest_RewardCollectionRate_4 { get; init; }
    public string Harvest_RewardCollectionId_5 { get; init; } = "";
    public float Harvest_RewardCollectionRate_5 { get; init; }
    public float Sell_RewardExpRate { get; init; }
    public int Sell_RewardExpAmount { get; init; }
    public float Sell_RewardHeartRate { get; init; }
    public int Sell_RewardHeartAmount { get; init; }
    public float Sell_RewardGoldenSeedRate { get; init; }
    public int Sell_RewardGoldenSeedAmount { get; init; }
    public string Sell_RewardCollectionId_1 { get; init; } = "";
    public float Sell_RewardCollectionRate_1 { get; init; }
    public string Sell_RewardCollectionId_2 { get; init; } = "";
    public float Sell_RewardCollectionRate_2 { get; init; }
    public string Sell_RewardCollectionId_3 { get; init; } = "";
    public float Sell_RewardCollectionRate_3 { get; init; }
    public string Sell_RewardCollectionId_4 { get; init; } = "";
    public float Sell_RewardCollectionRate_4 { get; init; }
    public string Sell_RewardCollectionId_5 { get; init; } = "";
    public float Sell_RewardCollectionRate_5 { get; init; }
    public string ResourcePath { get; init; } = "";
    public string ResourcePath_Stack { get; init; } = "";
    public string ResourcePath_FlowerBag { get; init; } = "";
}
