/*
 * Turns one chart row into a record for DataMgr's _customerInfo list, reading the columns in turn
 * so that the first unreadable cell ends the row with a fault naming it.
 */
namespace QuilloFarm.Game.Data;

/// <summary>One kind of shop customer and the flowers it may wish for. A row of "KFF_Table_Customer".</summary>
public sealed class CustomerInfo
{
    public CustomerInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        NeedLevel = DataMgr.ToInt(row["NeedLevel"]);
        // Must be a whole number: "25" reads as 25, while "0.5" or "25%" is a fault. No range is
        // checked.
        SpawnProb = DataMgr.ToInt(row["SpawnProb"]);
        FlowerBalloonRate = DataMgr.ToInt(row["FlowerBalloonRate"]);
        FlowerId_1 = DataMgr.ToStr(row["FlowerId_1"]);
        // An empty cell is a fault here, though an empty FlowerId is accepted, so an unused flower
        // slot still needs a number such as 0.
        FlowerProb_1 = DataMgr.ToInt(row["FlowerProb_1"]);
        FlowerId_2 = DataMgr.ToStr(row["FlowerId_2"]);
        FlowerProb_2 = DataMgr.ToInt(row["FlowerProb_2"]);
        FlowerId_3 = DataMgr.ToStr(row["FlowerId_3"]);
        FlowerProb_3 = DataMgr.ToInt(row["FlowerProb_3"]);
        // Kept with any ".png", unlike CollectionItemInfo, which strips it.
        ResourcePath = DataMgr.ToStr(row["ResourcePath"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public int NeedLevel { get; init; }
    public int SpawnProb { get; init; }
    public int FlowerBalloonRate { get; init; }
    public string FlowerId_1 { get; init; } = "";
    public int FlowerProb_1 { get; init; }
    public string FlowerId_2 { get; init; } = "";
    public int FlowerProb_2 { get; init; }
    public string FlowerId_3 { get; init; } = "";
    public int FlowerProb_3 { get; init; }
    public string ResourcePath { get; init; } = "";
}
