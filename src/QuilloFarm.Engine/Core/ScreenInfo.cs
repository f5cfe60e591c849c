namespace QuilloFarm.Engine;

/// <summary>The size of the drawn screen in pixels.</summary>
public readonly record struct ScreenInfo(int Width, int Height)
{
    public float Aspect => Height == 0 ? 0 : (float)Width / Height;
}
