using System.Numerics;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>A rectangle in pixels with its origin at the top-left.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}
