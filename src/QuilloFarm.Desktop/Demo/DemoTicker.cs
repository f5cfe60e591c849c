using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Desktop.Demo;

/// <summary>Slides its rect leftwards through its masked parent and starts over past the far edge.</summary>
internal sealed class DemoTicker : Component
{
    public float Speed { get; set; } = 120;

    protected override void Update()
    {
        var rt = GameObject.Rect();
        var p = rt.AnchoredPosition;
        p.X -= Speed * World.Clock.DeltaTime;
        var parentWidth = (rt.Parent as RectTransform)?.Size.X ?? 1000;
        if (p.X < -(parentWidth + rt.Size.X) / 2) p.X = (parentWidth + rt.Size.X) / 2;
        rt.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
