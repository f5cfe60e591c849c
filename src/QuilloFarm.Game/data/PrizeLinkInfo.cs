namespace QuilloFarm.Game.Data;

/// <summary>The prize page of one winning member. A row of "KFF_Table_PrizeLink".</summary>
public sealed class PrizeLinkInfo
{
    public PrizeLinkInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        UserKey = DataMgr.ToStr(row["UserKey"]);
        URL = DataMgr.ToStr(row["URL"]);
    }

    public int No { get; init; }
    public string UserKey { get; init; } = "";
    public string URL { get; init; } = "";
}
