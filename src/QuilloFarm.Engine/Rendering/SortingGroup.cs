namespace QuilloFarm.Engine;

/// <summary>Draws a whole subtree at one sorting order; inside the group, renderers keep their own relative order.</summary>
public sealed class SortingGroup : Component
{
    public int SortingOrder { get; set; }
}
