/*
 * Keeps accounts, sessions, player rows, rankings, charts, logs and operator state in PostgreSQL.
 * Reads open a pooled connection, run one query and map its columns by position. Writes hand a
 * lambda to Write, which takes a slot, waits for a turn, opens the connection and transaction, and
 * runs the lambda again after a deadlock; the expiry update in TouchSessionAsync is the exception
 * and takes just a slot. Operations that end sessions collect the token hashes inside the
 * transaction and pass them to the session cache after it has committed. Score batches first queue
 * behind earlier batches of the same players, and are then written in rounds that hold each player
 * at most once.
 */
using System.Data.Common;
using Npgsql;

namespace QuilloFarm.Server.Storage;

/// <summary>
/// The store on PostgreSQL, shared by any number of server nodes. Every write is one transaction of its own on a
/// pooled connection, with bound parameters only (the only identifiers in SQL text are the constant column names of
/// <see cref="PlayerTable"/>); at most <see cref="StoreOptions.WriteQueueCapacity"/> writes wait at once, beyond
/// that a write is refused as busy. The schema is brought up to date by <see cref="PostgresSchema"/> at open.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    readonly NpgsqlDataSource _db;
    /// <summary>
    /// One slot is held per accepted write from its acceptance to its end, including the time it
    /// waits for _writers and the time its retries take. It is taken without waiting, so a full
    /// store answers at once.
    /// </summary>
    readonly SemaphoreSlim _room;
    // Writes holding a connection at once: the rest wait their turn here, not in the pool, so reads always find one.
    readonly SemaphoreSlim _writers;
    // Each player's last score batch not yet done: a later batch of the player waits for it.
    readonly Dictionary<string, Task> _lastWriteOf = new(StringComparer.Ordinal);
    /// <summary>
    /// Handed to the caller inside StoreBusyException when no slot of _room is free.
    /// </summary>
    readonly TimeSpan _retryAfter;
    /// <summary>
    /// Answers TouchSessionAsync without a database read. Whatever revokes or deletes a live
    /// session here has to pass its token hash to RevokedAsync once the transaction is committed,
    /// or the cache could go on answering for it.
    /// </summary>
    readonly SessionCache _sessions;
    /// <summary>
    /// 0 while open, 1 once Dispose has run; changed with Interlocked so that two racing calls
    /// cannot both go on.
    /// </summary>
    int _disposed;

    /// <exception cref="StoreOpenException">the database cannot be reached, or its schema is newer than this server's</exception>
    public PostgresGameStore(string connectionString, StoreOptions? options = null)
    {
        options ??= new StoreOptions();
        NpgsqlConnectionStringBuilder builder;
        try
        {
            // The URL conversion and the builder both sit inside the try, so an ArgumentException
            // from either reaches the caller as StoreOpenException.
            builder = new NpgsqlConnectionStringBuilder(PostgresUrl.ToConnectionString(connectionString));
        }
        catch (ArgumentException e)
        {
            throw new StoreOpenException("the PostgreSQL connection string cannot be read: " + e.Message, e);
        }
        // The statements run again and again (the score batch, the session touch) are prepared once per connection
        // unless the operator chose otherwise: planning them anew each time was a large share of PostgreSQL's work.
        if (!new DbConnectionStringBuilder { ConnectionString = builder.ConnectionString }.ContainsKey("Max Auto Prepare")) builder.MaxAutoPrepare = 64;
        _db = NpgsqlDataSource.Create(builder);
        _room = new SemaphoreSlim(options.WriteQueueCapacity);
        // Half the pool, and at least one: a pool of 20 lets 10 writes run at a time, while a pool
        // of 1 would give 0 by integer division, and with 0 a write would wait for ever.
        _writers = new SemaphoreSlim(Math.Max(1, builder.MaxPoolSize / 2));
        _retryAfter = options.BusyRetryAfter;
        _sessions = options.Sessions;
        // Opening a connection here makes a wrong host or password show at start and not at the
        // first request, and no method can run before the schema is in place.
        try
        {
            using var c = _db.OpenConnection();
            PostgresSchema.Migrate(c);
        }
        catch (Exception e) when (e is NpgsqlException or DbException or TimeoutException)
        {
            // The constructor is about to throw, so no caller gets an object to dispose; the pool
            // has to be closed here.
            _db.Dispose();
            // Names the host and port and not the whole connection string, which can carry a
            // password. The first line of the driver's message is enough for a one-line error.
            throw new StoreOpenException($"PostgreSQL at {builder.Host}:{builder.Port} cannot be used: {e.Message.Split('\n')[0]}", e);
        }
        catch
        {
            // Other failures, such as a StoreOpenException raised by the migration itself, pass
            // through unchanged, but the pool is closed for them too.
            _db.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Only the first call closes the pool; a repeated one returns at once. A method used
    /// afterwards fails when it asks for a connection, which CheckHealth reports as an unhealthy
    /// store.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _db.Dispose();
    }

    /// <summary>
    /// The caller owns the result and must dispose it. Until then the lock keeps one connection out
    /// of the pool, besides those that _writers accounts for.
    /// </summary>
    public async Task<IAsyncDisposable> HoldStartLockAsync()
    {
        var c = await _db.OpenConnectionAsync();
        try
        {
            // A session lock on a connection of its own: held across the start's many transactions, and released by
            // PostgreSQL itself should this node die holding it.
            await CountAsync(c, PostgresSchema.SessionLockSql(PostgresSchema.StartLock), null);
            return new StartLock(c);
        }
        catch
        {
            // Without a StartLock to own it, the connection would stay open after a failed lock
            // statement.
            await c.DisposeAsync();
            throw;
        }
    }

    sealed class StartLock(NpgsqlConnection c) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            try
            {
                await CountAsync(c, PostgresSchema.SessionUnlockSql(PostgresSchema.StartLock), null);
            }
            finally
            {
                // Closing the session releases the lock in any case.
                await c.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Runs a real query on a table of the schema, so the answer covers the connection, the server
    /// and the migrated tables. Failures of the database come back as an unhealthy result with a
    /// one-line reason, not as an exception.
    /// </summary>
    public StoreHealth CheckHealth()
    {
        try
        {
            using var c = _db.OpenConnection();
            Scalar(c, "SELECT count(*) FROM rankings WHERE active", null);
            return new StoreHealth(true, $"{_room.CurrentCount} write slots free");
        }
        catch (Exception e) when (e is NpgsqlException or DbException or TimeoutException or ObjectDisposedException)
        {
            return new StoreHealth(false, "the database does not answer: " + e.Message.Split('\n')[0]);
        }
    }

    // ---- plumbing ----

    Task<T> Write<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work) => Write<T>(work, null);

    // A write of one round trip: its statements sent together run as one implicit transaction, with no BEGIN or
    // COMMIT of their own.
    Task<T> WriteAtOnce<T>(Func<NpgsqlConnection, Task<T>> work) => Write<T>(null, work);

    /// <summary>
    /// Exactly one of the two delegates is given. The delegate can run several times, each time on
    /// a fresh connection, so it must build its results anew and reset any variable it captures
    /// from outside. An exception it throws leaves the transaction uncommitted, and disposing the
    /// transaction rolls it back; that is how a conflict found halfway undoes the work.
    /// </summary>
    async Task<T> Write<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>>? work, Func<NpgsqlConnection, Task<T>>? atOnce)
    {
        // A wait of zero either takes a slot or fails at once. With a capacity of 100, the 101st
        // write at the same time is refused before it has touched the database, so the caller can
        // repeat it without doing the work twice.
        if (!_room.Wait(0)) throw new StoreBusyException(_retryAfter);
        try
        {
            // The turn comes before the connection. In the reverse order, waiting writes would
            // hold pooled connections and leave none for reads.
            await _writers.WaitAsync();
            try
            {
                // Up to five attempts: the filter below catches a deadlock or serialization
                // failure on attempts 1 to 4, and one on attempt 5 goes to the caller. Other
                // errors leave on the attempt that raised them.
                for (var attempt = 1; ; attempt++)
                {
                    try
                    {
                        await using var c = await _db.OpenConnectionAsync();
                        // No transaction object exists on this path, so the work must send
                        // everything in a single command; two commands would commit separately.
                        if (atOnce is not null) return await atOnce(c);
                        await using var tx = await c.BeginTransactionAsync();
                        var result = await work!(c, tx);
                        await tx.CommitAsync();
                        return result;
                    }
                    // Two nodes' transactions locking the same rows: the one PostgreSQL chose to stop runs again.
                    catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < 5)
                    {
                    }
                }
            }
            finally
            {
                _writers.Release();
            }
        }
        finally
        {
            _room.Release();
        }
    }

    /// <summary>
    /// Npgsql picks the database type from the runtime type of each value, so an int goes as
    /// integer, a long as bigint and a string array as text[]. A null becomes DBNull, which ADO.NET
    /// needs to send SQL NULL.
    /// </summary>
    static NpgsqlCommand Command(NpgsqlConnection c, string sql, NpgsqlTransaction? tx, params (string, object?)[] args)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Gives the rows an INSERT, UPDATE or DELETE affected, and callers read 0 as "no such row" or
    /// "already there". For a SELECT, as used to take locks, the number means nothing and the
    /// callers ignore it.
    /// </summary>
    static async Task<int> CountAsync(NpgsqlConnection c, string sql, NpgsqlTransaction? tx, params (string, object?)[] args)
    {
        await using var cmd = Command(c, sql, tx, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Null stands both for "no row" and for a row whose value is NULL; a caller cannot tell them
    /// apart.
    /// </summary>
    static object? Scalar(NpgsqlConnection c, string sql, NpgsqlTransaction? tx, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, tx, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    static async Task<object?> ScalarAsync(NpgsqlConnection c, string sql, NpgsqlTransaction? tx, params (string, object?)[] args)
    {
        await using var cmd = Command(c, sql, tx, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// The round-trip format in UTC has a fixed width and runs from year to fraction of a second,
    /// so comparing two such texts also compares the times. The cutoffs in PurgeAsync rely on this.
    /// Expiry times are kept as UTC ticks instead and are compared as numbers.
    /// </summary>
    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("O");

    // ---- accounts and sessions ----

    const string AccountColumns = "gamer_in_date, login_id, pw_hash, kind, suspended";

    public AccountRecord? FindAccount(string loginId) => QueryAccount($"SELECT {AccountColumns} FROM accounts WHERE login_id = @v", loginId);

    public AccountRecord? FindAccountByGamer(string gamerInDate) =>
        QueryAccount($"SELECT {AccountColumns} FROM accounts WHERE gamer_in_date = @v", gamerInDate);

    AccountRecord? QueryAccount(string sql, string value)
    {
        using var c = _db.OpenConnection();
        using var cmd = Command(c, sql, null, ("v", value));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Reads by position, so a query must begin with the columns of AccountColumns in that order.
    /// TouchSessionAsync does so and puts its own extra column after them, at index 5.
    /// </summary>
    static AccountRecord ReadAccount(NpgsqlDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), (AccountKind)r.GetInt32(3), r.GetBoolean(4));

    public Task<AccountRecord> CreateAccountAsync(string loginId, string passwordHash, AccountKind kind, DateTimeOffset now) =>
        Write(async (c, tx) =>
        {
            var gamer = SqliteGameStore.NewKey(now);
            // A taken login name gives zero rows instead of an error, and the database decides it,
            // so two nodes creating the same name at once cannot both succeed. A clash on any
            // other key would still raise.
            var n = await CountAsync(c, """
                INSERT INTO accounts(gamer_in_date, login_id, pw_hash, kind, suspended, created_at)
                VALUES (@g, @id, @h, @k, false, @t) ON CONFLICT (login_id) DO NOTHING
                """, tx, ("g", gamer), ("id", loginId), ("h", passwordHash), ("k", (int)kind), ("t", Iso(now)));
            // Thrown inside the transaction and not among the errors Write repeats, so it goes
            // straight to the caller.
            if (n == 0) throw new StoreConflictException("the login name is taken");
            return new AccountRecord(gamer, loginId, passwordHash, kind, false);
        });

    /// <summary>
    /// True when the account exists, also when the flag already had this value, since PostgreSQL
    /// counts matched rows. Suspending ends the live sessions and resume tokens in the same
    /// transaction. Lifting a suspension changes the flag alone: what was revoked stays revoked,
    /// and the player signs in again.
    /// </summary>
    public async Task<bool> SetSuspendedAsync(string loginId, bool suspended, DateTimeOffset now)
    {
        var ended = new List<string>();
        var found = await Write(async (c, tx) =>
        {
            // The list lives outside the lambda, so a repeated attempt would otherwise keep the
            // hashes of the one rolled back.
            ended.Clear();
            var n = await CountAsync(c, "UPDATE accounts SET suspended = @s WHERE login_id = @id", tx, ("s", suspended), ("id", loginId));
            if (suspended && n > 0)
            {
                ended.AddRange(await HashesAsync(c, tx, """
                    UPDATE sessions SET revoked_at = @t WHERE revoked_at IS NULL AND gamer_in_date = (SELECT gamer_in_date FROM accounts WHERE login_id = @id)
                    RETURNING token_hash
                    """, ("t", Iso(now)), ("id", loginId)));
                await CountAsync(c, "UPDATE resume_tokens SET revoked_at = @t WHERE revoked_at IS NULL AND gamer_in_date = (SELECT gamer_in_date FROM accounts WHERE login_id = @id)",
                    tx, ("t", Iso(now)), ("id", loginId));
            }
            return n > 0;
        });
        // After the commit and outside Write: a transaction rolled back drops nothing from the
        // cache, and no write slot is held during this call. Should it fail, the change in the
        // database stands.
        await _sessions.RevokedAsync(ended);
        return found;
    }

    public async Task CreateSessionAsync(string tokenHash, string gamerInDate, DateTimeOffset now, DateTimeOffset expiresAt, int keepPerAccount) =>
        await _sessions.RevokedAsync(await Write((c, tx) => InsertSessionAsync(c, tx, tokenHash, gamerInDate, now, expiresAt, keepPerAccount)));

    /// <summary>The token hashes a statement's RETURNING gives: the sessions it ended.</summary>
    static async Task<List<string>> HashesAsync(NpgsqlConnection c, NpgsqlTransaction tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, sql, tx, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var hashes = new List<string>();
        while (await r.ReadAsync()) hashes.Add(r.GetString(0));
        return hashes;
    }

    /// <summary>Adds a session and ends the account's oldest beyond the limit; the sessions it ended.</summary>
    static async Task<List<string>> InsertSessionAsync(NpgsqlConnection c, NpgsqlTransaction tx, string tokenHash, string gamerInDate, DateTimeOffset now,
        DateTimeOffset expiresAt, int keepPerAccount)
    {
        // One account's sign-ins on several nodes take turns here, so the limit of live sessions holds.
        await CountAsync(c, "SELECT 1 FROM accounts WHERE gamer_in_date = @g FOR UPDATE", tx, ("g", gamerInDate));
        await CountAsync(c, "INSERT INTO sessions(token_hash, gamer_in_date, created_at, expires_at) VALUES (@h, @g, @t, @e)", tx,
            ("h", tokenHash), ("g", gamerInDate), ("t", Iso(now)), ("e", expiresAt.UtcTicks));
        // Keeps the newest sessions by creation time. With a limit of 3 and three unrevoked
        // sessions, the insert above makes four and this ends the oldest. Revocation alone decides
        // what counts, not expiry. A limit of zero or less is raised to 1, as otherwise the
        // sign-in would end its own session.
        return await HashesAsync(c, tx, """
            UPDATE sessions SET revoked_at = @t
            WHERE revoked_at IS NULL AND gamer_in_date = @g AND token_hash NOT IN
              (SELECT token_hash FROM sessions WHERE gamer_in_date = @g AND revoked_at IS NULL ORDER BY created_at DESC LIMIT @k)
            RETURNING token_hash
            """, ("t", Iso(now)), ("g", gamerInDate), ("k", Math.Max(1, keepPerAccount)));
    }

    /// <summary>
    /// Blocks the calling thread until the asynchronous version is done; the rules are the same.
    /// </summary>
    public AccountRecord? TouchSession(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry) =>
        TouchSessionAsync(tokenHash, now, newExpiry).AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// Gives null for a token that is unknown, revoked or expired, without saying which. A database
    /// hit may also push the expiry forward, then fills the cache for the next call.
    /// </summary>
    public async ValueTask<AccountRecord?> TouchSessionAsync(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry)
    {
        // A cached session costs one Redis call (is it marked revoked?) instead of a database read.
        if (await _sessions.FindAsync(tokenHash, now) is { } known) return known;
        // Taken before the query and handed to Put with its result, so the mark covers the whole
        // read, including anything another request commits while it runs. Taking it later would
        // leave that gap open.
        var mark = _sessions.BeginRead();
        await using var c = await _db.OpenConnectionAsync();
        AccountRecord account;
        long expires;
        // The command and reader are closed at the end of this block, because the connection
        // allows one open reader at a time and the update below uses the same connection.
        await using (var cmd = Command(c, """
            SELECT a.gamer_in_date, a.login_id, a.pw_hash, a.kind, a.suspended, s.expires_at
            FROM sessions s JOIN accounts a ON a.gamer_in_date = s.gamer_in_date
            WHERE s.token_hash = @h AND s.revoked_at IS NULL
            """, null, ("h", tokenHash)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return null;
            account = ReadAccount(r);
            expires = r.GetInt64(5);
        }
        // A session ending exactly now has already expired.
        if (expires <= now.UtcTicks) return null;
        // Sliding expiry, written at most about once a day per session; skipped when the store is full.
        if (newExpiry.UtcTicks - expires > TimeSpan.TicksPerDay && _room.Wait(0))
        {
            try
            {
                // This method already holds a connection, so it takes a slot of _room but no turn
                // of _writers. With a lifetime of 30 days, a session last extended 25 hours ago
                // differs by 25 hours and is written, while one extended 3 hours ago is left
                // alone. The revoked_at condition keeps a logout made since the read from being
                // followed by an extension.
                await CountAsync(c, "UPDATE sessions SET expires_at = @e WHERE token_hash = @h AND revoked_at IS NULL", null,
                    ("e", newExpiry.UtcTicks), ("h", tokenHash));
            }
            finally
            {
                _room.Release();
            }
        }
        _sessions.Put(tokenHash, account, expires, mark);
        return account;
    }

    /// <summary>
    /// True only for the call that ended the session; false when the token is unknown or was
    /// revoked before.
    /// </summary>
    public async Task<bool> RevokeSessionAsync(string tokenHash, DateTimeOffset now)
    {
        var revoked = await RevokeSessionInStoreAsync(tokenHash, now);
        // Marked even when it was revoked already: a logout repeated after a failed mark completes it.
        await _sessions.RevokedAsync([tokenHash]);
        return revoked;
    }

    Task<bool> RevokeSessionInStoreAsync(string tokenHash, DateTimeOffset now) =>
        Write(async (c, tx) =>
        {
            if (await CountAsync(c, "UPDATE sessions SET revoked_at = @t WHERE token_hash = @h AND revoked_at IS NULL", tx, ("t", Iso(now)), ("h", tokenHash)) == 0)
                return false;
            // Takes the whole family and not just the token issued with this session. If token A
            // of session 1 was rotated into token B of session 2, a logout of session 1 revokes A
            // and B, so neither can start another session.
            await CountAsync(c, "UPDATE resume_tokens SET revoked_at = @t WHERE revoked_at IS NULL AND family IN (SELECT family FROM resume_tokens WHERE session_hash = @h)",
                tx, ("t", Iso(now)), ("h", tokenHash));
            return true;
        });

    /// <summary>
    /// Stores a resume token under the family the caller names. RotateResumeAsync later adds
    /// successors to that family, which is what links a copied token to everything that came from
    /// it.
    /// </summary>
    public Task CreateResumeAsync(string tokenHash, string family, string gamerInDate, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt) =>
        Write(async (c, tx) =>
        {
            await CountAsync(c, "INSERT INTO resume_tokens(token_hash, family, gamer_in_date, session_hash, created_at, expires_at) VALUES (@h, @f, @g, @s, @t, @e)", tx,
                ("h", tokenHash), ("f", family), ("g", gamerInDate), ("s", sessionHash), ("t", Iso(now)), ("e", expiresAt.UtcTicks));
            // Write needs a result type; the value carries no meaning for the caller.
            return true;
        });

    /// <summary>The store's answer; the sessions the rotation may have ended are forgotten first.</summary>
    public async Task<ResumeResult> RotateResumeAsync(string tokenHash, string nextHash, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt,
        DateTimeOffset sessionExpiresAt, int keepPerAccount)
    {
        var (result, ended) = await RotateResumeInStoreAsync(tokenHash, nextHash, sessionHash, now, expiresAt, sessionExpiresAt, keepPerAccount);
        await _sessions.RevokedAsync(ended);
        return result;
    }

    /// <summary>
    /// Shared by the refusals below, which end no session. Nobody may add to it, or later refusals
    /// would report foreign hashes.
    /// </summary>
    static readonly List<string> NoneEnded = [];

    /// <summary>
    /// The checks run in a fixed order: unknown token, revoked token, used token or suspended
    /// account, expired token, and then the rotation. A used token is tested before its expiry, so
    /// an expired copy still counts as a replay. Example: A is rotated into B and then shown again.
    /// A is marked used, so the family's sessions end, A and B are revoked and the answer is
    /// Replayed; B shown afterwards is Refused.
    /// </summary>
    Task<(ResumeResult, List<string>)> RotateResumeInStoreAsync(string tokenHash, string nextHash, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt,
        DateTimeOffset sessionExpiresAt, int keepPerAccount) =>
        Write<(ResumeResult, List<string>)>(async (c, tx) =>
        {
            string family;
            long expires;
            bool used, revoked;
            AccountRecord account;
            // Locked: two nodes spending one token at once must see it spent exactly once.
            await using (var find = Command(c, """
                SELECT r.family, r.expires_at, r.used_at IS NOT NULL, r.revoked_at IS NOT NULL,
                       a.gamer_in_date, a.login_id, a.pw_hash, a.kind, a.suspended
                FROM resume_tokens r JOIN accounts a ON a.gamer_in_date = r.gamer_in_date
                WHERE r.token_hash = @h
                FOR UPDATE OF r
                """, tx, ("h", tokenHash)))
            await using (var r = await find.ExecuteReaderAsync())
            {
                if (!await r.ReadAsync()) return (new ResumeResult(ResumeStatus.Refused, null), NoneEnded);
                (family, expires, used, revoked) = (r.GetString(0), r.GetInt64(1), r.GetBoolean(2), r.GetBoolean(3));
                // Columns 0 to 3 belong to the token here, so the account starts at index 4 and
                // ReadAccount, which counts from 0, does not fit.
                account = new AccountRecord(r.GetString(4), r.GetString(5), r.GetString(6), (AccountKind)r.GetInt32(7), r.GetBoolean(8));
            }
            // A suspended account is told so, even though the suspension has revoked its tokens already.
            if (revoked && !account.Suspended) return (new ResumeResult(ResumeStatus.Refused, null), NoneEnded);
            if (used || account.Suspended)
            {
                var ended = await HashesAsync(c, tx, """
                    UPDATE sessions SET revoked_at = @t
                    WHERE revoked_at IS NULL AND token_hash IN (SELECT session_hash FROM resume_tokens WHERE family = @f)
                    RETURNING token_hash
                    """, ("t", Iso(now)), ("f", family));
                await CountAsync(c, "UPDATE resume_tokens SET revoked_at = @t WHERE family = @f AND revoked_at IS NULL", tx, ("t", Iso(now)), ("f", family));
                // Returned and not thrown: Write commits on a normal return, and an exception
                // would roll back the revocations just made. A token both used and of a suspended
                // account is reported as Replayed.
                return (new ResumeResult(used ? ResumeStatus.Replayed : ResumeStatus.Suspended, null), ended);
            }
            if (expires <= now.UtcTicks) return (new ResumeResult(ResumeStatus.Refused, null), NoneEnded);
            // The row lock taken by the query above makes this check-then-mark exact: a second
            // node waits there and then reads used_at as set.
            await CountAsync(c, "UPDATE resume_tokens SET used_at = @t WHERE token_hash = @h", tx, ("t", Iso(now)), ("h", tokenHash));
            // The session the spent token came with stays: a reload of the game resumes while that session's writes
            // may still be on their way. It ends with its time, the per-account limit, a logout or a replay.
            await CountAsync(c, "INSERT INTO resume_tokens(token_hash, family, gamer_in_date, session_hash, created_at, expires_at) VALUES (@h, @f, @g, @s, @t, @e)", tx,
                ("h", nextHash), ("f", family), ("g", account.GamerInDate), ("s", sessionHash), ("t", Iso(now)), ("e", expiresAt.UtcTicks));
            // A resume counts as a sign-in for the per-account limit, so it can end the account's
            // oldest session, whose hash goes back to the caller for the cache.
            var pruned = await InsertSessionAsync(c, tx, sessionHash, account.GamerInDate, now, sessionExpiresAt, keepPerAccount);
            return (new ResumeResult(ResumeStatus.Rotated, account), pruned);
        });

    // ---- the player-data table ----

    static readonly string SelectColumns = string.Join(", ", PlayerTable.Columns.Select(PlayerTable.Sql));

    /// <summary>
    /// One dictionary per row, keyed by column name. The list is empty when the player has saved
    /// nothing yet.
    /// </summary>
    public IReadOnlyList<PlayerRow> ReadRows(string owner)
    {
        using var c = _db.OpenConnection();
        using var cmd = Command(c, $"SELECT in_date, {SelectColumns} FROM kg_data WHERE owner = @o", null, ("o", owner));
        using var r = cmd.ExecuteReader();
        var rows = new List<PlayerRow>();
        while (r.Read())
        {
            var values = new Dictionary<string, CellValue>();
            for (var i = 0; i < PlayerTable.Columns.Count; i++)
            {
                // in_date is column 0 of the query, so table column i sits at i + 1. A NULL is
                // left out of the dictionary, so a missing key means the cell holds no value.
                if (r.IsDBNull(i + 1)) continue;
                var col = PlayerTable.Columns[i];
                values[col.Name] = col.Kind switch
                {
                    ColumnKind.Text => CellValue.OfText(r.GetString(i + 1)),
                    ColumnKind.Integer => CellValue.OfInteger(r.GetInt64(i + 1)),
                    _ => CellValue.OfReal(r.GetDouble(i + 1)),
                };
            }
            rows.Add(new PlayerRow(r.GetString(0), values));
        }
        return rows;
    }

    /// <summary>
    /// Gives the key of the player's single row: the new key when the row was created now, the
    /// existing one when there was a row already. Just the columns in values change on a merge; the
    /// others keep what they hold.
    /// </summary>
    public Task<string> InsertOrMergeRowAsync(string owner, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now) =>
        Write(async (c, tx) =>
        {
            // Two nodes inserting the first row of one account at once: the unique owner keeps one, the other merges.
            var fresh = SqliteGameStore.NewKey(now);
            // DO UPDATE and not DO NOTHING, because RETURNING gives no row when nothing is done.
            // Touching updated_at makes the existing row's key come back, and it locks the row
            // until the columns are set.
            var inDate = (string)(await ScalarAsync(c, """
                INSERT INTO kg_data(in_date, owner, created_at, updated_at) VALUES (@k, @o, @t, @t)
                ON CONFLICT (owner) DO UPDATE SET updated_at = excluded.updated_at
                RETURNING in_date
                """, tx, ("k", fresh), ("o", owner), ("t", Iso(now))))!;
            await SetColumnsAsync(c, tx, inDate, owner, values, now);
            return inDate;
        });

    /// <summary>
    /// False when the key does not exist or belongs to another owner.
    /// </summary>
    public Task<bool> UpdateRowAsync(string owner, string inDate, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now) =>
        Write((c, tx) => SetColumnsAsync(c, tx, inDate, owner, values, now));

    static async Task<bool> SetColumnsAsync(NpgsqlConnection c, NpgsqlTransaction tx, string inDate, string owner,
        IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now)
    {
        var args = new List<(string, object?)> { ("k", inDate), ("o", owner), ("t", Iso(now)) };
        var sets = new List<string> { "updated_at = @t" };
        var i = 0;
        foreach (var (col, value) in values)
        {
            var p = "p" + i++;
            sets.Add(PlayerTable.Sql(col) + " = @" + p);
            args.Add((p, value.DbValue));
        }
        return await CountAsync(c, $"UPDATE kg_data SET {string.Join(", ", sets)} WHERE in_date = @k AND owner = @o", tx, args.ToArray()) > 0;
    }

    public Task<bool> DeleteRowAsync(string owner, string inDate) =>
        Write(async (c, tx) =>
        {
            // Key and owner must both match, so a key of another player's row deletes nothing and
            // the ranking entries stay as they are.
            if (await CountAsync(c, "DELETE FROM kg_data WHERE in_date = @k AND owner = @o", tx, ("k", inDate), ("o", owner)) == 0) return false;
            // Scores live in the row: without it, the entries would rank progress that no longer exists.
            await CountAsync(c, "DELETE FROM ranking_entries WHERE gamer_in_date = @o", tx, ("o", owner));
            return true;
        });

    /// <summary>
    /// Removes the dependent rows first and the account last, in one transaction. The count of the
    /// last statement gives the answer, so an unknown key yields false.
    /// </summary>
    public async Task<bool> DeleteAccountAsync(string gamerInDate)
    {
        var ended = new List<string>();
        var deleted = await Write(async (c, tx) =>
        {
            var g = ("g", (object?)gamerInDate);
            await CountAsync(c, "DELETE FROM ranking_entries WHERE gamer_in_date = @g", tx, g);
            await CountAsync(c, "DELETE FROM kg_data WHERE owner = @g", tx, g);
            ended.Clear();
            // Live sessions are deleted on their own so that RETURNING yields just their hashes
            // for the cache; the next statement clears those already revoked.
            ended.AddRange(await HashesAsync(c, tx, "DELETE FROM sessions WHERE gamer_in_date = @g AND revoked_at IS NULL RETURNING token_hash", g));
            await CountAsync(c, "DELETE FROM sessions WHERE gamer_in_date = @g", tx, g);
            await CountAsync(c, "DELETE FROM game_logs WHERE gamer_in_date = @g", tx, g);
            return await CountAsync(c, "DELETE FROM accounts WHERE gamer_in_date = @g", tx, g) > 0;
        });
        await _sessions.RevokedAsync(ended);
        return deleted;
    }

    // ---- rankings ----

    public IReadOnlyList<RankingDef> ListRankings(bool activeOnly)
    {
        using var c = _db.OpenConnection();
        using var cmd = Command(c, RankingsSql(activeOnly), null);
        using var r = cmd.ExecuteReader();
        var list = new List<RankingDef>();
        while (r.Read()) list.Add(ReadRanking(r));
        return list;
    }

    public async ValueTask<IReadOnlyList<RankingDef>> ListRankingsAsync(bool activeOnly)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, RankingsSql(activeOnly), null);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<RankingDef>();
        while (await r.ReadAsync()) list.Add(ReadRanking(r));
        return list;
    }

    /// <summary>
    /// True sorts above false in PostgreSQL, so active rankings come first, then later seasons in
    /// text order, then by number. ReadRanking depends on the column order, here and in
    /// FindRankingSql.
    /// </summary>
    static string RankingsSql(bool activeOnly) => "SELECT uuid, title, number, season, active FROM rankings" +
        (activeOnly ? " WHERE active" : "") + " ORDER BY active DESC, season DESC, number";

    static RankingDef ReadRanking(NpgsqlDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetBoolean(4));

    const string FindRankingSql = "SELECT uuid, title, number, season, active FROM rankings WHERE uuid = @u";

    public RankingDef? FindRanking(string uuid)
    {
        using var c = _db.OpenConnection();
        using var cmd = Command(c, FindRankingSql, null, ("u", uuid));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadRanking(r) : null;
    }

    public async ValueTask<RankingDef?> FindRankingAsync(string uuid)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, FindRankingSql, null, ("u", uuid));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? ReadRanking(r) : null;
    }

    /// <summary>
    /// Charts, state and rankings change in one transaction, so readers see the old season or the
    /// whole new one and no mix. A failure in any step leaves the old season running. The result
    /// holds the new chart file ids in the order of season.Charts.
    /// </summary>
    public Task<IReadOnlyList<long>> StartSeasonAsync(SeasonStart season, DateTimeOffset now) =>
        Write<IReadOnlyList<long>>(async (c, tx) =>
        {
            // Nodes starting a season at once take turns; the season key makes the second one a no-op.
            await CountAsync(c, PostgresSchema.LockSql(PostgresSchema.SeasonLock), tx);
            var ids = new List<long>();
            foreach (var chart in season.Charts) ids.Add(await PublishChartAsync(c, tx, chart.Chart, chart.RowsJson, now));
            await SetStateAsync(c, tx, season.State);
            // Must come before the inserts, or it would switch off the new rankings too. Rankings
            // of earlier seasons keep their rows and entries.
            await CountAsync(c, "UPDATE rankings SET active = false", tx);
            foreach (var d in season.Rankings)
                await CountAsync(c, "INSERT INTO rankings(uuid, title, number, season, active) VALUES (@u, @t, @n, @s, true)", tx,
                    ("u", d.Uuid), ("t", d.Title), ("n", d.Number), ("s", season.Season));
            return ids;
        });

    /// <summary>
    /// Runs lazily: the connection opens at the first step and stays in use until the enumeration
    /// ends or is disposed, so a caller should not hold it half read. Enumerating again repeats the
    /// query. The higher score comes first, and of equal scores the one reached earlier.
    /// </summary>
    public IEnumerable<RankEntryRecord> ReadEntries(string uuid)
    {
        using var c = _db.OpenConnection();
        // COLLATE "C": the player key breaks ties by ordinal comparison, as everywhere else.
        using var cmd = Command(c, """
            SELECT gamer_in_date, score, rank_info, reached_at FROM ranking_entries WHERE uuid = @u
            ORDER BY score DESC, reached_at, gamer_in_date COLLATE "C"
            """, null, ("u", uuid));
        using var r = cmd.ExecuteReader();
        while (r.Read()) yield return new RankEntryRecord(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3));
    }

    /// <remarks>
    /// Batches are written side by side, each waiting only for the batches handed over before it that hold one of
    /// its players: a player's submissions commit in the order handed over, and batches of other players do not
    /// wait for one another's round trips.
    /// </remarks>
    public Task<IReadOnlyList<RankEntryRecord?>> WriteScoresAsync(IReadOnlyList<ScoreWrite> batch)
    {
        // Stands for the end of this batch and is completed without an error whatever happens, so
        // one failed batch does not fail those behind it. Continuations run asynchronously;
        // otherwise SetResult could run the waiting batches on this batch's thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var owners = batch.Select(b => b.Owner).Distinct(StringComparer.Ordinal).ToList();
        var before = new HashSet<Task>();
        lock (_lastWriteOf)
            foreach (var owner in owners)
            {
                // A set, so an earlier batch sharing several players with this one is awaited
                // once. Looking up and registering all players under one lock gives the batches
                // one order, and each waits just for earlier ones, so no circle can form. Example:
                // with batches {A, B}, {B, C} and {D}, the second waits for the first and the
                // third starts at once.
                if (_lastWriteOf.TryGetValue(owner, out var earlier)) before.Add(earlier);
                _lastWriteOf[owner] = done.Task;
            }
        return AfterAsync();

        async Task<IReadOnlyList<RankEntryRecord?>> AfterAsync()
        {
            try
            {
                // Those complete whether they committed or failed.
                await Task.WhenAll(before);
                // A write slot is asked for only now, so a batch waiting for its predecessors
                // holds none. A refusal as busy therefore arrives through the returned task.
                return await WriteScoreBatchAsync(batch);
            }
            finally
            {
                // An entry is removed only while it still names this batch, since a later batch of
                // the same player may have replaced it and must stay findable. Without the removal
                // the dictionary would keep one entry for each player ever seen.
                lock (_lastWriteOf)
                    foreach (var owner in owners)
                        if (_lastWriteOf.TryGetValue(owner, out var last) && last == done.Task) _lastWriteOf.Remove(owner);
                done.SetResult();
            }
        }
    }

    /// <summary>
    /// The result has one place per submission, at the same index as in the batch. A place is null
    /// when that submission was not stored: its ranking has no known score column, the player's row
    /// does not exist, or it failed by itself.
    /// </summary>
    async Task<IReadOnlyList<RankEntryRecord?>> WriteScoreBatchAsync(IReadOnlyList<ScoreWrite> batch)
    {
        // A player's k-th submission of the batch goes in round k: no statement then touches a row twice, and a
        // player's submissions keep their arrival order.
        var rounds = new List<List<int>>();
        // Counts how many submissions of each player have been placed so far; that count is the
        // number of the next one's round. Owners A, B, A, A give the rounds [0, 1], [2] and [3].
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < batch.Count; i++)
        {
            // Skipped before it is counted, so it takes no round and its result stays null.
            if (PlayerTable.Find(batch[i].Ranking.ScoreColumn) is null) continue;
            var k = seen.GetValueOrDefault(batch[i].Owner);
            seen[batch[i].Owner] = k + 1;
            // A player's earlier submission already opened round k - 1, so k is at most
            // rounds.Count and adding a single list is enough.
            if (rounds.Count == k) rounds.Add([]);
            rounds[k].Add(i);
        }
        try
        {
            // The usual batch (no player twice) is one round: its statements sent at once, one round trip in all.
            // Otherwise each round in one round trip, with no save points, between begin and commit.
            if (rounds.Count <= 1)
                return await WriteAtOnce<IReadOnlyList<RankEntryRecord?>>(async c =>
                {
                    // Created inside the lambda, so a repeated attempt starts with empty places.
                    // An empty batch has no round and returns an empty array.
                    var results = new RankEntryRecord?[batch.Count];
                    foreach (var round in rounds) await WriteRoundAsync(c, null, batch, round, results);
                    return results;
                });
            return await Write<IReadOnlyList<RankEntryRecord?>>(async (c, tx) =>
            {
                var results = new RankEntryRecord?[batch.Count];
                foreach (var round in rounds) await WriteRoundAsync(c, tx, batch, round, results);
                return results;
            });
        }
        catch (PostgresException e) when (e.SqlState is not (PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure))
        {
            // A submission of the batch failed and nothing of it was committed: the batch is done again with a save
            // point per round, a failing round one submission at a time, so only that submission is lost.
            return await Write<IReadOnlyList<RankEntryRecord?>>(async (c, tx) =>
            {
                var results = new RankEntryRecord?[batch.Count];
                foreach (var round in rounds)
                {
                    // After an error PostgreSQL refuses further statements until a rollback. The
                    // save point lets this round be undone while the rounds before it stay in the
                    // transaction.
                    await tx.SaveAsync("round");
                    // A deadlock or serialization failure of the round passes the filter below and
                    // reaches Write, which runs the whole transaction again.
                    try
                    {
                        await WriteRoundAsync(c, tx, batch, round, results);
                        await tx.ReleaseAsync("round");
                    }
                    catch (PostgresException one) when (one.SqlState is not (PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure))
                    {
                        await tx.RollbackAsync("round");
                        foreach (var n in round)
                        {
                            // The failed round may have filled this place before its error; what
                            // it wrote has been rolled back, so the result must go too.
                            results[n] = null;
                            await tx.SaveAsync("s");
                            try
                            {
                                results[n] = await WriteScoreAsync(c, tx, batch[n]);
                                await tx.ReleaseAsync("s");
                            }
                            catch (Exception single) when (single is PostgresException or ArgumentException)
                            {
                                await tx.RollbackAsync("s");
                            }
                        }
                    }
                }
                return results;
            });
        }
    }

    // Every ranking's score column, set from the submission whose ranking it is.
    static readonly string ScoreColumnsSet = string.Join(", ", Enumerable.Range(1, 9)
        .Where(n => PlayerTable.Find($"Score_{n}") is not null)
        .Select(n => $"\"Score_{n}\" = CASE WHEN s.number = {n} THEN s.score ELSE d.\"Score_{n}\" END"));

    // Rows are locked in one order (owner by ordinal) on every node, so two batches never wait on each other in a
    // circle. An entry only rises; the time a score was reached moves only when it does.
    static readonly string RoundSql = $"""
        SELECT 1 FROM kg_data WHERE owner = ANY(@o) ORDER BY owner COLLATE "C" FOR UPDATE;
        WITH s AS (
          SELECT * FROM unnest(@n::int[], @o::text[], @k::text[], @u::text[], @r::int[], @s::bigint[], @i::text[], @a::bigint[], @t::text[])
            AS s(n, owner, in_date, uuid, number, score, info, reached, at)
        ), w AS (
          UPDATE kg_data d SET {ScoreColumnsSet}, "RankInfo" = s.info, updated_at = s.at
          FROM s WHERE d.in_date = s.in_date AND d.owner = s.owner
          RETURNING s.n
        )
        INSERT INTO ranking_entries AS e (uuid, gamer_in_date, score, rank_info, reached_at)
        SELECT s.uuid, s.owner, s.score, s.info, s.reached FROM s JOIN w ON w.n = s.n ORDER BY s.owner COLLATE "C", s.uuid COLLATE "C"
        ON CONFLICT (uuid, gamer_in_date) DO UPDATE SET
          reached_at = CASE WHEN excluded.score > e.score THEN excluded.reached_at ELSE e.reached_at END,
          score = greatest(e.score, excluded.score), rank_info = excluded.rank_info
        RETURNING e.gamer_in_date, e.score, e.reached_at
        """;

    /// <summary>
    /// Writes one round, in which no owner may occur twice. The player's row takes the submitted
    /// score as it is, while the ranking entry keeps the higher one. With an entry of 500, a
    /// submission of 400 sets the row to 400 and returns 500 with its old time; 600 returns 600
    /// with the new time. An equal score keeps the earlier time, and the rank info is taken from
    /// the latest submission either way.
    /// </summary>
    static async Task WriteRoundAsync(NpgsqlConnection c, NpgsqlTransaction? tx, IReadOnlyList<ScoreWrite> batch, List<int> round, RankEntryRecord?[] results)
    {
        var writes = round.Select(n => batch[n]).ToArray();
        // Nine parallel arrays: position j of each belongs to the same submission, and unnest
        // turns them back into rows. They must keep one order and one length. The statement text
        // stays the same for any size of round.
        await using var cmd = Command(c, RoundSql, tx,
            ("n", round.ToArray()), ("o", writes.Select(w => w.Owner).ToArray()), ("k", writes.Select(w => w.InDate).ToArray()),
            ("u", writes.Select(w => w.Ranking.Uuid).ToArray()), ("r", writes.Select(w => w.Ranking.Number).ToArray()),
            ("s", writes.Select(w => w.Score).ToArray()), ("i", writes.Select(w => w.RankInfo).ToArray()),
            ("a", writes.Select(w => w.Now.UtcTicks).ToArray()), ("t", writes.Select(w => Iso(w.Now)).ToArray()));
        await using var r = await cmd.ExecuteReaderAsync();
        // Steps over the result of the locking SELECT to the rows returned by the upsert.
        await r.NextResultAsync();
        var byOwner = new Dictionary<string, int>(StringComparer.Ordinal);
        // Rows need not come back in the order sent, so each is matched by its owner, which is
        // unique within a round. A submission whose player row is missing returns nothing, and its
        // place stays null.
        foreach (var n in round) byOwner[batch[n].Owner] = n;
        while (await r.ReadAsync())
        {
            var n = byOwner[r.GetString(0)];
            results[n] = new RankEntryRecord(batch[n].Owner, r.GetInt64(1), batch[n].RankInfo, r.GetInt64(2));
        }
    }

    /// <summary>
    /// Does for one submission what WriteRoundAsync does for a round, with the same rule for
    /// entries. It is used when a round has failed and its submissions are tried one by one.
    /// </summary>
    static async Task<RankEntryRecord?> WriteScoreAsync(NpgsqlConnection c, NpgsqlTransaction tx, ScoreWrite s)
    {
        var scoreColumn = PlayerTable.Find(s.Ranking.ScoreColumn) ?? throw new ArgumentException("no such score column");
        // The player's row comes first: when key and owner match nothing, no entry is written, so
        // a ranking gains no player without a row.
        if (await CountAsync(c, $"UPDATE kg_data SET {PlayerTable.Sql(scoreColumn)} = @s, \"RankInfo\" = @i, updated_at = @t WHERE in_date = @k AND owner = @o",
                tx, ("s", s.Score), ("i", s.RankInfo), ("t", Iso(s.Now)), ("k", s.InDate), ("o", s.Owner)) == 0)
            return null;
        // An entry only rises; the time a score was reached moves only when it does.
        await using var upsert = Command(c, """
            INSERT INTO ranking_entries AS e (uuid, gamer_in_date, score, rank_info, reached_at) VALUES (@u, @g, @s, @i, @r)
            ON CONFLICT (uuid, gamer_in_date) DO UPDATE SET
              reached_at = CASE WHEN excluded.score > e.score THEN excluded.reached_at ELSE e.reached_at END,
              score = greatest(e.score, excluded.score), rank_info = excluded.rank_info
            RETURNING score, reached_at
            """, tx, ("u", s.Ranking.Uuid), ("g", s.Owner), ("s", s.Score), ("i", s.RankInfo), ("r", s.Now.UtcTicks));
        await using var r = await upsert.ExecuteReaderAsync();
        // The upsert either inserts or updates, so RETURNING gives one row and the read needs no
        // check.
        await r.ReadAsync();
        return new RankEntryRecord(s.Owner, r.GetInt64(0), s.RankInfo, r.GetInt64(1));
    }

    // ---- charts ----

    public IReadOnlyList<ChartRecord> ListCharts()
    {
        using var c = _db.OpenConnection();
        // The "C" collation sorts by byte value, so the order does not depend on the locale of the
        // database.
        using var cmd = Command(c, "SELECT name, selected_file_id FROM charts ORDER BY name COLLATE \"C\"", null);
        using var r = cmd.ExecuteReader();
        var list = new List<ChartRecord>();
        while (r.Read()) list.Add(new ChartRecord(r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public async ValueTask<IReadOnlyList<ChartRecord>> ListChartsAsync()
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var cmd = Command(c, "SELECT name, selected_file_id FROM charts ORDER BY name COLLATE \"C\"", null);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<ChartRecord>();
        while (await r.ReadAsync()) list.Add(new ChartRecord(r.GetString(0), r.GetInt64(1)));
        return list;
    }

    /// <summary>
    /// Null when there is no file with this id. Files that a chart no longer selects can still be
    /// read.
    /// </summary>
    public string? ReadChartFile(long fileId)
    {
        using var c = _db.OpenConnection();
        return Scalar(c, "SELECT rows_json FROM chart_files WHERE file_id = @f", null, ("f", fileId)) as string;
    }

    public async ValueTask<string?> ReadChartFileAsync(long fileId)
    {
        await using var c = await _db.OpenConnectionAsync();
        return await ScalarAsync(c, "SELECT rows_json FROM chart_files WHERE file_id = @f", null, ("f", fileId)) as string;
    }

    /// <summary>
    /// Each call adds a new file and points the chart at it, even when the content is unchanged. If
    /// two calls return ids 7 and 8, the chart selects 8 and file 7 stays readable for clients that
    /// still refer to it.
    /// </summary>
    public Task<long> PublishChartAsync(string name, string rowsJson, DateTimeOffset now) =>
        Write((c, tx) => PublishChartAsync(c, tx, name, rowsJson, now));

    /// <summary>
    /// Works inside the caller's transaction, which lets StartSeasonAsync publish its charts
    /// together with the rest of the season.
    /// </summary>
    static async Task<long> PublishChartAsync(NpgsqlConnection c, NpgsqlTransaction tx, string name, string rowsJson, DateTimeOffset now)
    {
        // The file goes first because the database assigns its id, which the chart's row needs.
        var id = (long)(await ScalarAsync(c, "INSERT INTO chart_files(chart_name, rows_json, published_at) VALUES (@n, @j, @t) RETURNING file_id", tx,
            ("n", name), ("j", rowsJson), ("t", Iso(now))))!;
        await CountAsync(c, "INSERT INTO charts(name, selected_file_id) VALUES (@n, @f) ON CONFLICT (name) DO UPDATE SET selected_file_id = excluded.selected_file_id",
            tx, ("n", name), ("f", id));
        return id;
    }

    // ---- logs, operator state, members, retention ----

    public Task InsertLogAsync(string gamerInDate, string category, string valuesJson, DateTimeOffset now) =>
        Write(async (c, tx) => await CountAsync(c, "INSERT INTO game_logs(gamer_in_date, category, values_json, created_at) VALUES (@g, @c, @v, @t)", tx,
            ("g", gamerInDate), ("c", category), ("v", valuesJson), ("t", Iso(now))));

    /// <summary>
    /// Null when the key has not been set.
    /// </summary>
    public string? GetState(string key)
    {
        using var c = _db.OpenConnection();
        return Scalar(c, "SELECT value FROM app_state WHERE key = @k", null, ("k", key)) as string;
    }

    /// <summary>
    /// The pairs are stored together or not at all. Keys that are not named keep their values.
    /// </summary>
    public Task SetStateAsync(IReadOnlyDictionary<string, string> values) =>
        Write(async (c, tx) =>
        {
            await SetStateAsync(c, tx, values);
            return true;
        });

    static async Task SetStateAsync(NpgsqlConnection c, NpgsqlTransaction tx, IReadOnlyDictionary<string, string> values)
    {
        foreach (var (k, v) in values)
            await CountAsync(c, "INSERT INTO app_state(key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", tx,
                ("k", k), ("v", v));
    }

    public MemberRecord? FindMember(string email)
    {
        using var c = _db.OpenConnection();
        using var cmd = Command(c, "SELECT user_key, email, pw_hash, login_type FROM members WHERE email = @e", null, ("e", email));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new MemberRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    public Task CreateMemberAsync(MemberRecord member, DateTimeOffset now) =>
        Write(async (c, tx) =>
        {
            // No conflict target is named, so a clash on whichever unique key gives zero rows,
            // which the check below turns into a StoreConflictException.
            var n = await CountAsync(c, """
                INSERT INTO members(user_key, email, pw_hash, login_type, created_at) VALUES (@u, @e, @h, @l, @t)
                ON CONFLICT DO NOTHING
                """, tx, ("u", member.UserKey), ("e", member.Email), ("h", member.PasswordHash), ("l", member.LoginType), ("t", Iso(now)));
            if (n == 0) throw new StoreConflictException("the e-mail is taken");
            return true;
        });

    const int PurgeChunk = 2000;

    /// <summary>
    /// A rule of zero or less turns that part off and its count stays 0. The pieces commit one by
    /// one, so a failure or a refusal as busy midway keeps what was deleted so far, and the next
    /// purge goes on from there. The session count includes the resume tokens.
    /// </summary>
    public async Task<PurgeCounts> PurgeAsync(RetentionRules rules, DateTimeOffset now)
    {
        var sessions = 0;
        if (rules.EndedSessions > TimeSpan.Zero)
        {
            var cutoff = now - rules.EndedSessions;
            // DELETE has no LIMIT in PostgreSQL, so an inner query picks the rows by ctid, their
            // physical position. The one cutoff is passed in two forms, as ticks for expires_at
            // and as text for revoked_at. With a rule of 30 days, a session revoked 31 days ago
            // goes even if it had not expired, and one that expired 29 days ago stays.
            sessions = await Chunked("DELETE FROM sessions WHERE ctid IN (SELECT ctid FROM sessions WHERE expires_at < @e OR (revoked_at IS NOT NULL AND revoked_at < @r) LIMIT @n)",
                ("e", cutoff.UtcTicks), ("r", Iso(cutoff)), ("n", PurgeChunk));
            // A spent token is kept until it expires: a copy replayed before then must still be recognised.
            sessions += await Chunked("DELETE FROM resume_tokens WHERE ctid IN (SELECT ctid FROM resume_tokens WHERE expires_at < @e OR (revoked_at IS NOT NULL AND revoked_at < @r) LIMIT @n)",
                ("e", cutoff.UtcTicks), ("r", Iso(cutoff)), ("n", PurgeChunk));
        }
        var logs = 0;
        if (rules.GameLogs > TimeSpan.Zero)
            logs = await Chunked("DELETE FROM game_logs WHERE id IN (SELECT id FROM game_logs WHERE created_at < @t ORDER BY id LIMIT @n)",
                ("t", Iso(now - rules.GameLogs)), ("n", PurgeChunk));
        var guests = 0;
        if (rules.AbandonedGuests > TimeSpan.Zero)
        {
            var cutoff = Iso(now - rules.AbandonedGuests);
            while (true)
            {
                var n = await Write(async (c, tx) =>
                {
                    var ids = new List<string>();
                    // Picks old accounts that have no player row and no session both unexpired and
                    // unrevoked. SKIP LOCKED passes over accounts another transaction holds, such
                    // as a sign-in under way in InsertSessionAsync or another node's purge,
                    // instead of waiting for them. A quarter of the chunk is taken because each
                    // account needs three more deletes.
                    await using (var find = Command(c, """
                        SELECT gamer_in_date FROM accounts a
                        WHERE kind = 1 AND created_at < @c
                          AND NOT EXISTS (SELECT 1 FROM kg_data d WHERE d.owner = a.gamer_in_date)
                          AND NOT EXISTS (SELECT 1 FROM sessions s WHERE s.gamer_in_date = a.gamer_in_date AND s.expires_at > @now AND s.revoked_at IS NULL)
                        LIMIT @n FOR UPDATE SKIP LOCKED
                        """, tx, ("c", cutoff), ("now", now.UtcTicks), ("n", PurgeChunk / 4)))
                    await using (var r = await find.ExecuteReaderAsync())
                        while (await r.ReadAsync()) ids.Add(r.GetString(0));
                    // The cache is told nothing here, as the accounts chosen had no live session.
                    // The account goes last, after the rows that refer to it.
                    foreach (var id in ids)
                    {
                        await CountAsync(c, "DELETE FROM sessions WHERE gamer_in_date = @g", tx, ("g", id));
                        await CountAsync(c, "DELETE FROM game_logs WHERE gamer_in_date = @g", tx, ("g", id));
                        await CountAsync(c, "DELETE FROM accounts WHERE gamer_in_date = @g", tx, ("g", id));
                    }
                    return ids.Count;
                });
                guests += n;
                // Fewer than 500 found means no more are left to take: 1200 accounts go as 500,
                // 500 and 200. Accounts skipped as locked wait for the next purge.
                if (n < PurgeChunk / 4) break;
            }
        }
        return new PurgeCounts(sessions, logs, guests);
    }

    /// <summary>
    /// Repeats the statement until a piece comes back short, and gives the sum. 4500 rows go as
    /// 2000, 2000 and 500; exactly 4000 need a third run that deletes nothing. Each piece takes its
    /// own write slot and can be refused as busy.
    /// </summary>
    async Task<int> Chunked(string sql, params (string, object?)[] args)
    {
        var total = 0;
        while (true)
        {
            var n = await Write((c, tx) => CountAsync(c, sql, tx, args));
            total += n;
            if (n < PurgeChunk) return total;
        }
    }
}
