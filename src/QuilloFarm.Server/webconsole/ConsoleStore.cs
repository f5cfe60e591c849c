/*
 * Reads and writes the console's tables and queries the game's, on either SQLite or PostgreSQL.
 * OnSqlite and OnPostgres supply the functions that create a connection and release the pool, and
 * the rest of the class works through the common ADO.NET types. Each public operation opens its
 * own pooled connection and closes it before returning, so no connection or transaction is shared
 * between calls. Query, Scalar and Exec run the SQL that Command prepares. Most times are stored
 * as UTC text from Iso, but session expiry is stored as a tick count.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// The console's own tables (operators, their sessions, the audit log, push-topic messages) and the read-only views
/// of the game's tables the pages need, on the store's database: the SQLite file or PostgreSQL. The tables are made by
/// the store's schema steps. Bound parameters only; the few spellings the two databases differ in are constants here.
/// </summary>
public sealed class ConsoleStore : IDisposable
{
    /// <summary>
    /// Returns a connection that is not open yet; Open opens it, and the caller must dispose it to
    /// give it back to the pool.
    /// </summary>
    readonly Func<DbConnection> _open;
    readonly Action _close;
    readonly bool _postgres;

    ConsoleStore(Func<DbConnection> open, Action close, bool postgres)
    {
        _open = open;
        _close = close;
        _postgres = postgres;
    }

    /// <summary>On the server's SQLite file, which the game's store has opened (and brought up to date) before.</summary>
    public static ConsoleStore OnSqlite(string databaseFile)
    {
        // ReadWrite mode does not create a missing file, so opening fails if the game's store has
        // not made the database first.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        return new ConsoleStore(() => new SqliteConnection(connectionString), () =>
        {
            // This connection is never opened; it only identifies, by its connection string, the
            // pool whose idle connections are to be closed so that the file is released.
            using var c = new SqliteConnection(connectionString);
            SqliteConnection.ClearPool(c);
        }, postgres: false);
    }

    /// <summary>On the PostgreSQL database (and schema) of the game's store.</summary>
    public static ConsoleStore OnPostgres(string connectionString)
    {
        // This pool is limited to 8 connections; a ninth concurrent operation waits for one to
        // come free.
        var builder = new NpgsqlConnectionStringBuilder(PostgresUrl.ToConnectionString(connectionString)) { MaxPoolSize = 8 };
        var db = NpgsqlDataSource.Create(builder);
        return new ConsoleStore(db.CreateConnection, db.Dispose, postgres: true);
    }

    public void Dispose() => _close();

    DbConnection Open()
    {
        var c = _open();
        c.Open();
        return c;
    }

    /// <summary>
    /// Without a transaction the statement commits by itself. Values other than long and int are
    /// bound as text, so a caller must convert times first, with Iso or to ticks.
    /// </summary>
    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // Typed even when null: PostgreSQL must know what "@x IS NULL" compares.
            p.DbType = value switch { long => DbType.Int64, int => DbType.Int32, _ => DbType.String };
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// All rows are copied into the list before the connection closes, so the result outlives the
    /// reader. Memory grows with the row count, which is why queries on growing tables take a
    /// LIMIT.
    /// </summary>
    List<T> Query<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, null, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    long Scalar(string sql, params (string, object?)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, null, sql, args);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Produces fixed-width UTC text, so comparing two values as text in SQL also compares them in
    /// time. For example, 11:30 at offset +02:00 ends in "T09:30:00.0000000Z". A different format
    /// for new rows would break the time filters on logs and activity.
    /// </summary>
    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    static DateTimeOffset ReadIso(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    // ---- operators and their sessions ----

    /// <returns>false when the name is taken</returns>
    public bool AddOperator(string name, string passwordHash, DateTimeOffset now)
    {
        using var c = Open();
        // A taken name inserts no row, so the count is 0, the result is false and the existing
        // password hash stays as it was.
        return Exec(c, null, "INSERT INTO console_operators(name, pw_hash, created_at) VALUES (@n, @h, @t) ON CONFLICT(name) DO NOTHING",
            ("@n", name), ("@h", passwordHash), ("@t", Iso(now))) > 0;
    }

    /// <summary>Removes the operator and ends its sessions.</summary>
    public bool RemoveOperator(string name)
    {
        using var c = Open();
        // Both deletes commit together. FindSession looks only at the session table, so a session
        // left behind would keep a removed operator signed in until it expired.
        using var tx = c.BeginTransaction();
        Exec(c, tx, "DELETE FROM console_sessions WHERE operator = @n", ("@n", name));
        var n = Exec(c, tx, "DELETE FROM console_operators WHERE name = @n", ("@n", name));
        tx.Commit();
        return n > 0;
    }

    public OperatorRecord? FindOperator(string name) =>
        Query("SELECT name, pw_hash, created_at FROM console_operators WHERE name = @n",
            r => new OperatorRecord(r.GetString(0), r.GetString(1), ReadIso(r.GetString(2))), ("@n", name)).FirstOrDefault();

    public IReadOnlyList<OperatorRecord> ListOperators() =>
        Query("SELECT name, pw_hash, created_at FROM console_operators ORDER BY name",
            r => new OperatorRecord(r.GetString(0), r.GetString(1), ReadIso(r.GetString(2))));

    /// <summary>
    /// Expiry is written as UTC ticks, which FindSession compares as whole numbers. The sweep and
    /// the insert share a transaction, so a failed insert also undoes the sweep.
    /// </summary>
    public void CreateSession(string tokenHash, string operatorName, string csrf, DateTimeOffset now, DateTimeOffset expiresAt)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // Expired sessions are swept whenever someone signs in.
        Exec(c, tx, "DELETE FROM console_sessions WHERE expires_at <= @now", ("@now", now.UtcTicks));
        Exec(c, tx, "INSERT INTO console_sessions(token_hash, operator, csrf, expires_at) VALUES (@h, @o, @c, @e)",
            ("@h", tokenHash), ("@o", operatorName), ("@c", csrf), ("@e", expiresAt.UtcTicks));
        tx.Commit();
    }

    /// <summary>
    /// The bound is strict: a session that expires at 20:00 is no longer found at 20:00 exactly,
    /// which is also the moment the sweep in CreateSession may delete it.
    /// </summary>
    public OperatorSession? FindSession(string tokenHash, DateTimeOffset now) =>
        Query("SELECT operator, csrf, expires_at FROM console_sessions WHERE token_hash = @h AND expires_at > @now",
            r => new OperatorSession(r.GetString(0), r.GetString(1), new DateTimeOffset(r.GetInt64(2), TimeSpan.Zero)),
            ("@h", tokenHash), ("@now", now.UtcTicks)).FirstOrDefault();

    public void EndSession(string tokenHash)
    {
        using var c = Open();
        Exec(c, null, "DELETE FROM console_sessions WHERE token_hash = @h", ("@h", tokenHash));
    }

    // ---- audit log ----

    public void Audit(AuditEntry e)
    {
        using var c = Open();
        Exec(c, null, "INSERT INTO console_audit(at, operator, action, target, before, after) VALUES (@t, @o, @a, @g, @b, @f)",
            ("@t", Iso(e.At)), ("@o", e.Operator), ("@a", e.Action), ("@g", e.Target), ("@b", e.Before), ("@f", e.After));
    }

    /// <summary>The newest entries first, of one target (an account, a chart) or of all for null.</summary>
    public IReadOnlyList<AuditEntry> ReadAudit(int limit, string? target = null) =>
        Query("SELECT at, operator, action, target, before, after FROM console_audit WHERE @g IS NULL OR target = @g ORDER BY id DESC LIMIT @l",
            r => new AuditEntry(ReadIso(r.GetString(0)), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)),
            ("@g", target), ("@l", limit));

    // ---- push topics ----

    public long PostTopicMessage(string topic, string text, string postedBy, DateTimeOffset now)
    {
        using var c = Open();
        // RETURNING hands back the new row's id from the insert itself, in both databases, so no
        // second query is needed.
        using var cmd = Command(c, null, "INSERT INTO push_topic_messages(topic, message, posted_by, posted_at) VALUES (@t, @m, @o, @at) RETURNING id",
            ("@t", topic), ("@m", text), ("@o", postedBy), ("@at", Iso(now)));
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Messages of a topic (or of all topics for null), newest first.</summary>
    public IReadOnlyList<TopicMessage> ReadTopicMessages(string? topic, int limit) =>
        Query("SELECT id, topic, message, posted_by, posted_at FROM push_topic_messages WHERE @t IS NULL OR topic = @t ORDER BY id DESC LIMIT @l",
            r => new TopicMessage(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), ReadIso(r.GetString(4))),
            ("@t", topic), ("@l", limit));

    // ---- views of the game's tables ----

    const string PlayerColumns = """
        SELECT a.gamer_in_date, a.login_id, a.kind, a.suspended, a.created_at, COALESCE(d."Email", '')
        FROM accounts a LEFT JOIN kg_data d ON d.owner = a.gamer_in_date
        """;

    /// <summary>
    /// Reads columns by position, so it must stay in step with PlayerColumns. Kind and suspended go
    /// through Convert because the two databases may return them as different .NET types.
    /// </summary>
    static PlayerSummary ReadPlayer(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2), CultureInfo.InvariantCulture),
            Convert.ToBoolean(r.GetValue(3), CultureInfo.InvariantCulture), ReadIso(r.GetString(4)), r.GetString(5));

    /// <summary>Accounts whose login name, gamer id or nickname (the e-mail's name part) contains the text, in any case.</summary>
    public IReadOnlyList<PlayerSummary> SearchPlayers(string text, int limit)
    {
        // The backslash is escaped first; doing it last would double the ones added for "%" and
        // "_". The input "a_b" becomes "%a\_b%" and matches a real underscore, while an empty text
        // becomes "%%", which matches any login name.
        var pattern = "%" + text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        // SQLite's LIKE ignores the case of ASCII letters; PostgreSQL's ILIKE does that for every letter.
        var like = _postgres ? "ILIKE" : "LIKE";
        // Both functions count from 1 and give 0 when there is no "@". For "ann@x" the result is
        // 4, so the query below compares the first 3 characters, "ann"; without an "@" it compares
        // the whole value. This mirrors how PlayerSummary.Nickname cuts the address.
        var at = _postgres ? "strpos(d.\"Email\", '@')" : "instr(d.\"Email\", '@')";
        return Query(PlayerColumns + $"""
             WHERE a.login_id {like} @p ESCAPE '\' OR a.gamer_in_date {like} @p ESCAPE '\'
                OR substr(d."Email", 1, CASE WHEN {at} > 0 THEN {at} - 1 ELSE length(d."Email") END) {like} @p ESCAPE '\'
             ORDER BY a.created_at DESC LIMIT @l
            """, ReadPlayer, ("@p", pattern), ("@l", limit));
    }

    /// <summary>
    /// The left join keeps an account that has no saved row; its Email is then "".
    /// </summary>
    public PlayerSummary? FindPlayer(string gamerInDate) =>
        Query(PlayerColumns + " WHERE a.gamer_in_date = @g", ReadPlayer, ("@g", gamerInDate)).FirstOrDefault();

    /// <summary>
    /// A file whose JSON has no "rows" entry yields NULL, which is reported as 0 rows. The highest
    /// file id comes first.
    /// </summary>
    public IReadOnlyList<ChartVersion> ChartVersions(string chart) =>
        Query("SELECT file_id, published_at, " + (_postgres ? "json_array_length(rows_json::json -> 'rows')" : "json_array_length(rows_json, '$.rows')") +
            " FROM chart_files WHERE chart_name = @n ORDER BY file_id DESC",
            r => new ChartVersion(r.GetInt64(0), ReadIso(r.GetString(1)), r.IsDBNull(2) ? 0 : Convert.ToInt32(r.GetValue(2), CultureInfo.InvariantCulture)), ("@n", chart));

    /// <summary>The chart a file belongs to, or null.</summary>
    public string? ChartOfFile(long fileId) =>
        Query("SELECT chart_name FROM chart_files WHERE file_id = @f", r => r.GetString(0), ("@f", fileId)).FirstOrDefault();

    /// <summary>
    /// A blank category or account and a null From or To each switch their own condition off. From
    /// is inclusive and To exclusive, so 09:00 to 10:00 followed by 10:00 to 11:00 shows an entry
    /// made at 10:00 once, in the second range.
    /// </summary>
    public IReadOnlyList<LogEntry> ReadLogs(LogFilter f)
    {
        var account = f.Account.Trim();
        // The account filter accepts either the gamer id or the login name, in full and not as a
        // part. The left join keeps entries whose account row does not exist, with "" as the login
        // name.
        return Query("""
            SELECT l.id, l.created_at, l.gamer_in_date, COALESCE(a.login_id, ''), l.category, l.values_json
            FROM game_logs l LEFT JOIN accounts a ON a.gamer_in_date = l.gamer_in_date
            WHERE (@c = '' OR l.category = @c)
              AND (@a = '' OR l.gamer_in_date = @a OR a.login_id = @a)
              AND (@from IS NULL OR l.created_at >= @from)
              AND (@to IS NULL OR l.created_at < @to)
            ORDER BY l.id DESC LIMIT @l
            """,
            r => new LogEntry(r.GetInt64(0), ReadIso(r.GetString(1)), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)),
            ("@c", f.Category), ("@a", account), ("@from", f.From is { } from ? Iso(from) : null), ("@to", f.To is { } to ? Iso(to) : null),
            ("@l", f.Limit));
    }

    /// <summary>Accounts that signed in or saved their row since the given time.</summary>
    public int ActivePlayersSince(DateTimeOffset since) => (int)Scalar("""
        SELECT COUNT(*) FROM (
          SELECT gamer_in_date FROM sessions WHERE created_at >= @s
          UNION SELECT owner FROM kg_data WHERE updated_at >= @s) AS active
        """, ("@s", Iso(since)));

    /// <summary>
    /// Counts the whole table, suspended accounts included.
    /// </summary>
    public int AccountCount() => (int)Scalar("SELECT COUNT(*) FROM accounts");
}
