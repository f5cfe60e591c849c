using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace QuilloFarm.Server.Storage;

/// <summary>
/// The store on one SQLite file in WAL mode. Every write runs in one immediate transaction with bound parameters;
/// the only identifiers put into SQL text are the constant column names of <see cref="PlayerTable"/>.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    readonly string _connectionString;
    readonly string _writerConnectionString;

    public SqliteGameStore(string databaseFile)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        builder.Pooling = false;
        _writerConnectionString = builder.ToString();
        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL;");
        CreateSchema(c);
    }

    public void Dispose()
    {
        lock (_writerGate)
        {
            foreach (var cmd in _writerCommands.Values) cmd.Dispose();
            _writerCommands.Clear();
            _writer?.Dispose();
            _writer = null;
        }
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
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

    static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, tx, args);
        cmd.ExecuteNonQuery();
    }

    static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, tx, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    static void CreateSchema(SqliteConnection c)
    {
        var valueColumns = string.Join(",\n", PlayerTable.Columns.Select(col => "  " + PlayerTable.Sql(col) + " " +
            (col.Kind switch { ColumnKind.Text => "TEXT", ColumnKind.Integer => "INTEGER", _ => "REAL" })));
        using var tx = c.BeginTransaction();
        Exec(c, $"""
            CREATE TABLE IF NOT EXISTS accounts (
              gamer_in_date TEXT PRIMARY KEY,
              login_id TEXT NOT NULL UNIQUE,
              pw_hash TEXT NOT NULL,
              kind INTEGER NOT NULL,
              suspended INTEGER NOT NULL DEFAULT 0,
              created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
              token_hash TEXT PRIMARY KEY,
              gamer_in_date TEXT NOT NULL REFERENCES accounts(gamer_in_date),
              created_at TEXT NOT NULL,
              expires_at INTEGER NOT NULL,
              revoked_at TEXT);
            CREATE TABLE IF NOT EXISTS kg_data (
              in_date TEXT PRIMARY KEY,
              owner TEXT NOT NULL UNIQUE REFERENCES accounts(gamer_in_date),
              created_at TEXT NOT NULL,
              updated_at TEXT NOT NULL,
            {valueColumns});
            CREATE TABLE IF NOT EXISTS rankings (
              uuid TEXT PRIMARY KEY,
              title TEXT NOT NULL,
              number INTEGER NOT NULL,
              season TEXT NOT NULL,
              active INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS ranking_entries (
              uuid TEXT NOT NULL REFERENCES rankings(uuid),
              gamer_in_date TEXT NOT NULL REFERENCES accounts(gamer_in_date),
              score INTEGER NOT NULL,
              rank_info TEXT NOT NULL,
              reached_at INTEGER NOT NULL,
              PRIMARY KEY (uuid, gamer_in_date)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS charts (
              name TEXT PRIMARY KEY,
              selected_file_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS chart_files (
              file_id INTEGER PRIMARY KEY AUTOINCREMENT,
              chart_name TEXT NOT NULL,
              rows_json TEXT NOT NULL,
              published_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS game_logs (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              gamer_in_date TEXT NOT NULL,
              category TEXT NOT NULL,
              values_json TEXT NOT NULL,
              created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS app_state (
              key TEXT PRIMARY KEY,
              value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS members (
              user_key TEXT PRIMARY KEY,
              email TEXT NOT NULL UNIQUE,
              pw_hash TEXT NOT NULL,
              login_type TEXT NOT NULL,
              created_at TEXT NOT NULL);
            """, tx);
        tx.Commit();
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

    public AccountRecord CreateAccount(string loginId, string passwordHash, AccountKind kind, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Scalar(c, "SELECT 1 FROM accounts WHERE login_id = $id", tx, ("$id", loginId)) is not null)
            throw new StoreConflictException("the login name is taken");
        var gamer = NewKey(now);
        Exec(c, "INSERT INTO accounts(gamer_in_date, login_id, pw_hash, kind, suspended, created_at) VALUES ($g, $id, $h, $k, 0, $t)",
            tx, ("$g", gamer), ("$id", loginId), ("$h", passwordHash), ("$k", (int)kind), ("$t", Iso(now)));
        tx.Commit();
        return new AccountRecord(gamer, loginId, passwordHash, kind, false);
    }

    public bool SetSuspended(string loginId, bool suspended, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using var cmd = Command(c, "UPDATE accounts SET suspended = $s WHERE login_id = $id", tx, ("$s", suspended ? 1 : 0), ("$id", loginId));
        var n = cmd.ExecuteNonQuery();
        if (suspended && n > 0)
            Exec(c, "UPDATE sessions SET revoked_at = $t WHERE revoked_at IS NULL AND gamer_in_date = (SELECT gamer_in_date FROM accounts WHERE login_id = $id)",
                tx, ("$t", Iso(now)), ("$id", loginId));
        tx.Commit();
        return n > 0;
    }

    public void CreateSession(string tokenHash, string gamerInDate, DateTimeOffset now, DateTimeOffset expiresAt)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Exec(c, "INSERT INTO sessions(token_hash, gamer_in_date, created_at, expires_at) VALUES ($h, $g, $t, $e)", tx,
            ("$h", tokenHash), ("$g", gamerInDate), ("$t", Iso(now)), ("$e", expiresAt.UtcTicks));
        tx.Commit();
    }

    public AccountRecord? TouchSession(string tokenHash, DateTimeOffset now, DateTimeOffset newExpiry)
    {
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
        // Sliding expiry, written at most about once a day per session to keep reads cheap.
        if (newExpiry.UtcTicks - expires > TimeSpan.TicksPerDay)
        {
            using var tx = c.BeginTransaction();
            Exec(c, "UPDATE sessions SET expires_at = $e WHERE token_hash = $h", tx, ("$e", newExpiry.UtcTicks), ("$h", tokenHash));
            tx.Commit();
        }
        return account;
    }

    public bool RevokeSession(string tokenHash, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using var cmd = Command(c, "UPDATE sessions SET revoked_at = $t WHERE token_hash = $h AND revoked_at IS NULL", tx,
            ("$t", Iso(now)), ("$h", tokenHash));
        var n = cmd.ExecuteNonQuery();
        tx.Commit();
        return n > 0;
    }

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

    public string InsertOrMergeRow(string owner, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        var existing = Scalar(c, "SELECT in_date FROM kg_data WHERE owner = $o", tx, ("$o", owner)) as string;
        string inDate;
        if (existing is not null)
        {
            inDate = existing;
            SetColumns(c, tx, inDate, values, now);
        }
        else
        {
            inDate = NewKey(now);
            Exec(c, "INSERT INTO kg_data(in_date, owner, created_at, updated_at) VALUES ($k, $o, $t, $t)", tx,
                ("$k", inDate), ("$o", owner), ("$t", Iso(now)));
            SetColumns(c, tx, inDate, values, now);
        }
        tx.Commit();
        return inDate;
    }

    public bool UpdateRow(string owner, string inDate, IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Scalar(c, "SELECT 1 FROM kg_data WHERE in_date = $k AND owner = $o", tx, ("$k", inDate), ("$o", owner)) is null)
            return false;
        SetColumns(c, tx, inDate, values, now);
        tx.Commit();
        return true;
    }

    static void SetColumns(SqliteConnection c, SqliteTransaction tx, string inDate,
        IReadOnlyDictionary<ColumnSpec, CellValue> values, DateTimeOffset now)
    {
        var args = new List<(string, object?)> { ("$k", inDate), ("$t", Iso(now)) };
        var sets = new List<string> { "updated_at = $t" };
        var i = 0;
        foreach (var (col, value) in values)
        {
            var p = "$p" + i++;
            sets.Add(PlayerTable.Sql(col) + " = " + p);
            args.Add((p, value.DbValue));
        }
        Exec(c, $"UPDATE kg_data SET {string.Join(", ", sets)} WHERE in_date = $k", tx, args.ToArray());
    }

    public bool DeleteRow(string owner, string inDate)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using var cmd = Command(c, "DELETE FROM kg_data WHERE in_date = $k AND owner = $o", tx, ("$k", inDate), ("$o", owner));
        var n = cmd.ExecuteNonQuery();
        tx.Commit();
        return n > 0;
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

    public void StartSeason(string season, IReadOnlyList<RankingDef> rankings)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Exec(c, "UPDATE rankings SET active = 0", tx);
        foreach (var d in rankings)
            Exec(c, "INSERT INTO rankings(uuid, title, number, season, active) VALUES ($u, $t, $n, $s, 1)", tx,
                ("$u", d.Uuid), ("$t", d.Title), ("$n", d.Number), ("$s", season));
        tx.Commit();
    }

    public IEnumerable<RankEntryRecord> ReadEntries(string uuid)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT gamer_in_date, score, rank_info, reached_at FROM ranking_entries WHERE uuid = $u", null, ("$u", uuid));
        using var r = cmd.ExecuteReader();
        while (r.Read()) yield return new RankEntryRecord(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3));
    }

    public IReadOnlyList<RankEntryRecord?> WriteScores(IReadOnlyList<ScoreWrite> batch)
    {
        var results = new RankEntryRecord?[batch.Count];
        // Submissions are the hot write: one long-lived connection with prepared statements, one commit per batch.
        lock (_writerGate)
        {
            var w = Writer();
            using var tx = w.BeginTransaction();
            for (var n = 0; n < batch.Count; n++)
            {
                var s = batch[n];
                var scoreColumn = PlayerTable.Find(s.Ranking.ScoreColumn) ?? throw new ArgumentException("no such score column");
                var row = WriterCommand(w, "row:" + scoreColumn.Name,
                    $"UPDATE kg_data SET {PlayerTable.Sql(scoreColumn)} = $s, \"RankInfo\" = $i, updated_at = $t WHERE in_date = $k AND owner = $o",
                    "$s", "$i", "$t", "$k", "$o");
                row.Transaction = tx;
                Bind(row, s.Score, s.RankInfo, Iso(s.Now), s.InDate, s.Owner);
                if (row.ExecuteNonQuery() == 0) continue;

                // The time a score was reached moves only when the score changes.
                var upsert = WriterCommand(w, "entry", """
                    INSERT INTO ranking_entries(uuid, gamer_in_date, score, rank_info, reached_at) VALUES ($u, $g, $s, $i, $r)
                    ON CONFLICT(uuid, gamer_in_date) DO UPDATE SET
                      reached_at = CASE WHEN score = excluded.score THEN reached_at ELSE excluded.reached_at END,
                      score = excluded.score, rank_info = excluded.rank_info
                    RETURNING reached_at
                    """, "$u", "$g", "$s", "$i", "$r");
                upsert.Transaction = tx;
                Bind(upsert, s.Ranking.Uuid, s.Owner, s.Score, s.RankInfo, s.Now.UtcTicks);
                results[n] = new RankEntryRecord(s.Owner, s.Score, s.RankInfo, (long)upsert.ExecuteScalar()!);
            }
            tx.Commit();
        }
        return results;
    }

    readonly object _writerGate = new();
    SqliteConnection? _writer;
    readonly Dictionary<string, SqliteCommand> _writerCommands = new(StringComparer.Ordinal);

    SqliteConnection Writer()
    {
        if (_writer is not null) return _writer;
        _writer = new SqliteConnection(_writerConnectionString);
        _writer.Open();
        // Fewer, larger checkpoints: each one syncs the files, the commits between them do not.
        Exec(_writer, "PRAGMA synchronous=NORMAL; PRAGMA cache_size=-32768; PRAGMA wal_autocheckpoint=8000;");
        return _writer;
    }

    SqliteCommand WriterCommand(SqliteConnection w, string name, string sql, params string[] parameters)
    {
        if (_writerCommands.TryGetValue(name, out var cmd)) return cmd;
        cmd = w.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
        _writerCommands[name] = cmd;
        return cmd;
    }

    static void Bind(SqliteCommand cmd, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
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

    public long PublishChart(string name, string rowsJson, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Exec(c, "INSERT INTO chart_files(chart_name, rows_json, published_at) VALUES ($n, $j, $t)", tx,
            ("$n", name), ("$j", rowsJson), ("$t", Iso(now)));
        var id = (long)Scalar(c, "SELECT last_insert_rowid()", tx)!;
        Exec(c, "INSERT INTO charts(name, selected_file_id) VALUES ($n, $f) ON CONFLICT(name) DO UPDATE SET selected_file_id = excluded.selected_file_id",
            tx, ("$n", name), ("$f", id));
        tx.Commit();
        return id;
    }

    // ---- logs, operator state, members ----

    public void InsertLog(string gamerInDate, string category, string valuesJson, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Exec(c, "INSERT INTO game_logs(gamer_in_date, category, values_json, created_at) VALUES ($g, $c, $v, $t)", tx,
            ("$g", gamerInDate), ("$c", category), ("$v", valuesJson), ("$t", Iso(now)));
        tx.Commit();
    }

    public string? GetState(string key)
    {
        using var c = Open();
        return Scalar(c, "SELECT value FROM app_state WHERE key = $k", null, ("$k", key)) as string;
    }

    public void SetState(IReadOnlyDictionary<string, string> values)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        foreach (var (k, v) in values)
            Exec(c, "INSERT INTO app_state(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", tx,
                ("$k", k), ("$v", v));
        tx.Commit();
    }

    public MemberRecord? FindMember(string email)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT user_key, email, pw_hash, login_type FROM members WHERE email = $e", null, ("$e", email));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new MemberRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    public void CreateMember(MemberRecord member, DateTimeOffset now)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Scalar(c, "SELECT 1 FROM members WHERE email = $e", tx, ("$e", member.Email)) is not null)
            throw new StoreConflictException("the e-mail is taken");
        Exec(c, "INSERT INTO members(user_key, email, pw_hash, login_type, created_at) VALUES ($u, $e, $h, $l, $t)", tx,
            ("$u", member.UserKey), ("$e", member.Email), ("$h", member.PasswordHash), ("$l", member.LoginType), ("$t", Iso(now)));
        tx.Commit();
    }
}
