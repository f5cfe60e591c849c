/*
 * Turns one chart row into a record that ChartSchema builds and DataMgr keeps in _collectionInfo,
 * where GetCollectionInfo finds it by key; a cell that is not an integer throws, and the whole
 * chart is refused.
 */
namespace QuilloFarm.Game.Data;

/// <summary>One collection set of three items and the coins its completion pays. A row of "KFF_Table_Collection".</summary>
public sealed class CollectionInfo
{
    public CollectionInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        TextId_name = DataMgr.ToStr(row["TextId_Name"]);
        // Only stored here: LoadChart sorts flowers by their DisplayOrder but leaves collections
        // in row order.
        DisplayOrder = DataMgr.ToInt(row["DisplayOrder"]);
        CollectionItem1 = DataMgr.ToStr(row["CollectionItem1"]);
        CollectionItem2 = DataMgr.ToStr(row["CollectionItem2"]);
        CollectionItem3 = DataMgr.ToStr(row["CollectionItem3"]);
        GetHeart = DataMgr.ToInt(row["GetHeart"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public string TextId_name { get; init; } = "";
    public int DisplayOrder { get; init; }
    public string CollectionItem1 { get; init; } = "";
    public string CollectionItem2 { get; init; } = "";
    public string CollectionItem3 { get; init; } = "";
    public int GetHeart { get; init; }
}
