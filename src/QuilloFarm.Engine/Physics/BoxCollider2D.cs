using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>A touchable rectangle (world units, scaled with the object) for ray hits. Disabled colliders are never hit.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public Bounds2 WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var scale = Transform.LossyScale;
            var s = new Vector2(scale.X, scale.Y);
            return new Bounds2(new Vector2(p.X, p.Y) + Offset * s, Vector2.Abs(Size * s) / 2);
        }
    }

    /// <summary>Depth along the view ray: smaller is nearer the camera.</summary>
    public float Depth => Transform.Position.Z;
}
