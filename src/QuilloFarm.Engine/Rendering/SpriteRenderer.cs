using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>Draws a sprite at its object's transform. Hidden when disabled or its object is inactive.</summary>
public sealed class SpriteRenderer : Component, ISpriteTarget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint and alpha, multiplied into the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Higher draws on top. Overridden for the whole subtree by a <see cref="SortingGroup"/> above.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Texture coordinate offset (in sprite widths/heights) for scrolling, wrapping around.</summary>
    public Vector2 UvOffset { get; set; }

    /// <summary>The drawn bounds in world units (zero size without a sprite).</summary>
    public Bounds2 Bounds
    {
        get
        {
            var p = Transform.Position;
            if (Sprite == null) return new Bounds2(new Vector2(p.X, p.Y), Vector2.Zero);
            var scale = Transform.LossyScale;
            var s = new Vector2(scale.X, scale.Y);
            var local = Sprite.Bounds;
            var center = new Vector2(p.X, p.Y) + local.Center * s;
            return new Bounds2(center, Vector2.Abs(local.Extents * s));
        }
    }

    /// <summary>The order this renderer draws at among everything else: the outermost sorting group's order above it, else its own.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            SortingGroup? outer = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<SortingGroup>() is { Enabled: true } g) outer = g;
            return outer?.SortingOrder ?? SortingOrder;
        }
    }
}
