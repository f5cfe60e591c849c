/*
 * Immutable account data, as IGameStore's account and session look-ups return it.
 */
namespace QuilloFarm.Server.Storage;

public sealed record AccountRecord(string GamerInDate, string LoginId, string PasswordHash, AccountKind Kind, bool Suspended);
