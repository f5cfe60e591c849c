namespace QuilloFarm.Server.Operator;

/// <summary>Keys of the operator state kept in the store.</summary>
public static class AppStateKeys
{
    public const string ServerStatus = "serverStatus";
    public const string NoticeIsUse = "notice.isUse";
    public const string NoticeContents = "notice.contents";
    public const string Version = "version";
    public const string VersionType = "version.type";
    public const string SeasonStart = "season.start";
    public const string SeasonSetByOperator = "season.byOperator";
    /// <summary>Prefix of the hash of the authored table a chart was last published from ("operator" once the operator published it).</summary>
    public const string AuthoredPrefix = "authored.";

    /// <summary>Shown both for maintenance and when a save falls between the ranking weeks, so it covers both.</summary>
    public const string DefaultNotice =
        "kr|\n지금은 서버 점검 중이거나 랭킹 주간 사이의 휴식 시간이에요. 조금 뒤에 다시 만나요!;" +
        "en|\nThe farm is taking a short break for maintenance or between ranking weeks. Please come back a little later!;" +
        "cn|\n服务器正在维护，或正处于排行周之间的休息时间。请稍后再来！";
}
