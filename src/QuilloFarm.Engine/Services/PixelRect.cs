namespace QuilloFarm.Engine.Services;

/// <summary>A rectangle of screen pixels; (X, Y) is the bottom-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
