namespace QuilloFarm.Server.Storage;

/// <summary>The database cannot be used; the message is the one line the operator reads.</summary>
public sealed class StoreOpenException(string message, Exception? inner = null) : Exception(message, inner);
