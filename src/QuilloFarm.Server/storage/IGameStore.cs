namespace QuilloFarm.Server.Storage;

/// <summary>
/// Everything the server keeps. Each write is one transaction; the SQLite store is the only implementation so far,
/// kept behind this seam so a PostgreSQL one can follow.
/// </summary>
public interface IGameStore : IDisposable
{
    // accounts and sessions
    AccountRecord? FindAccount(string loginId);
    AccountRecord? FindAccountByGamer(string gamerInDate);
    /// <exception cref="StoreConflictException">the login name is taken</exception>
    AccountRecord CreateAccount(string loginId, string passwordHash, AccountKind kind, DateTimeOffset now);
    bool SetSuspended(string loginId, bool suspended, DateTimeOffset now);
    void CreateSession(string tokenHash, string gamerInDate, DateTimeOffset now, DateTimeOffset expiresAt);
    /// <summary>The session's account when the token is live; slides its expiry.</summary>
    AccountRecord? TouchSession(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry);
    bool RevokeSession(string tokenHash, DateTimeOffset now);

    // the player-data table
    IReadOnlyList<PlayerRow> ReadRows(string owner);
    /// <summary>Inserts the owner's row, or merges into the one it already has; returns the row key.</summary>
    string InsertOrMergeRow(string owner, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now);
    bool UpdateRow(string owner, string inDate, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now);
    bool DeleteRow(string owner, string inDate);

    // rankings
    IReadOnlyList<RankingDef> ListRankings(bool activeOnly);
    RankingDef? FindRanking(string uuid);
    void StartSeason(string season, IReadOnlyList<RankingDef> rankings);
    IEnumerable<RankEntryRecord> ReadEntries(string uuid);
    /// <summary>
    /// Writes each submission's score column and "RankInfo" into its owner's row and its entry into the ranking,
    /// all in one transaction; a submission whose row is not its owner's writes nothing and yields no entry.
    /// </summary>
    IReadOnlyList<RankEntryRecord?> WriteScores(IReadOnlyList<ScoreWrite> batch);

    // charts
    IReadOnlyList<ChartRecord> ListCharts();
    string? ReadChartFile(long fileId);
    long PublishChart(string name, string rowsJson, DateTimeOffset now);

    // logs, operator state, members
    void InsertLog(string gamerInDate, string category, string valuesJson, DateTimeOffset now);
    string? GetState(string key);
    void SetState(IReadOnlyDictionary<string, string> values);
    MemberRecord? FindMember(string email);
    /// <exception cref="StoreConflictException">the e-mail is taken</exception>
    void CreateMember(MemberRecord member, DateTimeOffset now);
}
