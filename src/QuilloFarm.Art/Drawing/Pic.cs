using System.Numerics;
using QuilloFarm.Art.Atlases;
using SkiaSharp;

namespace QuilloFarm.Art.Drawing;

/// <summary>Short-hands for recipes: centred pictures and pictures standing on their bottom edge.</summary>
internal static class Pic
{
    public static SpriteRecipe Centre(string name, int w, int h, Action<SKCanvas> draw, string source = "") =>
        new(name, w, h, new Vector2(0.5f, 0.5f), draw, source);

    /// <summary>Pivot at the bottom centre, <paramref name="foot"/> pixels above the canvas's lower edge.</summary>
    public static SpriteRecipe Standing(string name, int w, int h, float foot, Action<SKCanvas> draw, string source = "") =>
        new(name, w, h, new Vector2(0.5f, foot / h), draw, source);

    public static SpriteRecipe Scaled(string name, int w, int h, float ppu, Action<SKCanvas> draw, Vector2? pivot = null) =>
        new(name, w, h, pivot ?? new Vector2(0.5f, 0.5f), draw, "", ppu);
}
