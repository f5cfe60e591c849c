using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>An outline drawn behind the text on the same object; a text may carry several (each drawn, first one lowest).</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>How far the outline reaches out, in UI units per axis.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);
}
