/*
 * Pairs a yes-or-no verdict on the store with its text.
 */
namespace QuilloFarm.Server.Storage;

public sealed record StoreHealth(bool Ok, string Detail);
