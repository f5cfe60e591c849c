/*
 * Builds the database that the ranking benchmarks and load runs start from. The store first
 * creates the file and its season, and is closed; a plain SQLite connection then inserts accounts,
 * rows, entries and sessions with prepared commands in one transaction. Names, scores and tokens
 * are pure functions of the player number, so callers can work out any player's data without
 * reading it back.
 */
using Microsoft.Data.Sqlite;
using QuilloFarm.Server.Ranking;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// A data folder holding one ranking of <c>n</c> entries (web accounts, rows and entries), written in one bulk
/// transaction; scores are pseudo-random with many ties. Player i signs in with the token <see cref="Token"/>.
/// </summary>
public static class RankingLoad
{
    public static string Player(int i) => $"g{i:D8}";
    public static string Row(int i) => $"r{i:D8}";
    /// <summary>
    /// The long factor prevents overflow, since 1,000,000 * 7,919 exceeds an int. Scores repeat
    /// every 50,000 players, so a million entries put 20 players on each score.
    /// </summary>
    public static long Score(int i) => (i * 7919L) % 50_000;
    public static string Token(int i) => $"bench-token-{i:D8}";

    /// <summary>Players that get a live session (the load's clients).</summary>
    public const int MaxSessions = 1024;

    /// <summary>Creates the database and returns the ranking the entries are in.</summary>
    public static RankingDef Create(string dataFolder, int n)
    {
        Directory.CreateDirectory(dataFolder);
        var file = Path.Combine(dataFolder, "quillofarm.db");
        var ranking = new RankingDef(Guid.NewGuid().ToString(), RankingService.Titles[0], 1, "bench", true);
        // The season gets a ranking for every title, but only the first is the one returned and
        // filled. This using ends before the second connection opens.
        using (var store = new SqliteGameStore(file))
            store.StartSeasonAsync(new SeasonStart("bench", [], new Dictionary<string, string>(),
                RankingService.Titles.Select((t, i) => i == 0 ? ranking : ranking with { Uuid = Guid.NewGuid().ToString(), Title = t, Number = i + 1 }).ToList()),
                DateTimeOffset.UtcNow).GetAwaiter().GetResult();

        // Without pooling, disposing the connection really closes the file, which callers go on to
        // open and later delete.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        // One transaction spares a commit per insert; leaving before Commit rolls all of it back.
        using var tx = c.BeginTransaction();
        using var account = Prepare(c, tx, "INSERT INTO accounts(gamer_in_date, login_id, pw_hash, kind, suspended, created_at) VALUES ($g, $g, 'x', 2, 0, '')", "$g");
        using var row = Prepare(c, tx, "INSERT INTO kg_data(in_date, owner, created_at, updated_at) VALUES ($r, $g, '', '')", "$r", "$g");
        using var entry = Prepare(c, tx, "INSERT INTO ranking_entries(uuid, gamer_in_date, score, rank_info, reached_at) VALUES ($u, $g, $s, '1|BENCH|10', $t)", "$u", "$g", "$s", "$t");
        using var session = Prepare(c, tx, "INSERT INTO sessions(token_hash, gamer_in_date, created_at, expires_at) VALUES ($h, $g, '', $e)", "$h", "$g", "$e");
        var expires = DateTimeOffset.UtcNow.AddDays(30).UtcTicks;
        for (var i = 0; i < n; i++)
        {
            Run(account, Player(i));
            Run(row, Row(i), Player(i));
            // The player number serves as the reached time, so tied entries still have distinct
            // times.
            Run(entry, ranking.Uuid, Player(i), Score(i), (long)i);
            // Only the token's hash is stored. Players from 1,024 on get no session, so a load
            // must keep its signed-in players below that.
            if (i < MaxSessions) Run(session, QuilloFarm.Server.Security.Tokens.HashToken(Token(i)), Player(i), expires);
        }
        tx.Commit();
        return ranking;
    }

    /// <summary>
    /// The order of the names fixes the parameter positions, and Run fills values by position, so
    /// the two must match.
    /// </summary>
    static SqliteCommand Prepare(SqliteConnection c, SqliteTransaction tx, string sql, params string[] names)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var name in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        cmd.Prepare();
        return cmd;
    }

    static void Run(SqliteCommand cmd, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
        cmd.ExecuteNonQuery();
    }
}
