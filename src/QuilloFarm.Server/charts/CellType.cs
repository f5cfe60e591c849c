namespace QuilloFarm.Server.Charts;

/// <summary>How the game reads a chart cell.</summary>
public enum CellType
{
    Text,
    Int,
    Float,
    Bool,
    /// <summary>Six integers (year, month, day, hour, minute, second) separated by any of ".", "/" and ":".</summary>
    Date,
}
