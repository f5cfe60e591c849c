namespace QuilloFarm.Game.Data;

/// <summary>One ranking week; its dates stay text until the ranking service reads them. A row of "KFF_Table_Ranking".</summary>
public sealed class RankingTableInfo
{
    public RankingTableInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        Week = DataMgr.ToInt(row["Week"]);
        TextId_Name = DataMgr.ToStr(row["TextId_Name"]);
        TextId_Push = DataMgr.ToStr(row["TextId_Push"]);
        // The week bounds are computed from these texts only after every chart is in; a text that is no date is
        // refused here, with the chart, while the cached copy can still stand in.
        StartDate = DateText(row["StartDate"]);
        EndDate = DateText(row["EndDate"]);
        RewardAmount = DataMgr.ToInt(row["RewardAmount"]);
        LinkPath = DataMgr.ToStr(row["LinkPath"]);
        ResourcePath = DataMgr.ToStr(row["ResourcePath"]);
        Memo = DataMgr.ToStr(row["Memo"]);
    }

    private static string DateText(ChartCell cell)
    {
        TableDate.Read(cell);
        return DataMgr.ToStr(cell);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public int Week { get; init; }
    public string TextId_Name { get; init; } = "";
    public string TextId_Push { get; init; } = "";
    public string StartDate { get; init; } = "";
    public string EndDate { get; init; } = "";
    public int RewardAmount { get; init; }
    public string LinkPath { get; init; } = "";
    public string ResourcePath { get; init; } = "";
    public string Memo { get; init; } = "";
}
