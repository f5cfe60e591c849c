namespace QuilloFarm.Game.Data;

/// <summary>One profile picture, "profile_image" + the two-digit number. A row of "KFF_Table_Thumbnail".</summary>
public sealed class ThumbnailInfo
{
    public ThumbnailInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        DisplayOrder = DataMgr.ToInt(row["DisplayOrder"]);
        NeedLevel = DataMgr.ToInt(row["NeedLevel"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public int DisplayOrder { get; init; }
    public int NeedLevel { get; init; }
}
