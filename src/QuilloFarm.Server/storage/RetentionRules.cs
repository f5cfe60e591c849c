namespace QuilloFarm.Server.Storage;

/// <summary>
/// How long records are kept: ended sessions, game logs, and guest accounts that never saved a row and have no live
/// session. A zero span keeps that kind for ever.
/// </summary>
public sealed record RetentionRules(TimeSpan EndedSessions, TimeSpan GameLogs, TimeSpan AbandonedGuests);

public sealed record PurgeCounts(int Sessions, int Logs, int Guests);
