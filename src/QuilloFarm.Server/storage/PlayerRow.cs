namespace QuilloFarm.Server.Storage;

/// <summary>A player row with only the columns that were ever written.</summary>
public sealed record PlayerRow(string InDate, IReadOnlyDictionary<string, CellValue> Values);
