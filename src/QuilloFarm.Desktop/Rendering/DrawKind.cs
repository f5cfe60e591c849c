namespace QuilloFarm.Desktop.Rendering;

public enum DrawKind
{
    /// <summary>A textured rectangle.</summary>
    Quad,

    /// <summary>One line of text; its destination's corner is the line's top-left.</summary>
    Text,

    /// <summary>A rectangle shown only inside a clockwise sweep from the top by <see cref="DrawCommand.Fill"/>.</summary>
    Radial,

    /// <summary>What follows, up to <see cref="EndLayer"/>, is drawn apart so that holes can be cut into it.</summary>
    BeginLayer,

    /// <summary>A shape cut out of the layer: the layer's coverage drops by the shape's alpha.</summary>
    Erase,

    /// <summary>The layer, with its holes, goes onto the frame.</summary>
    EndLayer,
}
