using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Demo;

/// <summary>Scrolls its sprite's texture by <see cref="Speed"/> sprite widths a second.</summary>
internal sealed class DemoScroll : Component
{
    public Vector2 Speed { get; set; } = new(0.02f, 0);

    protected override void Update()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.UvOffset += Speed * World.Clock.DeltaTime;
    }
}
