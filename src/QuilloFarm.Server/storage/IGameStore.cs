namespace QuilloFarm.Server.Storage;

/// <summary>
/// Everything the server keeps. Reads answer at once; every write is awaited and is one transaction of its own (a
/// store may commit several callers' writes together, but a failing write never takes another's with it). A store
/// that cannot take more writes throws <see cref="StoreBusyException"/> instead of queueing without bound.
/// Implemented on SQLite (one process) and on PostgreSQL (any number of nodes).
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>Whether the store answers a read and its writer is alive; for the health check.</summary>
    StoreHealth CheckHealth();

    /// <summary>
    /// Held while a starting server publishes the authored tables and opens the first season: nodes starting at once
    /// take turns, and each later one finds the work done. Released by disposing it.
    /// </summary>
    Task<IAsyncDisposable> HoldStartLockAsync();

    // accounts and sessions
    AccountRecord? FindAccount(string loginId);
    AccountRecord? FindAccountByGamer(string gamerInDate);
    /// <exception cref="StoreConflictException">the login name is taken</exception>
    Task<AccountRecord> CreateAccountAsync(string loginId, string passwordHash, AccountKind kind, DateTimeOffset now);
    Task<bool> SetSuspendedAsync(string loginId, bool suspended, DateTimeOffset now);
    /// <summary>Adds a session; the account's oldest live sessions beyond <paramref name="keepPerAccount"/> are revoked.</summary>
    Task CreateSessionAsync(string tokenHash, string gamerInDate, DateTimeOffset now, DateTimeOffset expiresAt, int keepPerAccount);
    /// <summary>The session's account when the token is live; slides its expiry now and then, when the store has room.</summary>
    AccountRecord? TouchSession(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry);
    /// <summary><see cref="TouchSession"/> for a store that reads it over the network.</summary>
    ValueTask<AccountRecord?> TouchSessionAsync(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry) => new(TouchSession(tokenHash, now, newExpiry));
    /// <summary>Ends the session and the family of resume tokens it was issued with.</summary>
    Task<bool> RevokeSessionAsync(string tokenHash, DateTimeOffset now);
    /// <summary>Starts a family of resume tokens with its first token, issued beside session <paramref name="sessionHash"/>.</summary>
    Task CreateResumeAsync(string tokenHash, string family, string gamerInDate, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt);
    /// <summary>
    /// Spends resume token <paramref name="tokenHash"/> and issues <paramref name="nextHash"/> in its family with the
    /// new session <paramref name="sessionHash"/> (made as <see cref="CreateSessionAsync"/> does), all in one
    /// transaction. A token spent before revokes its whole family and the family's sessions.
    /// </summary>
    Task<ResumeResult> RotateResumeAsync(string tokenHash, string nextHash, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt,
        DateTimeOffset sessionExpiresAt, int keepPerAccount);
    /// <summary>Deletes the account with its sessions, row, ranking entries and logs, all in one transaction.</summary>
    Task<bool> DeleteAccountAsync(string gamerInDate);

    // the player-data table
    IReadOnlyList<PlayerRow> ReadRows(string owner);
    /// <summary>Inserts the owner's row, or merges into the one it already has; returns the row key.</summary>
    Task<string> InsertOrMergeRowAsync(string owner, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now);
    Task<bool> UpdateRowAsync(string owner, string inDate, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now);
    /// <summary>Deletes the owner's row and, with it, the owner's entries in every ranking.</summary>
    Task<bool> DeleteRowAsync(string owner, string inDate);

    // rankings
    IReadOnlyList<RankingDef> ListRankings(bool activeOnly);
    /// <summary><see cref="ListRankings"/> for a store that reads it over the network.</summary>
    ValueTask<IReadOnlyList<RankingDef>> ListRankingsAsync(bool activeOnly) => new(ListRankings(activeOnly));
    RankingDef? FindRanking(string uuid);
    /// <summary><see cref="FindRanking"/> for a store that reads it over the network.</summary>
    ValueTask<RankingDef?> FindRankingAsync(string uuid) => new(FindRanking(uuid));
    /// <summary>Publishes the season's charts, stores its state and replaces the active rankings, all in one transaction.</summary>
    Task<IReadOnlyList<long>> StartSeasonAsync(SeasonStart season, DateTimeOffset now);
    /// <summary>The ranking's entries in rank order: score descending, then the earlier time reached, then player key.</summary>
    IEnumerable<RankEntryRecord> ReadEntries(string uuid);
    /// <summary>
    /// Writes each submission's score column and "RankInfo" into its owner's row and raises its entry (a lower score
    /// keeps the entry's score). Each submission stands alone: one that fails or whose row is not its owner's
    /// yields no entry and leaves the others written.
    /// </summary>
    Task<IReadOnlyList<RankEntryRecord?>> WriteScoresAsync(IReadOnlyList<ScoreWrite> batch);

    // charts
    IReadOnlyList<ChartRecord> ListCharts();
    /// <summary><see cref="ListCharts"/> for a store that reads it over the network.</summary>
    ValueTask<IReadOnlyList<ChartRecord>> ListChartsAsync() => new(ListCharts());
    string? ReadChartFile(long fileId);
    /// <summary><see cref="ReadChartFile"/> for a store that reads it over the network.</summary>
    ValueTask<string?> ReadChartFileAsync(long fileId) => new(ReadChartFile(fileId));
    Task<long> PublishChartAsync(string name, string rowsJson, DateTimeOffset now);

    // logs, operator state, members, retention
    Task InsertLogAsync(string gamerInDate, string category, string valuesJson, DateTimeOffset now);
    string? GetState(string key);
    Task SetStateAsync(IReadOnlyDictionary<string, string> values);
    MemberRecord? FindMember(string email);
    /// <exception cref="StoreConflictException">the e-mail is taken</exception>
    Task CreateMemberAsync(MemberRecord member, DateTimeOffset now);
    /// <summary>Removes what the retention rules let go; returns how many records went.</summary>
    Task<PurgeCounts> PurgeAsync(RetentionRules rules, DateTimeOffset now);
}
