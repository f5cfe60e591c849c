namespace QuilloFarm.Engine;

/// <summary>Tweens of renderers and other components; each is addressed by the component.</summary>
public static class ComponentTweens
{
    /// <summary>Fades the renderer's colour alpha to <paramref name="alpha"/>, leaving the tint alone.</summary>
    public static Tweener<float> TweenFade(this SpriteRenderer sr, float alpha, float duration)
        => sr.World.Tweens().To(sr, () => sr.Color.A, a => sr.Color = sr.Color.WithAlpha(a), alpha, duration);

    public static Tweener<Color> TweenColor(this SpriteRenderer sr, Color end, float duration)
        => sr.World.Tweens().To(sr, () => sr.Color, c => sr.Color = c, end, duration);

    /// <summary>Stops the tweens addressed by this component (see <see cref="TweenRunner.Kill(object, bool)"/>).</summary>
    public static int KillTweens(this Component component, bool complete = false) => component.World.Tweens().Kill(component, complete);
}
