using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>One textured rectangle to draw: source pixels of a texture into frame pixels (both origin top-left).</summary>
public readonly record struct DrawItem(Engine.Texture Texture, RectF Source, RectF Destination, XnaColor Color, bool FlipX, bool FlipY);
