namespace QuilloFarm.Game.Data;

/// <summary>One text in the three languages, line breaks already applied. A row of "KFF_Table_Text".</summary>
public sealed class LocalTextInfo
{
    public LocalTextInfo(ChartRow row)
    {
        key = DataMgr.ToStr(row["key"]);
        kr = DataMgr.ToStr(row["kr"]);
        en = DataMgr.ToStr(row["en"]);
        cn = DataMgr.ToStr(row["cn"]);
    }

    public string key { get; init; } = "";
    public string kr { get; init; } = "";
    public string en { get; init; } = "";
    public string cn { get; init; } = "";
}
