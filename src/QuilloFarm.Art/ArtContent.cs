using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Clips;

namespace QuilloFarm.Art;

/// <summary>The recipes of every atlas and clip: what <see cref="ArtLibrary"/> paints or loads.</summary>
public sealed record ArtContent(IReadOnlyList<AtlasRecipe> Atlases, IReadOnlyList<ClipRecipe> Clips);
