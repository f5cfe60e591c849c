using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>What a host saw of one pointer at the start of a frame: pixels from the bottom-left corner, and whether it is down.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool IsDown);
