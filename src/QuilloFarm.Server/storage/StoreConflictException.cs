namespace QuilloFarm.Server.Storage;

/// <summary>A unique key already taken (a second sign-up with the same login name or e-mail).</summary>
public sealed class StoreConflictException(string message) : Exception(message);
