using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Ranking;

namespace QuilloFarm.Server.Storage;

/// <summary>
/// The store on one SQLite file in WAL mode. Reads use pooled connections; every write goes through the one
/// <see cref="SqliteWriter"/>, with bound parameters only; the only identifiers put into SQL text are the constant
/// column names of <see cref="PlayerTable"/>.
/// </summary>
public sealed class SqliteGameStore : IGameStore, IStoredRankReads
{
    const string SnapshotKey = "rank.snapshot";

    readonly string _connectionString;
    readonly string _directConnectionString;
    readonly SqliteWriter _writer;
    readonly string _snapshotPath;
    readonly bool _keepSnapshot;
    readonly SessionCache _sessions;
    readonly object _snapshotGate = new();
    // The snapshot's id while it still matches the database; cleared by the first write that touches entries.
    string? _snapshotId;
    Dictionary<string, List<RankEntryRecord>>? _snapshot;
    // Read while the file is checked; used only once the check has passed.
    Task<Dictionary<string, List<RankEntryRecord>>?>? _snapshotRead;

    /// <summary>Opens (or creates) the file after checking it can be used.</summary>
    /// <exception cref="StoreOpenException">the file is damaged, read-only, empty where data is expected, or newer</exception>
    public SqliteGameStore(string databaseFile, StoreOptions? options = null)
    {
        options ??= new StoreOptions();
        var name = Path.GetFileName(databaseFile);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            // Readers never wait on the writer in WAL mode; a short wait covers checkpoints only.
            DefaultTimeout = 5,
        };
        _connectionString = builder.ToString();
        PrepareFile(databaseFile, options);
        builder.Pooling = false;
        _directConnectionString = builder.ToString();
        _snapshotPath = databaseFile + ".ranks";
        _keepSnapshot = options.KeepRankSnapshot;
        _sessions = options.Sessions;
        var writer = new SqliteConnection(_directConnectionString);
        try
        {
            writer.Open();
            _snapshotId = CheckAndMigrate(writer, name, options, id => _snapshotRead = Task.Run(() => RankSnapshot.Read(_snapshotPath, id)));
        }
        catch (SqliteException e)
        {
            writer.Dispose();
            throw new StoreOpenException(Describe(name, e), e);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        _writer = new SqliteWriter(writer, options.WriteQueueCapacity, options.BusyRetryAfter);
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
    }

    // Checkpoints copy the WAL into the file and sync both: tens of milliseconds that the writer's commits would
    // otherwise wait for. A passive checkpoint beside the writer never blocks it, but it never ends the WAL either:
    // the WAL starts over only when a checkpoint has copied all of it before the next commit, and the writer commits
    // back to back. So the writer checkpoints itself between commits once the WAL passes 16 MB, when this one has
    // copied nearly all of it. Without that the WAL grew by about 25 MB a second under load, without end.
    const int WriterCheckpointPages = 4096;
    static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(250);
    readonly Timer _checkpoints;
    int _checkpointing;

    void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) != 0) return;
        try
        {
            using var c = Open();
            Exec(c, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException)
        {
            // Busy or failing now: the next round, or the writer's own checkpoint, catches up.
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    static void PrepareFile(string databaseFile, StoreOptions options)
    {
        var name = Path.GetFileName(databaseFile);
        var info = new FileInfo(databaseFile);
        if (info.Exists && info.Length == 0 && options.ExpectData)
            throw new StoreOpenException($"{name} is empty although this data folder has a site key: the database was lost or truncated; restore it from a backup (or remove the site key to start afresh)");
        if (!info.Exists)
        {
            // Made by us before SQLite sees it, so it is never readable by other users, not even for a moment.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (new FileStream(databaseFile, create)) { }
        }
        if (OperatingSystem.IsWindows()) return;
        // Hashes, e-mail addresses and sessions live here: owner only. SQLite gives the WAL files the same mode.
        foreach (var f in new[] { databaseFile, databaseFile + "-wal", databaseFile + "-shm" })
        {
            if (!File.Exists(f)) continue;
            try
            {
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                // Owned by another user: the write check below names the problem.
            }
        }
    }

    /// <summary>
    /// Checks the file, brings the schema up to date and returns the id of a rank snapshot it names; the snapshot is
    /// handed to <paramref name="readSnapshot"/> as soon as its name is known, to be read during the check.
    /// </summary>
    static string? CheckAndMigrate(SqliteConnection c, string name, StoreOptions options, Action<string> readSnapshot)
    {
        // The version reached is kept in the file's user_version.
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version", null), CultureInfo.InvariantCulture);
        SchemaSteps.CheckNotNewer(name, version, SqliteSchema.Version);
        if (Scalar(c, "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = 'app_state'", null) is not null &&
            Scalar(c, "SELECT value FROM app_state WHERE key = $k", null, ("$k", SnapshotKey)) is string named)
            readSnapshot(named);
        if (QuickCheck(c) is { } check)
            throw new StoreOpenException($"{name} is damaged (quick_check: {check}); restore it from a backup");
        try
        {
            Exec(c, "PRAGMA journal_mode=WAL;");
            // The commits between checkpoints do not sync the files; checkpoints run beside the writer (see Checkpoint).
            // Each job's savepoint keeps the pages it changes in a journal: in memory, not in a temp file made,
            // written and deleted for every batch.
            Exec(c, "PRAGMA synchronous=NORMAL; PRAGMA cache_size=-32768; PRAGMA temp_store=MEMORY; PRAGMA wal_autocheckpoint=" +
                WriterCheckpointPages.ToString(CultureInfo.InvariantCulture) + ";");
            using var tx = c.BeginTransaction();
            SchemaSteps.Apply(name, version, SqliteSchema.Steps, step => RunStep(c, step, tx),
                reached => Exec(c, "PRAGMA user_version = " + reached.ToString(CultureInfo.InvariantCulture), tx));
            var snapshot = Scalar(c, "SELECT value FROM app_state WHERE key = $k", tx, ("$k", SnapshotKey)) as string;
            Exec(c, "DELETE FROM app_state WHERE key = $k", tx, ("$k", SnapshotKey));
            // A real write: a read-only file or folder fails here, at start, not at the first player's save.
            Exec(c, "INSERT INTO app_state(key, value) VALUES ('store.openedAt', $t) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                tx, ("$t", Iso(DateTimeOffset.UtcNow)));
            tx.Commit();
            return snapshot;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 or 14 or 23)
        {
            throw new StoreOpenException($"{name} cannot be written ({e.SqliteErrorCode switch { 8 => "read-only file or folder", 14 => "cannot open its journal", _ => "no permission" }}); fix the permissions of the data folder", e);
        }
    }

    /// <summary>
    /// SQLite's quick check of every table with its indexes, the tables side by side on their own connections: at a
    /// million players one check over the whole file takes about a second, most of the start. Left out is what only
    /// the whole-file check sees (free pages, pages no table uses); the first fault found, or null.
    /// </summary>
    static string? QuickCheck(SqliteConnection c)
    {
        var tables = new List<string>();
        using (var list = Command(c, "SELECT name FROM sqlite_schema WHERE type = 'table'", null))
        using (var r = list.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        if (tables.Count == 0) return Scalar(c, "PRAGMA quick_check(1)", null) is "ok" ? null : "the schema cannot be read";
        var faults = new string?[tables.Count];
        Parallel.For(0, tables.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) }, i =>
        {
            try
            {
                using var own = new SqliteConnection(c.ConnectionString);
                own.Open();
                // A name read from the file itself, quoted as an identifier.
                var check = Scalar(own, $"PRAGMA quick_check(\"{tables[i].Replace("\"", "\"\"")}\")", null) as string;
                if (check != "ok") faults[i] = check ?? "no answer";
            }
            catch (SqliteException e)
            {
                faults[i] = e.Message.Split('\n')[0];
            }
        });
        return faults.FirstOrDefault(f => f is not null);
    }

    static string Describe(string name, SqliteException e) => e.SqliteErrorCode switch
    {
        11 or 26 => $"{name} is damaged or not a database ({e.Message.Split('\n')[0]}); restore it from a backup",
        8 or 14 or 23 => $"{name} cannot be opened for writing ({e.Message.Split('\n')[0]}); fix the permissions of the data folder",
        _ => $"{name} cannot be used: {e.Message.Split('\n')[0]}",
    };

    public void Dispose()
    {
        using (var stopped = new ManualResetEvent(false))
            if (_checkpoints.Dispose(stopped)) stopped.WaitOne();
        if (!_writer.Alive) return;
        _writer.Dispose();
        try
        {
            if (_keepSnapshot) WriteSnapshot();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Without a snapshot the next start reads the rankings from the database.
        }
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    // After the last write: the file first, then the name that makes it count.
    void WriteSnapshot()
    {
        var id = Guid.NewGuid().ToString("N");
        RankSnapshot.Write(_snapshotPath, id, ListRankings(activeOnly: true).Select(r => (r.Uuid, (IReadOnlyList<RankEntryRecord>)ReadEntriesFromDatabase(r.Uuid))));
        using var c = new SqliteConnection(_directConnectionString);
        c.Open();
        Exec(c, "INSERT INTO app_state(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", null,
            ("$k", SnapshotKey), ("$v", id));
    }

    void ForgetSnapshot(string? uuid = null)
    {
        lock (_snapshotGate)
        {
            if (uuid is null)
            {
                _snapshotId = null;
                _snapshot = null;
            }
            else _snapshot?.Remove(uuid);
        }
    }

    // One process serves the file: its start runs once, with nobody to take turns with.
    public Task<IAsyncDisposable> HoldStartLockAsync() => Task.FromResult<IAsyncDisposable>(NoLock.Instance);

    sealed class NoLock : IAsyncDisposable
    {
        public static readonly NoLock Instance = new();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    public StoreHealth CheckHealth()
    {
        if (!_writer.Alive) return new StoreHealth(false, "the writer has stopped");
        try
        {
            using var c = Open();
            Scalar(c, "SELECT count(*) FROM rankings WHERE active = 1", null);
            return new StoreHealth(true, $"{_writer.Queued} writes queued");
        }
        catch (SqliteException e)
        {
            return new StoreHealth(false, "the database does not answer: " + e.Message.Split('\n')[0]);
        }
    }

    // Pooled connections keep their settings; each physical connection is set up once.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> _prepared = new();

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        if (!_prepared.TryGetValue(c.Handle!, out _))
        {
            Exec(c, "PRAGMA synchronous=NORMAL;");
            _prepared.AddOrUpdate(c.Handle!, this);
        }
        return c;
    }

    Task<T> Write<T>(Func<SqliteConnection, SqliteTransaction, T> work) => _writer.WriteAsync(work);

    static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string, object?)[] args) =>
        Count(c, sql, tx, args);

    // Many statements, each naming tables the ones before it make: run once, never kept prepared.
    static void RunStep(SqliteConnection c, string step, SqliteTransaction tx)
    {
        using var cmd = Command(c, step, tx);
        cmd.ExecuteNonQuery();
    }

    static int Count(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] args)
    {
        var (cmd, kept) = Statement(c, sql, tx, args);
        try
        {
            return cmd.ExecuteNonQuery();
        }
        finally
        {
            if (!kept) cmd.Dispose();
        }
    }

    static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] args)
    {
        var (cmd, kept) = Statement(c, sql, tx, args);
        try
        {
            var v = cmd.ExecuteScalar();
            return v is DBNull ? null : v;
        }
        finally
        {
            if (!kept) cmd.Dispose();
        }
    }

    static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    // Transactions run only on the writer's connection and thread: its statements are prepared once and kept, up
    // to a bound (row updates name their own column sets, and a client may send many).
    const int MaxKeptStatements = 256;
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Kept = new();

    /// <summary>A command bound to these values; a kept one (inside a transaction) is not to be disposed.</summary>
    static (SqliteCommand Command, bool Kept) Statement(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] args)
    {
        if (tx is null) return (Command(c, sql, tx, args), false);
        var statements = Kept.GetOrCreateValue(c);
        if (statements.TryGetValue(sql, out var cmd))
        {
            cmd.Transaction = tx;
            foreach (var (name, value) in args) cmd.Parameters[name].Value = value ?? DBNull.Value;
            return (cmd, true);
        }
        cmd = Command(c, sql, tx, args);
        if (statements.Count >= MaxKeptStatements) return (cmd, false);
        cmd.Prepare();
        statements[sql] = cmd;
        return (cmd, true);
    }

    /// <summary>Opaque, unique, URL-safe key: the UTC time to the microsecond and a random suffix.</summary>
    internal static string NewKey(DateTimeOffset now) =>
        now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssffffff'Z'", CultureInfo.InvariantCulture) + "-" +
        Convert.ToHexString(RandomNumberGenerator.GetBytes(5)).ToLowerInvariant();

    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("O");

    // ---- accounts and sessions ----

    public AccountRecord? FindAccount(string loginId) =>
        QueryAccount("SELECT gamer_in_date, login_id, pw_hash, kind, suspended FROM accounts WHERE login_id = $v", loginId);

    public AccountRecord? FindAccountByGamer(string gamerInDate) =>
        QueryAccount("SELECT gamer_in_date, login_id, pw_hash, kind, suspended FROM accounts WHERE gamer_in_date = $v", gamerInDate);

    AccountRecord? QueryAccount(string sql, string value)
    {
        using var c = Open();
        using var cmd = Command(c, sql, null, ("$v", value));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new AccountRecord(r.GetString(0), r.GetString(1), r.GetString(2), (AccountKind)r.GetInt32(3), r.GetInt32(4) != 0);
    }

    public Task<AccountRecord> CreateAccountAsync(string loginId, string passwordHash, AccountKind kind, DateTimeOffset now) =>
        Write((c, tx) =>
        {
            if (Scalar(c, "SELECT 1 FROM accounts WHERE login_id = $id", tx, ("$id", loginId)) is not null)
                throw new StoreConflictException("the login name is taken");
            var gamer = NewKey(now);
            Exec(c, "INSERT INTO accounts(gamer_in_date, login_id, pw_hash, kind, suspended, created_at) VALUES ($g, $id, $h, $k, 0, $t)",
                tx, ("$g", gamer), ("$id", loginId), ("$h", passwordHash), ("$k", (int)kind), ("$t", Iso(now)));
            return new AccountRecord(gamer, loginId, passwordHash, kind, false);
        });

    public async Task<bool> SetSuspendedAsync(string loginId, bool suspended, DateTimeOffset now)
    {
        var found = await Write((c, tx) =>
        {
            var n = Count(c, "UPDATE accounts SET suspended = $s WHERE login_id = $id", tx, ("$s", suspended ? 1 : 0), ("$id", loginId));
            if (suspended && n > 0)
            {
                Exec(c, "UPDATE sessions SET revoked_at = $t WHERE revoked_at IS NULL AND gamer_in_date = (SELECT gamer_in_date FROM accounts WHERE login_id = $id)",
                    tx, ("$t", Iso(now)), ("$id", loginId));
                Exec(c, "UPDATE resume_tokens SET revoked_at = $t WHERE revoked_at IS NULL AND gamer_in_date = (SELECT gamer_in_date FROM accounts WHERE login_id = $id)",
                    tx, ("$t", Iso(now)), ("$id", loginId));
            }
            return n > 0;
        });
        if (found) await _sessions.ForgetLoginAsync(loginId);
        return found;
    }

    public async Task CreateSessionAsync(string tokenHash, string gamerInDate, DateTimeOffset now, DateTimeOffset expiresAt, int keepPerAccount)
    {
        if (await Write((c, tx) => InsertSession(c, tx, tokenHash, gamerInDate, now, expiresAt, keepPerAccount)))
            await _sessions.ForgetAccountAsync(gamerInDate);
    }

    /// <summary>Adds a session and ends the account's oldest beyond the limit; whether any ended.</summary>

    static bool InsertSession(SqliteConnection c, SqliteTransaction tx, string tokenHash, string gamerInDate, DateTimeOffset now, DateTimeOffset expiresAt,
        int keepPerAccount)
    {
        Exec(c, "INSERT INTO sessions(token_hash, gamer_in_date, created_at, expires_at) VALUES ($h, $g, $t, $e)", tx,
            ("$h", tokenHash), ("$g", gamerInDate), ("$t", Iso(now)), ("$e", expiresAt.UtcTicks));
        // A device that signs in at every start would otherwise leave a live session per start.
        return Count(c, """
            UPDATE sessions SET revoked_at = $t
            WHERE revoked_at IS NULL AND gamer_in_date = $g AND token_hash NOT IN
              (SELECT token_hash FROM sessions WHERE gamer_in_date = $g AND revoked_at IS NULL ORDER BY created_at DESC LIMIT $k)
            """, tx, ("$t", Iso(now)), ("$g", gamerInDate), ("$k", Math.Max(1, keepPerAccount))) > 0;
    }

    public AccountRecord? TouchSession(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry)
    {
        if (_sessions.Find(tokenHash, now) is { } known) return known;
        var generation = _sessions.Generation;
        using var c = Open();
        using var cmd = Command(c, """
            SELECT a.gamer_in_date, a.login_id, a.pw_hash, a.kind, a.suspended, s.expires_at
            FROM sessions s JOIN accounts a ON a.gamer_in_date = s.gamer_in_date
            WHERE s.token_hash = $h AND s.revoked_at IS NULL
            """, null, ("$h", tokenHash));
        AccountRecord account;
        long expires;
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            account = new AccountRecord(r.GetString(0), r.GetString(1), r.GetString(2), (AccountKind)r.GetInt32(3), r.GetInt32(4) != 0);
            expires = r.GetInt64(5);
        }
        if (expires <= now.UtcTicks) return null;
        // Sliding expiry, written at most about once a day per session, so waiting for it here is rare; when the
        // writer is full it is skipped and the next call slides it.
        if (newExpiry.UtcTicks - expires > TimeSpan.TicksPerDay)
        {
            try
            {
                _writer.WriteAsync((w, tx) => Count(w, "UPDATE sessions SET expires_at = $e WHERE token_hash = $h AND revoked_at IS NULL", tx,
                    ("$e", newExpiry.UtcTicks), ("$h", tokenHash))).Wait(TimeSpan.FromSeconds(5));
            }
            catch (StoreBusyException)
            {
            }
        }
        _sessions.Put(tokenHash, account, expires, generation);
        return account;
    }

    public async Task<bool> RevokeSessionAsync(string tokenHash, DateTimeOffset now)
    {
        var revoked = await RevokeSessionInStoreAsync(tokenHash, now);
        await _sessions.ForgetTokenAsync(tokenHash);
        return revoked;
    }

    Task<bool> RevokeSessionInStoreAsync(string tokenHash, DateTimeOffset now) =>
        Write((c, tx) =>
        {
            if (Count(c, "UPDATE sessions SET revoked_at = $t WHERE token_hash = $h AND revoked_at IS NULL", tx, ("$t", Iso(now)), ("$h", tokenHash)) == 0)
                return false;
            Exec(c, "UPDATE resume_tokens SET revoked_at = $t WHERE revoked_at IS NULL AND family IN (SELECT family FROM resume_tokens WHERE session_hash = $h)",
                tx, ("$t", Iso(now)), ("$h", tokenHash));
            return true;
        });

    public Task CreateResumeAsync(string tokenHash, string family, string gamerInDate, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt) =>
        Write((c, tx) =>
        {
            Exec(c, "INSERT INTO resume_tokens(token_hash, family, gamer_in_date, session_hash, created_at, expires_at) VALUES ($h, $f, $g, $s, $t, $e)", tx,
                ("$h", tokenHash), ("$f", family), ("$g", gamerInDate), ("$s", sessionHash), ("$t", Iso(now)), ("$e", expiresAt.UtcTicks));
            return true;
        });

    /// <summary>The store's answer; the sessions the rotation may have ended are forgotten first.</summary>
    public async Task<ResumeResult> RotateResumeAsync(string tokenHash, string nextHash, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt,
        DateTimeOffset sessionExpiresAt, int keepPerAccount)
    {
        var result = await RotateResumeInStoreAsync(tokenHash, nextHash, sessionHash, now, expiresAt, sessionExpiresAt, keepPerAccount);
        if (result.Status is ResumeStatus.Replayed or ResumeStatus.Suspended) await _sessions.ForgetAllAsync();
        else if (result.Account is { } account) await _sessions.ForgetAccountAsync(account.GamerInDate);
        return result;
    }

    Task<ResumeResult> RotateResumeInStoreAsync(string tokenHash, string nextHash, string sessionHash, DateTimeOffset now, DateTimeOffset expiresAt,
        DateTimeOffset sessionExpiresAt, int keepPerAccount) =>
        Write((c, tx) =>
        {
            string family;
            long expires;
            bool used, revoked;
            AccountRecord account;
            using (var find = Command(c, """
                SELECT r.family, r.expires_at, r.used_at IS NOT NULL, r.revoked_at IS NOT NULL,
                       a.gamer_in_date, a.login_id, a.pw_hash, a.kind, a.suspended
                FROM resume_tokens r JOIN accounts a ON a.gamer_in_date = r.gamer_in_date
                WHERE r.token_hash = $h
                """, tx, ("$h", tokenHash)))
            using (var r = find.ExecuteReader())
            {
                if (!r.Read()) return new ResumeResult(ResumeStatus.Refused, null);
                (family, expires, used, revoked) = (r.GetString(0), r.GetInt64(1), r.GetInt32(2) != 0, r.GetInt32(3) != 0);
                account = new AccountRecord(r.GetString(4), r.GetString(5), r.GetString(6), (AccountKind)r.GetInt32(7), r.GetInt32(8) != 0);
            }
            // A suspended account is told so, even though the suspension has revoked its tokens already.
            if (revoked && !account.Suspended) return new ResumeResult(ResumeStatus.Refused, null);
            if (used || account.Suspended)
            {
                Exec(c, """
                    UPDATE sessions SET revoked_at = $t
                    WHERE revoked_at IS NULL AND token_hash IN (SELECT session_hash FROM resume_tokens WHERE family = $f)
                    """, tx, ("$t", Iso(now)), ("$f", family));
                Exec(c, "UPDATE resume_tokens SET revoked_at = $t WHERE family = $f AND revoked_at IS NULL", tx, ("$t", Iso(now)), ("$f", family));
                return new ResumeResult(used ? ResumeStatus.Replayed : ResumeStatus.Suspended, null);
            }
            if (expires <= now.UtcTicks) return new ResumeResult(ResumeStatus.Refused, null);
            Exec(c, "UPDATE resume_tokens SET used_at = $t WHERE token_hash = $h", tx, ("$t", Iso(now)), ("$h", tokenHash));
            // The session the spent token came with stays: a reload of the game resumes while that session's writes
            // may still be on their way. It ends with its time, the per-account limit, a logout or a replay.
            Exec(c, "INSERT INTO resume_tokens(token_hash, family, gamer_in_date, session_hash, created_at, expires_at) VALUES ($h, $f, $g, $s, $t, $e)", tx,
                ("$h", nextHash), ("$f", family), ("$g", account.GamerInDate), ("$s", sessionHash), ("$t", Iso(now)), ("$e", expiresAt.UtcTicks));
            InsertSession(c, tx, sessionHash, account.GamerInDate, now, sessionExpiresAt, keepPerAccount);
            return new ResumeResult(ResumeStatus.Rotated, account);
        });

    // ---- the player-data table ----

    public IReadOnlyList<PlayerRow> ReadRows(string owner)
    {
        using var c = Open();
        var select = string.Join(", ", PlayerTable.Columns.Select(PlayerTable.Sql));
        using var cmd = Command(c, $"SELECT in_date, {select} FROM kg_data WHERE owner = $o", null, ("$o", owner));
        using var r = cmd.ExecuteReader();
        var rows = new List<PlayerRow>();
        while (r.Read())
        {
            var values = new Dictionary<string, CellValue>();
            for (var i = 0; i < PlayerTable.Columns.Count; i++)
            {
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

    public Task<string> InsertOrMergeRowAsync(string owner, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now) =>
        Write((c, tx) =>
        {
            var inDate = Scalar(c, "SELECT in_date FROM kg_data WHERE owner = $o", tx, ("$o", owner)) as string;
            if (inDate is null)
            {
                inDate = NewKey(now);
                Exec(c, "INSERT INTO kg_data(in_date, owner, created_at, updated_at) VALUES ($k, $o, $t, $t)", tx,
                    ("$k", inDate), ("$o", owner), ("$t", Iso(now)));
            }
            SetColumns(c, tx, inDate, owner, values, now);
            return inDate;
        });

    public Task<bool> UpdateRowAsync(string owner, string inDate, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now) =>
        Write((c, tx) => SetColumns(c, tx, inDate, owner, values, now));

    static bool SetColumns(SqliteConnection c, SqliteTransaction tx, string inDate, string owner,
        IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now)
    {
        var args = new List<(string, object?)> { ("$k", inDate), ("$o", owner), ("$t", Iso(now)) };
        var sets = new List<string> { "updated_at = $t" };
        var i = 0;
        foreach (var (col, value) in values)
        {
            var p = "$p" + i++;
            sets.Add(PlayerTable.Sql(col) + " = " + p);
            args.Add((p, value.DbValue));
        }
        return Count(c, $"UPDATE kg_data SET {string.Join(", ", sets)} WHERE in_date = $k AND owner = $o", tx, args.ToArray()) > 0;
    }

    public Task<bool> DeleteRowAsync(string owner, string inDate) =>
        Write((c, tx) =>
        {
            if (Count(c, "DELETE FROM kg_data WHERE in_date = $k AND owner = $o", tx, ("$k", inDate), ("$o", owner)) == 0) return false;
            // Scores live in the row: without it, the entries would rank progress that no longer exists.
            ForgetSnapshot();
            Exec(c, "DELETE FROM ranking_entries WHERE gamer_in_date = $o", tx, ("$o", owner));
            return true;
        });

    public async Task<bool> DeleteAccountAsync(string gamerInDate)
    {
        var deleted = await Write((c, tx) =>
        {
            var g = ("$g", (object?)gamerInDate);
            ForgetSnapshot();
            Exec(c, "DELETE FROM ranking_entries WHERE gamer_in_date = $g", tx, g);
            Exec(c, "DELETE FROM kg_data WHERE owner = $g", tx, g);
            Exec(c, "DELETE FROM sessions WHERE gamer_in_date = $g", tx, g);
            Exec(c, "DELETE FROM game_logs WHERE gamer_in_date = $g", tx, g);
            return Count(c, "DELETE FROM accounts WHERE gamer_in_date = $g", tx, g) > 0;
        });
        await _sessions.ForgetAccountAsync(gamerInDate);
        return deleted;
    }

    // ---- rankings ----

    public IReadOnlyList<RankingDef> ListRankings(bool activeOnly)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT uuid, title, number, season, active FROM rankings" +
            (activeOnly ? " WHERE active = 1" : "") + " ORDER BY active DESC, season DESC, number", null);
        using var r = cmd.ExecuteReader();
        var list = new List<RankingDef>();
        while (r.Read()) list.Add(new RankingDef(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt32(4) != 0));
        return list;
    }

    public RankingDef? FindRanking(string uuid)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT uuid, title, number, season, active FROM rankings WHERE uuid = $u", null, ("$u", uuid));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new RankingDef(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt32(4) != 0) : null;
    }

    public Task<IReadOnlyList<long>> StartSeasonAsync(SeasonStart season, DateTimeOffset now) =>
        Write<IReadOnlyList<long>>((c, tx) =>
        {
            ForgetSnapshot();
            var ids = season.Charts.Select(chart => PublishChart(c, tx, chart.Chart, chart.RowsJson, now)).ToList();
            SetState(c, tx, season.State);
            Exec(c, "UPDATE rankings SET active = 0", tx);
            foreach (var d in season.Rankings)
                Exec(c, "INSERT INTO rankings(uuid, title, number, season, active) VALUES ($u, $t, $n, $s, 1)", tx,
                    ("$u", d.Uuid), ("$t", d.Title), ("$n", d.Number), ("$s", season.Season));
            return ids;
        });

    public IEnumerable<RankEntryRecord> ReadEntries(string uuid)
    {
        lock (_snapshotGate)
        {
            if (_snapshotId is not null && _snapshot is null)
                _snapshot = (_snapshotRead ?? Task.Run(() => RankSnapshot.Read(_snapshotPath, _snapshotId))).GetAwaiter().GetResult() ?? [];
            // Each ranking is read from the snapshot once; its later reads (and every write) go to the database.
            if (_snapshot is not null && _snapshot.Remove(uuid, out var entries)) return entries;
        }
        return ReadEntriesFromDatabase(uuid);
    }

    // In key order, sorted here: the file keeps no index in rank order (see schema step 4).
    List<RankEntryRecord> ReadEntriesFromDatabase(string uuid)
    {
        var entries = new List<RankEntryRecord>();
        var keys = new List<RankKey>();
        using (var c = Open())
        using (var cmd = Command(c, "SELECT gamer_in_date, score, rank_info, reached_at FROM ranking_entries WHERE uuid = $u", null, ("$u", uuid)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                var e = new RankEntryRecord(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3));
                entries.Add(e);
                keys.Add(new RankKey(e.Score, e.ReachedAt, e.GamerInDate));
            }
        // Keys are unique (the player is their last part), so an unstable sort cannot reorder ties.
        CollectionsMarshal.AsSpan(keys).Sort(CollectionsMarshal.AsSpan(entries));
        return entries;
    }

    public bool EntriesInSnapshot(string uuid)
    {
        lock (_snapshotGate) return _snapshotId is not null && (_snapshot is null || _snapshot.ContainsKey(uuid));
    }

    public int CountEntries(string uuid)
    {
        using var c = Open();
        return Convert.ToInt32(Scalar(c, "SELECT count(*) FROM ranking_entries WHERE uuid = $u", null, ("$u", uuid)), CultureInfo.InvariantCulture);
    }

    public RankEntryRecord? FindEntry(string uuid, string gamerInDate)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT score, rank_info, reached_at FROM ranking_entries WHERE uuid = $u AND gamer_in_date = $g", null,
            ("$u", uuid), ("$g", gamerInDate));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new RankEntryRecord(gamerInDate, r.GetInt64(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    // The higher scores, then the same score reached earlier or by a lower key: one scan of the ranking's entries.
    public int CountBefore(string uuid, RankEntryRecord entry)
    {
        using var c = Open();
        return Convert.ToInt32(Scalar(c, """
            SELECT count(*) FROM ranking_entries
            WHERE uuid = $u AND (score > $s OR (score = $s AND (reached_at < $r OR (reached_at = $r AND gamer_in_date < $g))))
            """, null, ("$u", uuid), ("$s", entry.Score), ("$r", entry.ReachedAt), ("$g", entry.GamerInDate)), CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<RankEntryRecord> ReadPage(string uuid, int offset, int limit)
    {
        using var c = Open();
        using var cmd = Command(c, """
            SELECT gamer_in_date, score, rank_info, reached_at FROM ranking_entries WHERE uuid = $u
            ORDER BY score DESC, reached_at, gamer_in_date LIMIT $l OFFSET $o
            """, null, ("$u", uuid), ("$l", limit), ("$o", offset));
        using var r = cmd.ExecuteReader();
        var page = new List<RankEntryRecord>();
        while (r.Read()) page.Add(new RankEntryRecord(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3)));
        return page;
    }

    // Its one awaiter, the ranking service, only applies the entries to memory and hands each caller its answer.
    public Task<IReadOnlyList<RankEntryRecord?>> WriteScoresAsync(IReadOnlyList<ScoreWrite> batch) =>
        _writer.WriteAsync<IReadOnlyList<RankEntryRecord?>>((c, tx) =>
        {
            var results = new RankEntryRecord?[batch.Count];
            foreach (var uuid in batch.Select(s => s.Ranking.Uuid).Distinct()) ForgetSnapshot(uuid);
            // The whole batch in one savepoint; only when a submission fails is it written again, each submission in
            // its own savepoint so the failing one is rolled back alone. A savepoint per submission would cost
            // about as much as the submission itself.
            Exec(c, "SAVEPOINT b", tx);
            try
            {
                for (var n = 0; n < batch.Count; n++) results[n] = WriteScore(c, tx, batch[n]);
                Exec(c, "RELEASE b", tx);
                return results;
            }
            catch (Exception e) when (e is SqliteException or ArgumentException)
            {
                Exec(c, "ROLLBACK TO b", tx);
                Exec(c, "RELEASE b", tx);
            }
            for (var n = 0; n < batch.Count; n++)
            {
                Exec(c, "SAVEPOINT s", tx);
                try
                {
                    results[n] = WriteScore(c, tx, batch[n]);
                    Exec(c, "RELEASE s", tx);
                }
                catch (Exception e) when (e is SqliteException or ArgumentException)
                {
                    results[n] = null;
                    Exec(c, "ROLLBACK TO s", tx);
                    Exec(c, "RELEASE s", tx);
                }
            }
            return results;
        }, inline: true);

    static RankEntryRecord? WriteScore(SqliteConnection c, SqliteTransaction tx, ScoreWrite s)
    {
        var scoreColumn = PlayerTable.Find(s.Ranking.ScoreColumn) ?? throw new ArgumentException("no such score column");
        if (Count(c, $"UPDATE kg_data SET {PlayerTable.Sql(scoreColumn)} = $s, \"RankInfo\" = $i, updated_at = $t WHERE in_date = $k AND owner = $o",
                tx, ("$s", s.Score), ("$i", s.RankInfo), ("$t", Iso(s.Now)), ("$k", s.InDate), ("$o", s.Owner)) == 0)
            return null;
        // An entry only rises; the time a score was reached moves only when it does.
        var (upsert, _) = Statement(c, """
            INSERT INTO ranking_entries(uuid, gamer_in_date, score, rank_info, reached_at) VALUES ($u, $g, $s, $i, $r)
            ON CONFLICT(uuid, gamer_in_date) DO UPDATE SET
              reached_at = CASE WHEN excluded.score > score THEN excluded.reached_at ELSE reached_at END,
              score = max(score, excluded.score), rank_info = excluded.rank_info
            RETURNING score, reached_at
            """, tx, ("$u", s.Ranking.Uuid), ("$g", s.Owner), ("$s", s.Score), ("$i", s.RankInfo), ("$r", s.Now.UtcTicks));
        using var r = upsert.ExecuteReader();
        r.Read();
        return new RankEntryRecord(s.Owner, r.GetInt64(0), s.RankInfo, r.GetInt64(1));
    }

    // ---- charts ----

    public IReadOnlyList<ChartRecord> ListCharts()
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT name, selected_file_id FROM charts ORDER BY name", null);
        using var r = cmd.ExecuteReader();
        var list = new List<ChartRecord>();
        while (r.Read()) list.Add(new ChartRecord(r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public string? ReadChartFile(long fileId)
    {
        using var c = Open();
        return Scalar(c, "SELECT rows_json FROM chart_files WHERE file_id = $f", null, ("$f", fileId)) as string;
    }

    public Task<long> PublishChartAsync(string name, string rowsJson, DateTimeOffset now) =>
        Write((c, tx) => PublishChart(c, tx, name, rowsJson, now));

    static long PublishChart(SqliteConnection c, SqliteTransaction tx, string name, string rowsJson, DateTimeOffset now)
    {
        Exec(c, "INSERT INTO chart_files(chart_name, rows_json, published_at) VALUES ($n, $j, $t)", tx,
            ("$n", name), ("$j", rowsJson), ("$t", Iso(now)));
        var id = (long)Scalar(c, "SELECT last_insert_rowid()", tx)!;
        Exec(c, "INSERT INTO charts(name, selected_file_id) VALUES ($n, $f) ON CONFLICT(name) DO UPDATE SET selected_file_id = excluded.selected_file_id",
            tx, ("$n", name), ("$f", id));
        return id;
    }

    // ---- logs, operator state, members, retention ----

    public Task InsertLogAsync(string gamerInDate, string category, string valuesJson, DateTimeOffset now) =>
        Write((c, tx) =>
        {
            Exec(c, "INSERT INTO game_logs(gamer_in_date, category, values_json, created_at) VALUES ($g, $c, $v, $t)", tx,
                ("$g", gamerInDate), ("$c", category), ("$v", valuesJson), ("$t", Iso(now)));
            return true;
        });

    public string? GetState(string key)
    {
        using var c = Open();
        return Scalar(c, "SELECT value FROM app_state WHERE key = $k", null, ("$k", key)) as string;
    }

    public Task SetStateAsync(IReadOnlyDictionary<string, string> values) =>
        Write((c, tx) =>
        {
            SetState(c, tx, values);
            return true;
        });

    static void SetState(SqliteConnection c, SqliteTransaction tx, IReadOnlyDictionary<string, string> values)
    {
        foreach (var (k, v) in values)
            Exec(c, "INSERT INTO app_state(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", tx,
                ("$k", k), ("$v", v));
    }

    public MemberRecord? FindMember(string email)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT user_key, email, pw_hash, login_type FROM members WHERE email = $e", null, ("$e", email));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new MemberRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    public Task CreateMemberAsync(MemberRecord member, DateTimeOffset now) =>
        Write((c, tx) =>
        {
            if (Scalar(c, "SELECT 1 FROM members WHERE email = $e", tx, ("$e", member.Email)) is not null)
                throw new StoreConflictException("the e-mail is taken");
            Exec(c, "INSERT INTO members(user_key, email, pw_hash, login_type, created_at) VALUES ($u, $e, $h, $l, $t)", tx,
                ("$u", member.UserKey), ("$e", member.Email), ("$h", member.PasswordHash), ("$l", member.LoginType), ("$t", Iso(now)));
            return true;
        });

    const int PurgeChunk = 2000;

    public async Task<PurgeCounts> PurgeAsync(RetentionRules rules, DateTimeOffset now)
    {
        // In chunks, so a large backlog never holds the writer for long.
        var sessions = 0;
        if (rules.EndedSessions > TimeSpan.Zero)
        {
            var cutoff = now - rules.EndedSessions;
            sessions = await Chunked("DELETE FROM sessions WHERE rowid IN (SELECT rowid FROM sessions WHERE expires_at < $e OR (revoked_at IS NOT NULL AND revoked_at < $r) LIMIT $n)",
                ("$e", cutoff.UtcTicks), ("$r", Iso(cutoff)), ("$n", PurgeChunk));
            // A spent token is kept until it expires: a copy replayed before then must still be recognised.
            sessions += await Chunked("DELETE FROM resume_tokens WHERE rowid IN (SELECT rowid FROM resume_tokens WHERE expires_at < $e OR (revoked_at IS NOT NULL AND revoked_at < $r) LIMIT $n)",
                ("$e", cutoff.UtcTicks), ("$r", Iso(cutoff)), ("$n", PurgeChunk));
        }
        var logs = 0;
        if (rules.GameLogs > TimeSpan.Zero)
            logs = await Chunked("DELETE FROM game_logs WHERE id IN (SELECT id FROM game_logs WHERE created_at < $t ORDER BY id LIMIT $n)",
                ("$t", Iso(now - rules.GameLogs)), ("$n", PurgeChunk));
        var guests = 0;
        if (rules.AbandonedGuests > TimeSpan.Zero)
        {
            var cutoff = Iso(now - rules.AbandonedGuests);
            while (true)
            {
                var n = await Write((c, tx) =>
                {
                    var ids = new List<string>();
                    using (var find = Command(c, """
                        SELECT gamer_in_date FROM accounts a
                        WHERE kind = 1 AND created_at < $c
                          AND NOT EXISTS (SELECT 1 FROM kg_data d WHERE d.owner = a.gamer_in_date)
                          AND NOT EXISTS (SELECT 1 FROM sessions s WHERE s.gamer_in_date = a.gamer_in_date AND s.expires_at > $now AND s.revoked_at IS NULL)
                        LIMIT $n
                        """, tx, ("$c", cutoff), ("$now", now.UtcTicks), ("$n", PurgeChunk / 4)))
                    using (var r = find.ExecuteReader())
                        while (r.Read()) ids.Add(r.GetString(0));
                    foreach (var id in ids)
                    {
                        Exec(c, "DELETE FROM sessions WHERE gamer_in_date = $g", tx, ("$g", id));
                        Exec(c, "DELETE FROM game_logs WHERE gamer_in_date = $g", tx, ("$g", id));
                        Exec(c, "DELETE FROM accounts WHERE gamer_in_date = $g", tx, ("$g", id));
                    }
                    return ids.Count;
                });
                guests += n;
                if (n < PurgeChunk / 4) break;
            }
        }
        return new PurgeCounts(sessions, logs, guests);
    }

    async Task<int> Chunked(string sql, params (string, object?)[] args)
    {
        var total = 0;
        while (true)
        {
            var n = await Write((c, tx) => Count(c, sql, tx, args));
            total += n;
            if (n < PurgeChunk) return total;
        }
    }
}
