namespace QuilloFarm.Engine;

/// <summary>Something that shows one sprite and lets an animator change it (a sprite renderer, a UI image).</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
