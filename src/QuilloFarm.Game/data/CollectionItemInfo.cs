namespace QuilloFarm.Game.Data;

/// <summary>One collection item and how many of it the player holds. A row of "KFF_Table_CollectionItem".</summary>
public sealed class CollectionItemInfo
{
    public CollectionItemInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        ResourcePath = DataMgr.ToStr(row["ResourcePath"]).Replace(".png", "");
        NAME = DataMgr.ToStr(row["NAME"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";

    /// <summary>Sprite name: the column's text with every ".png" removed.</summary>
    public string ResourcePath { get; init; } = "";

    public string NAME { get; init; } = "";

    /// <summary>How many the player holds; −1 until the player's data sets it.</summary>
    public int count { get; set; } = -1;
}
