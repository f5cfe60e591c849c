/*
 * Holds one animal's row as typed values that can be set only during construction. The constructor
 * reads each column once through DataMgr's converters, and the class itself does no timing,
 * drawing of chances or reward giving. A row is required, since there is no empty constructor as
 * FlowerInfo has.
 */
namespace QuilloFarm.Game.Data;

/// <summary>One visiting animal: when it comes, how long it stays, the rewards of petting it. A row of "KFF_Table_Animal".</summary>
public sealed class PetInfo
{
    /// <summary>
    /// Column names equal the property names, so the two must be renamed together; a property left
    /// out here would stay at 0 or the empty string.
    /// </summary>
    public PetInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        ImageNo = DataMgr.ToInt(row["ImageNo"]);
        TextId_Name = DataMgr.ToStr(row["TextId_Name"]);
        NeedLevel = DataMgr.ToInt(row["NeedLevel"]);
        // Read as a whole number, while the reward rates below are float, so the two kinds of
        // chance do not share a type.
        SpawnProb = DataMgr.ToInt(row["SpawnProb"]);
        StayTime = DataMgr.ToInt(row["StayTime"]);
        PetPeriod = DataMgr.ToInt(row["PetPeriod"]);
        // The layout of one FlowerInfo reward block without a prefix, because petting is the only
        // rewarded action here: three rate and amount pairs, then five collection slots.
        RewardExpRate = DataMgr.ToFloat(row["RewardExpRate"]);
        RewardExpAmount = DataMgr.ToInt(row["RewardExpAmount"]);
        RewardHeartRate = DataMgr.ToFloat(row["RewardHeartRate"]);
        RewardHeartAmount = DataMgr.ToInt(row["RewardHeartAmount"]);
        RewardGoldenSeedRate = DataMgr.ToFloat(row["RewardGoldenSeedRate"]);
        RewardGoldenSeedAmount = DataMgr.ToInt(row["RewardGoldenSeedAmount"]);
        // Id and rate belong together by their number alone, and a slot has no amount.
        RewardCollectionId_1 = DataMgr.ToStr(row["RewardCollectionId_1"]);
        RewardCollectionRate_1 = DataMgr.ToFloat(row["RewardCollectionRate_1"]);
        RewardCollectionId_2 = DataMgr.ToStr(row["RewardCollectionId_2"]);
        RewardCollectionRate_2 = DataMgr.ToFloat(row["RewardCollectionRate_2"]);
        RewardCollectionId_3 = DataMgr.ToStr(row["RewardCollectionId_3"]);
        RewardCollectionRate_3 = DataMgr.ToFloat(row["RewardCollectionRate_3"]);
        RewardCollectionId_4 = DataMgr.ToStr(row["RewardCollectionId_4"]);
        RewardCollectionRate_4 = DataMgr.ToFloat(row["RewardCollectionRate_4"]);
        RewardCollectionId_5 = DataMgr.ToStr(row["RewardCollectionId_5"]);
        RewardCollectionRate_5 = DataMgr.ToFloat(row["RewardCollectionRate_5"]);
        ResourcePath = DataMgr.ToStr(row["ResourcePath"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public int ImageNo { get; init; }
    public string TextId_Name { get; init; } = "";
    public int NeedLevel { get; init; }
    /// <summary>
    /// A fractional value would need both this type and the converter in the constructor changed.
    /// </summary>
    public int SpawnProb { get; init; }
    public int StayTime { get; init; }
    public int PetPeriod { get; init; }
    public float RewardExpRate { get; init; }
    public int RewardExpAmount { get; init; }
    public float RewardHeartRate { get; init; }
    public int RewardHeartAmount { get; init; }
    public float RewardGoldenSeedRate { get; init; }
    public int RewardGoldenSeedAmount { get; init; }
    public string RewardCollectionId_1 { get; init; } = "";
    public float RewardCollectionRate_1 { get; init; }
    public string RewardCollectionId_2 { get; init; } = "";
    public float RewardCollectionRate_2 { get; init; }
    public string RewardCollectionId_3 { get; init; } = "";
    public float RewardCollectionRate_3 { get; init; }
    public string RewardCollectionId_4 { get; init; } = "";
    public float RewardCollectionRate_4 { get; init; }
    public string RewardCollectionId_5 { get; init; } = "";
    public float RewardCollectionRate_5 { get; init; }
    public string ResourcePath { get; init; } = "";
}
