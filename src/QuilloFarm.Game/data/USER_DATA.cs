namespace QuilloFarm.Game.Data;

/// <summary>Keys of the player record's general store given as identifiers; each stands for its name as text.</summary>
public enum USER_DATA
{
    Uid,
}
