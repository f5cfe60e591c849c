namespace QuilloFarm.Art.Atlases;

/// <summary>Everything painted into one named atlas.</summary>
public sealed record AtlasRecipe(string Name, IReadOnlyList<SpriteRecipe> Sprites);
