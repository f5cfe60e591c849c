using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// A picture cut from a texture: a pixel rectangle (from the texture's top-left), a pivot (0–1 from the sprite's
/// bottom-left) and a pixel density (100 pixels per world unit unless said otherwise).
/// </summary>
public sealed class Sprite(string name, Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit = 100f)
{
    public string Name { get; } = name;
    public Texture Texture { get; } = texture;
    public RectInt Rect { get; } = rect;
    public Vector2 Pivot { get; } = pivot;
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The sprite's own bounds in world units around its pivot (the pivot is at local 0,0).</summary>
    public Bounds2 Bounds
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new Bounds2(min + size / 2, size / 2);
        }
    }

    public static Sprite WholeTexture(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture.Name, texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>An integer pixel rectangle.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>An axis-aligned box in world units, by centre and half-size.</summary>
public readonly record struct Bounds2(Vector2 Center, Vector2 Extents)
{
    public Vector2 Size => Extents * 2;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
