namespace QuilloFarm.Engine.UI;

/// <summary>Where text sits in its rect (and where a layout group places its children).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
