namespace QuilloFarm.Engine.UI;

/// <summary>What happens when the content is pulled past its ends.</summary>
public enum ScrollMovementType
{
    /// <summary>Free movement.</summary>
    Unrestricted,
    /// <summary>It stretches out with resistance and springs back when released.</summary>
    Elastic,
    /// <summary>It stops at the ends.</summary>
    Clamped,
}
