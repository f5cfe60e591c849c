using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Desktop.Demo;

/// <summary>Fills its image over and over, <see cref="Seconds"/> a round.</summary>
internal sealed class DemoGauge : Component
{
    public float Seconds { get; set; } = 4;

    protected override void Update()
    {
        if (GetComponent<Image>() is { } image)
            image.FillAmount = (float)(World.Clock.Time % Seconds / Seconds);
    }
}
