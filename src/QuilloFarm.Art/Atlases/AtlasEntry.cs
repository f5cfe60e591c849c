using System.Numerics;

namespace QuilloFarm.Art.Atlases;

/// <summary>Where one named picture sits on an atlas page.</summary>
public readonly record struct AtlasEntry(string Name, int Page, int X, int Y, int Width, int Height, Vector2 Pivot, float PixelsPerUnit);
