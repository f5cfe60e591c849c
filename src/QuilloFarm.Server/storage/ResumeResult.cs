namespace QuilloFarm.Server.Storage;

public enum ResumeStatus
{
    /// <summary>The token was live: it is spent and its successor issued.</summary>
    Rotated,
    /// <summary>No such token, or it was revoked or has expired.</summary>
    Refused,
    /// <summary>The token had been spent already: someone holds a copy, so its whole family was revoked.</summary>
    Replayed,
    /// <summary>The account is suspended; the family was revoked.</summary>
    Suspended,
}

public sealed record ResumeResult(ResumeStatus Status, AccountRecord? Account);
