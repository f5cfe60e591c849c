using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A sprite drawn over its rect, tinted by <see cref="Graphic.Color"/>. Without a sprite it draws a flat colour
/// (alpha 0 makes an invisible touch blocker). A filled image shows only <see cref="FillAmount"/> of itself. An
/// animator on the same object plays its frames into the image.
/// </summary>
public sealed class Image : Graphic, ISpriteTarget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left/bottom, 1 from the right/top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The shown fraction (0–1) when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect inside the rect (letter-boxed) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's pixel size: one pixel is one UI unit at 100 pixels per world unit.</summary>
    public override Vector2 NativeSize => Sprite == null ? RectTransform.Size : Sprite.Size * 100f;

    /// <summary>
    /// The part of the rect the renderer fills with the sprite (world units) and the matching fraction of the
    /// sprite (0–1 from its bottom-left), after <see cref="PreserveAspect"/> and a horizontal or vertical fill.
    /// A radial fill keeps the whole rect; the renderer sweeps it by <see cref="FillAmount"/>.
    /// </summary>
    public (Bounds2 World, Rect SpriteFraction) DrawnArea
    {
        get
        {
            var r = WorldRect;
            var min = r.Min;
            var size = r.Size;
            if (PreserveAspect && Sprite != null && size.X > 0 && size.Y > 0)
            {
                var sprite = Sprite.Size;
                var scale = MathF.Min(size.X / sprite.X, size.Y / sprite.Y);
                var fitted = sprite * scale;
                min += (size - fitted) / 2;
                size = fitted;
            }
            var frac = new Rect(Vector2.Zero, Vector2.One);
            if (Type == ImageType.Filled && FillMethod != FillMethod.Radial360)
            {
                var axis = FillMethod == FillMethod.Horizontal ? Vector2.UnitX : Vector2.UnitY;
                var keep = Vector2.One - axis * (1 - _fillAmount);
                var shift = FillOrigin == 1 ? axis * (1 - _fillAmount) : Vector2.Zero;
                min += size * shift;
                size *= keep;
                frac = new Rect(shift, keep);
            }
            return (new Bounds2(min + size / 2, size / 2), frac);
        }
    }
}
