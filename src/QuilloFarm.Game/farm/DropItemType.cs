namespace QuilloFarm.Game.Farm;

/// <summary>The kinds of drop item, by their stored numbers.</summary>
public enum DropItemType
{
    Exp = 0,
    GoldenSeed = 1,
    Coin = 2,
    Collection = 3,
}
