namespace QuilloFarm.Engine.UI;

/// <summary>Space kept free inside a layout group's rect, in UI units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);
