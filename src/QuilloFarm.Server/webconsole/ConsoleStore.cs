using System.Globalization;
using Microsoft.Data.Sqlite;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// The console's own tables (operators, their sessions, the audit log, push-topic messages) and the read-only views
/// of the game's tables the pages need, on the server's database file. Bound parameters only.
/// </summary>
public sealed class ConsoleStore : IDisposable
{
    readonly string _connectionString;

    public ConsoleStore(string databaseFile)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        Exec(c, null, "PRAGMA journal_mode=WAL;");
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS console_operators (
              name TEXT PRIMARY KEY,
              pw_hash TEXT NOT NULL,
              created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS console_sessions (
              token_hash TEXT PRIMARY KEY,
              operator TEXT NOT NULL REFERENCES console_operators(name) ON DELETE CASCADE,
              csrf TEXT NOT NULL,
              expires_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS console_audit (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              at TEXT NOT NULL,
              operator TEXT NOT NULL,
              action TEXT NOT NULL,
              target TEXT NOT NULL,
              before TEXT NOT NULL,
              after TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS push_topic_messages (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              topic TEXT NOT NULL,
              message TEXT NOT NULL,
              posted_by TEXT NOT NULL,
              posted_at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS push_topic_messages_topic ON push_topic_messages(topic, id);
            """);
    }

    public void Dispose()
    {
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    static int Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string, object?)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, null, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    static DateTimeOffset ReadIso(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    // ---- operators and their sessions ----

    /// <returns>false when the name is taken</returns>
    public bool AddOperator(string name, string passwordHash, DateTimeOffset now)
    {
        using var c = Open();
        return Exec(c, null, "INSERT INTO console_operators(name, pw_hash, created_at) VALUES ($n, $h, $t) ON CONFLICT(name) DO NOTHING",
            ("$n", name), ("$h", passwordHash), ("$t", Iso(now))) > 0;
    }

    /// <summary>Removes the operator and ends its sessions.</summary>
    public bool RemoveOperator(string name)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Exec(c, tx, "DELETE FROM console_sessions WHERE operator = $n", ("$n", name));
        var n = Exec(c, tx, "DELETE FROM console_operators WHERE name = $n", ("$n", name));
        tx.Commit();
        return n > 0;
    }

    public OperatorRecord? FindOperator(string name) =>
        Query("SELECT name, pw_hash, created_at FROM console_operators WHERE name = $n",
            r => new OperatorRecord(r.GetString(0), r.GetString(1), ReadIso(r.GetString(2))), ("$n", name)).FirstOrDefault();

    public IReadOnlyList<OperatorRecord> ListOperators() =>
        Query("SELECT name, pw_hash, created_at FROM console_operators ORDER BY name",
            r => new OperatorRecord(r.GetString(0), r.GetString(1), ReadIso(r.GetString(2))));

    public void CreateSession(string tokenHash, string operatorName, string csrf, DateTimeOffset now, DateTimeOffset expiresAt)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // Expired sessions are swept whenever someone signs in.
        Exec(c, tx, "DELETE FROM console_sessions WHERE expires_at <= $now", ("$now", now.UtcTicks));
        Exec(c, tx, "INSERT INTO console_sessions(token_hash, operator, csrf, expires_at) VALUES ($h, $o, $c, $e)",
            ("$h", tokenHash), ("$o", operatorName), ("$c", csrf), ("$e", expiresAt.UtcTicks));
        tx.Commit();
    }

    public OperatorSession? FindSession(string tokenHash, DateTimeOffset now) =>
        Query("SELECT operator, csrf, expires_at FROM console_sessions WHERE token_hash = $h AND expires_at > $now",
            r => new OperatorSession(r.GetString(0), r.GetString(1), new DateTimeOffset(r.GetInt64(2), TimeSpan.Zero)),
            ("$h", tokenHash), ("$now", now.UtcTicks)).FirstOrDefault();

    public void EndSession(string tokenHash)
    {
        using var c = Open();
        Exec(c, null, "DELETE FROM console_sessions WHERE token_hash = $h", ("$h", tokenHash));
    }

    // ---- audit log ----

    public void Audit(AuditEntry e)
    {
        using var c = Open();
        Exec(c, null, "INSERT INTO console_audit(at, operator, action, target, before, after) VALUES ($t, $o, $a, $g, $b, $f)",
            ("$t", Iso(e.At)), ("$o", e.Operator), ("$a", e.Action), ("$g", e.Target), ("$b", e.Before), ("$f", e.After));
    }

    /// <summary>The newest entries first, of one target (an account, a chart) or of all for null.</summary>
    public IReadOnlyList<AuditEntry> ReadAudit(int limit, string? target = null) =>
        Query("SELECT at, operator, action, target, before, after FROM console_audit WHERE $g IS NULL OR target = $g ORDER BY id DESC LIMIT $l",
            r => new AuditEntry(ReadIso(r.GetString(0)), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)),
            ("$g", target), ("$l", limit));

    // ---- push topics ----

    public long PostTopicMessage(string topic, string text, string postedBy, DateTimeOffset now)
    {
        using var c = Open();
        using var cmd = Command(c, null, "INSERT INTO push_topic_messages(topic, message, posted_by, posted_at) VALUES ($t, $m, $o, $at) RETURNING id",
            ("$t", topic), ("$m", text), ("$o", postedBy), ("$at", Iso(now)));
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Messages of a topic (or of all topics for null), newest first.</summary>
    public IReadOnlyList<TopicMessage> ReadTopicMessages(string? topic, int limit) =>
        Query("SELECT id, topic, message, posted_by, posted_at FROM push_topic_messages WHERE $t IS NULL OR topic = $t ORDER BY id DESC LIMIT $l",
            r => new TopicMessage(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), ReadIso(r.GetString(4))),
            ("$t", topic), ("$l", limit));

    // ---- views of the game's tables ----

    const string PlayerColumns = """
        SELECT a.gamer_in_date, a.login_id, a.kind, a.suspended, a.created_at, COALESCE(d."Email", '')
        FROM accounts a LEFT JOIN kg_data d ON d.owner = a.gamer_in_date
        """;

    static PlayerSummary ReadPlayer(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3) != 0, ReadIso(r.GetString(4)), r.GetString(5));

    /// <summary>Accounts whose login name, gamer id or nickname (the e-mail's name part) contains the text.</summary>
    public IReadOnlyList<PlayerSummary> SearchPlayers(string text, int limit)
    {
        var pattern = "%" + text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        return Query(PlayerColumns + """
             WHERE a.login_id LIKE $p ESCAPE '\' OR a.gamer_in_date LIKE $p ESCAPE '\'
                OR substr(d."Email", 1, CASE WHEN instr(d."Email", '@') > 0 THEN instr(d."Email", '@') - 1 ELSE length(d."Email") END) LIKE $p ESCAPE '\'
             ORDER BY a.created_at DESC LIMIT $l
            """, ReadPlayer, ("$p", pattern), ("$l", limit));
    }

    public PlayerSummary? FindPlayer(string gamerInDate) =>
        Query(PlayerColumns + " WHERE a.gamer_in_date = $g", ReadPlayer, ("$g", gamerInDate)).FirstOrDefault();

    /// <summary>Deletes the account with its sessions, row, ranking entries and logs in one transaction.</summary>
    public bool DeleteAccount(string gamerInDate)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        var args = ("$g", (object?)gamerInDate);
        Exec(c, tx, "DELETE FROM ranking_entries WHERE gamer_in_date = $g", args);
        Exec(c, tx, "DELETE FROM kg_data WHERE owner = $g", args);
        Exec(c, tx, "DELETE FROM sessions WHERE gamer_in_date = $g", args);
        Exec(c, tx, "DELETE FROM game_logs WHERE gamer_in_date = $g", args);
        var n = Exec(c, tx, "DELETE FROM accounts WHERE gamer_in_date = $g", args);
        tx.Commit();
        return n > 0;
    }

    public IReadOnlyList<ChartVersion> ChartVersions(string chart) =>
        Query("SELECT file_id, published_at, json_array_length(rows_json, '$.rows') FROM chart_files WHERE chart_name = $n ORDER BY file_id DESC",
            r => new ChartVersion(r.GetInt64(0), ReadIso(r.GetString(1)), r.IsDBNull(2) ? 0 : r.GetInt32(2)), ("$n", chart));

    /// <summary>The chart a file belongs to, or null.</summary>
    public string? ChartOfFile(long fileId) =>
        Query("SELECT chart_name FROM chart_files WHERE file_id = $f", r => r.GetString(0), ("$f", fileId)).FirstOrDefault();

    public IReadOnlyList<LogEntry> ReadLogs(LogFilter f)
    {
        var account = f.Account.Trim();
        return Query("""
            SELECT l.id, l.created_at, l.gamer_in_date, COALESCE(a.login_id, ''), l.category, l.values_json
            FROM game_logs l LEFT JOIN accounts a ON a.gamer_in_date = l.gamer_in_date
            WHERE ($c = '' OR l.category = $c)
              AND ($a = '' OR l.gamer_in_date = $a OR a.login_id = $a)
              AND ($from IS NULL OR l.created_at >= $from)
              AND ($to IS NULL OR l.created_at < $to)
            ORDER BY l.id DESC LIMIT $l
            """,
            r => new LogEntry(r.GetInt64(0), ReadIso(r.GetString(1)), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)),
            ("$c", f.Category), ("$a", account), ("$from", f.From is { } from ? Iso(from) : null), ("$to", f.To is { } to ? Iso(to) : null),
            ("$l", f.Limit));
    }

    /// <summary>Accounts that signed in or saved their row since the given time.</summary>
    public int ActivePlayersSince(DateTimeOffset since)
    {
        using var c = Open();
        using var cmd = Command(c, null, """
            SELECT COUNT(*) FROM (
              SELECT gamer_in_date FROM sessions WHERE created_at >= $s
              UNION SELECT owner FROM kg_data WHERE updated_at >= $s)
            """, ("$s", Iso(since)));
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public int AccountCount()
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT COUNT(*) FROM accounts");
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
