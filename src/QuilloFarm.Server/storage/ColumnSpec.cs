namespace QuilloFarm.Server.Storage;

/// <summary>One column of the player-data table with the range a value must fall in.</summary>
public sealed record ColumnSpec(string Name, ColumnKind Kind, double Min = 0, double Max = int.MaxValue, int MaxLength = 256);
