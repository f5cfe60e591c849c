namespace QuilloFarm.Engine.UI;

/// <summary>
/// One thing to draw: a <see cref="SpriteRenderer"/>, a <see cref="ParticleEffect"/> or a UI <see cref="Graphic"/>,
/// with the sorting order it was placed by.
/// </summary>
public readonly record struct DrawItem(Component Drawable, int SortingOrder);
