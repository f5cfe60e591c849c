namespace QuilloFarm.Game.Data;

/// <summary>
/// A stored text of the player's data (a row column or a local setting) that does not follow its encoding. Nothing
/// of the text has been applied when this is thrown.
/// </summary>
public sealed class PlayerDataException(string column, string problem)
    : FormatException($"{column}: {problem}")
{
    public string Column { get; } = column;
}
