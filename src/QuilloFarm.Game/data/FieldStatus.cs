namespace QuilloFarm.Game.Data;

/// <summary>The state of one farm field, stored as its number.</summary>
public enum FieldStatus
{
    Lock = 0,
    Unlockable = 1,
    Diggable = 2,
    Seedable = 3,
    Growing_seed = 4,
    Growing_leaf = 5,
    Growing_flower = 6,
    Harvestable = 7,
    ReDiggable = 8,
}
