/*
 * Drives a one-way transfer from a single table list, which supplies the SELECT, the INSERT and
 * the ordering for both databases. Run first makes sure both schemas are usable, then takes each
 * table through Copy and through Checksum on either side before it starts the next. A mismatch is
 * reported and remembered but does not stop the loop. Ranking keys in Redis are dropped only after
 * the last table, so a reload finds the copied rows.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using QuilloFarm.Server.Storage;
using StackExchange.Redis;

namespace QuilloFarm.Server.Operator;

/// <summary>
/// Copies an embedded SQLite database into PostgreSQL, table by table in key order, in batches of their own
/// transaction; rows already there are kept, so a run that stopped half-way is simply run again. Afterwards each
/// table's count and checksum (SHA-256 over its rows in key order) are compared on both sides. Redis needs no copy:
/// the first node to use a ranking loads it from PostgreSQL, so only stale ranking keys of these rankings are dropped.
/// </summary>
public static class StoreMigration
{
    /// <summary>
    /// Key is an ORDER BY list; Checksum splits it at comma plus space, so a composite key must be
    /// written exactly that way. Booleans names the columns SQLite returns as integers. Identity
    /// names a generated numeric id; when set, Copy also moves its sequence and Checksum orders
    /// without a collation.
    /// </summary>
    sealed record Table(string Name, string Key, string[] Columns, string[] Booleans, string? Identity = null);

    // In an order the references allow; the columns are the same on both sides.
    static readonly Table[] Tables =
    [
        new("accounts", "gamer_in_date", ["gamer_in_date", "login_id", "pw_hash", "kind", "suspended", "created_at"], ["suspended"]),
        new("members", "user_key", ["user_key", "email", "pw_hash", "login_type", "created_at"], []),
        new("rankings", "uuid", ["uuid", "title", "number", "season", "active"], ["active"]),
        new("charts", "name", ["name", "selected_file_id"], []),
        new("chart_files", "file_id", ["file_id", "chart_name", "rows_json", "published_at"], [], "file_id"),
        new("kg_data", "in_date", ["in_date", "owner", "created_at", "updated_at", .. PlayerTable.Columns.Select(c => c.Name)], []),
        new("sessions", "token_hash", ["token_hash", "gamer_in_date", "created_at", "expires_at", "revoked_at"], []),
        new("resume_tokens", "token_hash", ["token_hash", "family", "gamer_in_date", "session_hash", "created_at", "expires_at", "used_at", "revoked_at"], []),
        new("ranking_entries", "uuid, gamer_in_date", ["uuid", "gamer_in_date", "score", "rank_info", "reached_at"], []),
        new("game_logs", "id", ["id", "gamer_in_date", "category", "values_json", "created_at"], [], "id"),
        new("app_state", "key", ["key", "value"], []),
        new("console_operators", "name", ["name", "pw_hash", "created_at"], []),
        new("console_sessions", "token_hash", ["token_hash", "operator", "csrf", "expires_at"], []),
        new("console_audit", "id", ["id", "at", "operator", "action", "target", "before", "after"], [], "id"),
        new("push_topic_messages", "id", ["id", "topic", "message", "posted_by", "posted_at"], [], "id"),
    ];

    const int Batch = 1000;

    /// <summary>
    /// Quoting keeps a column name from being parsed as a keyword, and stops PostgreSQL folding its
    /// case.
    /// </summary>
    static string Quote(string column) => "\"" + column + "\"";

    /// <summary>Copies and verifies; returns whether every table matched.</summary>
    /// <exception cref="StoreOpenException">either side cannot be used</exception>
    public static bool Run(string sqliteFile, string postgres, string? redis, string redisPrefix, TextWriter output)
    {
        // Checked before PostgreSQL is opened, so a mistyped path changes no schema there.
        if (!File.Exists(sqliteFile)) throw new StoreOpenException($"{sqliteFile} does not exist");
        // The PostgreSQL store's own open brings the schema up to date (or refuses a newer one).
        new PostgresGameStore(postgres).Dispose();
        // Read-only keeps the source untouched, and without pooling the file is released when the
        // connection is disposed.
        var source = new SqliteConnectionStringBuilder { DataSource = sqliteFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var from = new SqliteConnection(source);
        from.Open();
        using (var version = new SqliteCommand("PRAGMA user_version", from))
        {
            var at = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
            SchemaSteps.CheckNotNewer(Path.GetFileName(sqliteFile), at, SqliteSchema.Version);
            // The column lists describe the current schema, and a read-only source cannot be
            // upgraded here.
            if (at < SqliteSchema.Version)
                throw new StoreOpenException($"{Path.GetFileName(sqliteFile)} has schema version {at}, older than this server's {SqliteSchema.Version}: start this server on the data folder once to upgrade it, then migrate");
        }
        using var to = new NpgsqlConnection(PostgresUrl.ToConnectionString(postgres));
        to.Open();
        var ok = true;
        foreach (var t in Tables)
        {
            // Counts only rows inserted now, so a repeated run over finished tables shows 0 and
            // can still be ok.
            var copied = Copy(t, from, to);
            var (fromCount, fromSum) = Checksum(t, from);
            var (toCount, toSum) = Checksum(t, to);
            // Also catches what the insert passes over: a PostgreSQL row kept with other values,
            // or one SQLite does not have.
            var same = fromCount == toCount && fromSum == toSum;
            ok &= same;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Name,-16} copied {copied,8}  sqlite {fromCount,8} {fromSum[..16]}  postgres {toCount,8} {toSum[..16]}  {(same ? "ok" : "DIFFERENT")}"));
        }
        if (redis is { Length: > 0 })
        {
            using var mux = SharedState.Connect(redis);
            var db = mux.GetDatabase();
            // The uuids come from SQLite, so keys of a ranking known only to PostgreSQL stay.
            foreach (var uuid in Keys(from, "SELECT uuid FROM rankings"))
                foreach (var part in new[] { "rank:", "rank-member:", "rank-info:", "rank-ready:" })
                    db.KeyDelete(redisPrefix + part + uuid);
        }
        output.WriteLine(ok ? "migration verified: every table matches" : "migration NOT verified: run it again, or compare the tables marked DIFFERENT");
        return ok;
    }

    static List<string> Keys(SqliteConnection c, string sql)
    {
        using var cmd = new SqliteCommand(sql, c);
        using var r = cmd.ExecuteReader();
        var keys = new List<string>();
        while (r.Read()) keys.Add(r.GetString(0));
        return keys;
    }

    static long Copy(Table t, SqliteConnection from, NpgsqlConnection to)
    {
        var columns = string.Join(", ", t.Columns.Select(Quote));
        var values = string.Join(", ", t.Columns.Select((_, i) => "@p" + i.ToString(CultureInfo.InvariantCulture)));
        // A conflict on any unique constraint skips the row, not just one on the key, and the
        // existing row is not updated.
        var insert = $"INSERT INTO {t.Name} ({columns}) VALUES ({values}) ON CONFLICT DO NOTHING";
        using var read = new SqliteCommand($"SELECT {columns} FROM {t.Name} ORDER BY {t.Key}", from);
        using var r = read.ExecuteReader();
        long copied = 0;
        var more = true;
        while (more)
        {
            // A batch's inserts travel together: one round trip per thousand rows instead of one per row.
            using var tx = to.BeginTransaction();
            using var batch = new NpgsqlBatch(to, tx);
            // The count is tested first, because calling Read on a full batch would consume a row
            // and lose it. With 2,000 rows, two batches fill while more stays true; the third pass
            // reads nothing, sets it false and commits an empty transaction.
            while (batch.BatchCommands.Count < Batch && (more = r.Read()))
            {
                var cmd = new NpgsqlBatchCommand(insert);
                for (var i = 0; i < t.Columns.Length; i++)
                {
                    var v = r.IsDBNull(i) ? DBNull.Value : r.GetValue(i);
                    // SQLite hands back a long, which PostgreSQL does not convert to boolean on
                    // insert.
                    if (v is long b && t.Booleans.Contains(t.Columns[i])) v = b != 0;
                    cmd.Parameters.AddWithValue("p" + i.ToString(CultureInfo.InvariantCulture), v);
                }
                batch.BatchCommands.Add(cmd);
            }
            // The result sums affected rows over the batch, with skipped rows adding nothing.
            if (batch.BatchCommands.Count > 0) copied += batch.ExecuteNonQuery();
            tx.Commit();
        }
        // Inserting explicit ids does not advance the sequence, so later inserts would collide. A
        // highest id of 57 makes the next one 58; the floor of 1 is there because setval rejects 0
        // on an empty table.
        if (t.Identity is { } id)
        {
            // New rows continue after the copied ones.
            using var seq = new NpgsqlCommand($"SELECT setval(pg_get_serial_sequence('{t.Name}', '{id}'), greatest(coalesce(max({id}), 0), 1)) FROM {t.Name}", to);
            seq.ExecuteNonQuery();
        }
        return copied;
    }

    static (long Count, string Sum) Checksum(Table t, System.Data.Common.DbConnection c)
    {
        var columns = string.Join(", ", t.Columns.Select(Quote));
        // Text keys are compared by bytes, as SQLite does by default; a locale's order would feed
        // equal rows to the hash in a different sequence. Numeric ids accept no collation.
        var order = c is NpgsqlConnection ? string.Join(", ", t.Key.Split(", ").Select(k => k + (t.Identity is null ? " COLLATE \"C\"" : ""))) : t.Key;
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT {columns} FROM {t.Name} ORDER BY {order}";
        using var r = cmd.ExecuteReader();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long count = 0;
        var line = new StringBuilder();
        while (r.Read())
        {
            line.Clear();
            for (var i = 0; i < t.Columns.Length; i++)
            {
                var v = r.IsDBNull(i) ? null : r.GetValue(i);
                // Brings both drivers' types to one text: true from PostgreSQL and 1 from SQLite
                // both become "1". Null gets its own character so that it differs from an empty
                // string, and the mark after each value keeps "ab","c" apart from "a","bc".
                line.Append(v switch
                {
                    null => "\u0000",
                    bool b => b ? "1" : "0",
                    double d => d.ToString("R", CultureInfo.InvariantCulture),
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    _ => v.ToString(),
                }).Append('\u0001');
            }
            // Hashing row by row keeps just one row's text in memory, whatever the table's size.
            hash.AppendData(Encoding.UTF8.GetBytes(line.Append('\n').ToString()));
            count++;
        }
        return (count, Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant());
    }
}
