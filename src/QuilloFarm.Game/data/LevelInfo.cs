/*
 * Holds one level's row as typed, init-only values, which the constructor copies from the columns
 * of the same names.
 */
namespace QuilloFarm.Game.Data;

/// <summary>One level: its experience band and what it opens. A row of "KFF_Table_Level".</summary>
public sealed class LevelInfo
{
    public LevelInfo(ChartRow row)
    {
        textKey = DataMgr.ToStr(row["textKey"]);
        Level = DataMgr.ToInt(row["Level"]);
        // NeedExp and AccumulatedExp are read separately and neither is calculated from the other,
        // so a change to the table must keep the two in step.
        NeedExp = DataMgr.ToInt(row["NeedExp"]);
        AccumulatedExp = DataMgr.ToInt(row["AccumulatedExp"]);
        FlowerFarmUnlock = DataMgr.ToInt(row["FlowerFarmUnlock"]);
        // The one yes/no column; FlowerFarmUnlock, despite its similar name, is a whole number.
        CityChangeUnlock = DataMgr.ToBool(row["CityChangeUnlock"]);
        AnimalAmount = DataMgr.ToInt(row["AnimalAmount"]);
        CustomerAmount = DataMgr.ToInt(row["CustomerAmount"]);
        AvailableFlowerOrder = DataMgr.ToInt(row["AvailableFlowerOrder"]);
    }

    public string textKey { get; init; } = "";
    public int Level { get; init; }
    public int NeedExp { get; init; }
    public int AccumulatedExp { get; init; }
    public int FlowerFarmUnlock { get; init; }
    public bool CityChangeUnlock { get; init; }
    public int AnimalAmount { get; init; }
    public int CustomerAmount { get; init; }
    public int AvailableFlowerOrder { get; init; }
}
