using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>One graphic under a screen point: topmost results come first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector3 WorldPosition)
{
    public GameObject GameObject => Graphic.GameObject;
}
