using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>Scrolls its picture's texture by a speed in texture units per second.</summary>
public sealed class ScrollTextureCtrl : Component
{
    public float speedX = 0.5f;
    public float speedY = 0.5f;
    public SpriteRenderer? r;

    protected override void Start() => r ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (r == null) return;
        var dt = World.Clock.DeltaTime;
        var o = r.UvOffset;
        if (speedX != 0) o.X += speedX * dt;
        if (speedY != 0) o.Y += speedY * dt;
        // Kept within one unit, so a long session does not lose precision.
        r.UvOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
