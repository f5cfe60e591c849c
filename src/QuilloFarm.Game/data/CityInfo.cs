namespace QuilloFarm.Game.Data;

/// <summary>One city the shop can stand in; number 1 is the home city. A row of "KFF_Table_City".</summary>
public sealed class CityInfo
{
    public CityInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        NeedLevel = DataMgr.ToInt(row["NeedLevel"]);
        TextId_Name = DataMgr.ToStr(row["TextId_Name"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public int NeedLevel { get; init; }
    public string TextId_Name { get; init; } = "";
}
