/*
 * Converts one chart row into typed values in the constructor, through DataMgr.ToInt and
 * DataMgr.ToStr; the init-only properties cannot be reassigned after initialisation.
 */
namespace QuilloFarm.Game.Data;

/// <summary>One truck grade and the flowers it carries. A row of "KFF_Table_Truck".</summary>
public sealed class TruckInfo
{
    public TruckInfo(ChartRow row)
    {
        // Cells are looked up by these strings, so renaming a property does not change which
        // column it reads.
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        Grade = DataMgr.ToInt(row["Grade"]);
        NeedLevel = DataMgr.ToInt(row["NeedLevel"]);
        InventoryAmount = DataMgr.ToInt(row["InventoryAmount"]);
        ResourcePath = DataMgr.ToStr(row["ResourcePath"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public int Grade { get; init; }
    public int NeedLevel { get; init; }
    public int InventoryAmount { get; init; }
    public string ResourcePath { get; init; } = "";
}
