using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// A picture cut from a texture: a pixel rectangle (from the texture's top-left), a pivot (0–1 from the sprite's
/// bottom-left) and a pixel density (100 pixels per world unit unless said otherwise). A picture may still be being
/// painted: its texture, rectangle and pivot are then waited for on first use, never guessed.
/// </summary>
public sealed class Sprite
{
    private Texture _texture;
    private RectInt _rect;
    private Vector2 _pivot;
    private Func<Sprite>? _painted;
    private readonly Lock? _waiting;

    public Sprite(string name, Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        _texture = texture;
        _rect = rect;
        _pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// A picture still being painted: <paramref name="painted"/> gives it once it is (waiting for it if need be), and
    /// is asked once.
    /// </summary>
    public Sprite(string name, float pixelsPerUnit, Func<Sprite> painted)
    {
        Name = name;
        _texture = null!;
        PixelsPerUnit = pixelsPerUnit;
        _painted = painted;
        _waiting = new Lock();
    }

    public string Name { get; }
    public float PixelsPerUnit { get; }

    public Texture Texture
    {
        get
        {
            if (Volatile.Read(ref _painted) != null) WaitForPainting();
            return _texture;
        }
    }

    public RectInt Rect
    {
        get
        {
            if (Volatile.Read(ref _painted) != null) WaitForPainting();
            return _rect;
        }
    }

    public Vector2 Pivot
    {
        get
        {
            if (Volatile.Read(ref _painted) != null) WaitForPainting();
            return _pivot;
        }
    }

    /// <summary>Whether the picture is still waiting for its painting (asking for its texture would wait for it).</summary>
    public bool IsPainting => Volatile.Read(ref _painted) != null;

    private void WaitForPainting()
    {
        lock (_waiting!)
        {
            if (_painted is not { } painted) return;
            var done = painted();
            _texture = done.Texture;
            _rect = done.Rect;
            _pivot = done.Pivot;
            // Published last: a reader that sees it gone sees the fields above.
            Volatile.Write(ref _painted, null);
        }
    }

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
