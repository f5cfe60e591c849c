namespace QuilloFarm.Server.Storage;

/// <summary>The SQLite file's schema as <see cref="SchemaSteps"/>; the version reached is the file's user_version.</summary>
public static class SqliteSchema
{
    static readonly string ValueColumns = string.Join(",\n", PlayerTable.Columns.Select(col => "  " + PlayerTable.Sql(col) + " " +
        (col.Kind switch { ColumnKind.Text => "TEXT", ColumnKind.Integer => "INTEGER", _ => "REAL" })));

    /// <summary>Step n brings the file from version n to n + 1.</summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        // 1: the game's tables. "IF NOT EXISTS": files written before versioning hold some of them already.
        $"""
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
        {ValueColumns});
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
        CREATE INDEX IF NOT EXISTS sessions_by_account ON sessions(gamer_in_date, created_at);
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions(expires_at);
        CREATE INDEX IF NOT EXISTS game_logs_by_time ON game_logs(created_at);
        CREATE INDEX IF NOT EXISTS game_logs_by_account ON game_logs(gamer_in_date);
        CREATE INDEX IF NOT EXISTS ranking_entries_by_player ON ranking_entries(gamer_in_date);
        CREATE INDEX IF NOT EXISTS ranking_entries_in_order ON ranking_entries(uuid, score DESC, reached_at, gamer_in_date, rank_info);
        CREATE INDEX IF NOT EXISTS accounts_guests ON accounts(kind, created_at);
        """,
        // 2: the operator console's tables, which the console made itself until now (hence "IF NOT EXISTS").
        """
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
        """,
        // 3: resume tokens, with which a returning device signs in again without its password.
        """
        CREATE TABLE IF NOT EXISTS resume_tokens (
          token_hash TEXT PRIMARY KEY,
          family TEXT NOT NULL,
          gamer_in_date TEXT NOT NULL REFERENCES accounts(gamer_in_date) ON DELETE CASCADE,
          session_hash TEXT NOT NULL,
          created_at TEXT NOT NULL,
          expires_at INTEGER NOT NULL,
          used_at TEXT,
          revoked_at TEXT);
        CREATE INDEX IF NOT EXISTS resume_tokens_by_family ON resume_tokens(family);
        CREATE INDEX IF NOT EXISTS resume_tokens_by_session ON resume_tokens(session_hash);
        CREATE INDEX IF NOT EXISTS resume_tokens_by_account ON resume_tokens(gamer_in_date);
        CREATE INDEX IF NOT EXISTS resume_tokens_by_expiry ON resume_tokens(expires_at);
        """,
        // 4: entries in rank order are kept in memory only. The ordered index cost two random leaf pages per raised
        // score, written to the WAL and copied back at every checkpoint: at a million entries more than the rest of
        // the submission. A start reads the entries in key order and sorts them.
        """
        DROP INDEX IF EXISTS ranking_entries_in_order;
        """,
    ];

    public static int Version => Steps.Count;
}
