using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// Tweens of UI graphics and rects. Graphic tweens are addressed by the graphic, rect tweens by the rect (so
/// <see cref="TransformTweens.KillTweens"/> on a window stops its slides, unfolds and scales together).
/// </summary>
public static class UiTweens
{
    /// <summary>Fades the colour's alpha to <paramref name="alpha"/>, leaving the tint alone.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float alpha, float duration)
        => graphic.World.Tweens().To(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration)
        => graphic.World.Tweens().To(graphic, () => graphic.Color, c => graphic.Color = c, end, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration)
        => image.World.Tweens().To(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration)
        => Runner(rt).To(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration);

    /// <summary>Moves only the anchored x; y stays free for other tweens or code.</summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration)
        => Runner(rt).To(rt, () => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, end, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration)
        => Runner(rt).To(rt, () => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, end, duration);

    /// <summary>Tweens <see cref="RectTransform.SizeDelta"/> (the size, for a rect whose anchors meet).</summary>
    public static Tweener<Vector2> TweenSize(this RectTransform rt, Vector2 end, float duration)
        => Runner(rt).To(rt, () => rt.SizeDelta, v => rt.SizeDelta = v, end, duration);

    private static TweenRunner Runner(RectTransform rt) => rt.GameObject.World.Tweens();
}
