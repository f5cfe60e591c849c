using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Tests;

/// <summary>Writes straight into a database file, around the store, in one transaction: rows a test must find as they lie.</summary>
public static class RawSqlite
{
    public delegate void Run(string sql, params (string Name, object Value)[] args);

    public static void Write(string file, Action<Run> body)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var tx = c.BeginTransaction();
        body((sql, args) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
            cmd.ExecuteNonQuery();
        });
        tx.Commit();
    }

    /// <summary>A ranking <paramref name="uuid"/> holding exactly these entries, each with its account.</summary>
    public static void Ranking(Run run, string uuid, IEnumerable<RankEntryRecord> entries)
    {
        run("INSERT INTO rankings(uuid, title, number, season, active) VALUES ($u, 't', 1, 's', 1)", ("$u", uuid));
        foreach (var e in entries)
        {
            run("INSERT INTO accounts(gamer_in_date, login_id, pw_hash, kind, created_at) VALUES ($g, $g, 'x', 2, '')", ("$g", e.GamerInDate));
            run("INSERT INTO ranking_entries(uuid, gamer_in_date, score, rank_info, reached_at) VALUES ($u, $g, $s, $i, $r)",
                ("$u", uuid), ("$g", e.GamerInDate), ("$s", e.Score), ("$i", e.RankInfo), ("$r", e.ReachedAt));
        }
    }
}
