namespace QuilloFarm.Server.Storage;

/// <summary>A member of the stand-in brand site.</summary>
public sealed record MemberRecord(string UserKey, string Email, string PasswordHash, string LoginType);
