namespace QuilloFarm.Server.WebConsole;

public sealed record OperatorRecord(string Name, string PasswordHash, DateTimeOffset CreatedAt);

public sealed record OperatorSession(string Operator, string Csrf, DateTimeOffset ExpiresAt);

/// <summary>One change made from the console: who, what, when, and the value before and after.</summary>
public sealed record AuditEntry(DateTimeOffset At, string Operator, string Action, string Target, string Before, string After);

/// <summary>A message posted to a push topic; delivery to devices belongs to the game's push client.</summary>
public sealed record TopicMessage(long Id, string Topic, string Text, string PostedBy, DateTimeOffset PostedAt);

public sealed record PlayerSummary(string GamerInDate, string LoginId, int Kind, bool Suspended, DateTimeOffset CreatedAt, string Email)
{
    /// <summary>The name the game shows: the e-mail address up to its first "@", in capitals; "" for a guest.</summary>
    public string Nickname => Email.Length == 0 ? "" : (Email.Split('@')[0]).ToUpperInvariant();
}

public sealed record ChartVersion(long FileId, DateTimeOffset PublishedAt, int RowCount);

public sealed record LogEntry(long Id, DateTimeOffset At, string GamerInDate, string LoginId, string Category, string ValuesJson);

public sealed record LogFilter(string Category, string Account, DateTimeOffset? From, DateTimeOffset? To, int Limit);
