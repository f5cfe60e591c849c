using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// One step of drawing a frame, in frame pixels (origin top-left). Source rectangles are texture pixels. Colours are
/// premultiplied. <see cref="Clip"/>, when set, limits the step to a rectangle of the frame.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Engine.Texture? Texture,
    RectF Source,
    RectF Destination,
    XnaColor Color,
    bool FlipX = false,
    bool FlipY = false,
    RectF? Clip = null,
    string? Text = null,
    float FontSize = 0,
    float Scale = 1,
    bool Bold = false,
    float Fill = 1);
