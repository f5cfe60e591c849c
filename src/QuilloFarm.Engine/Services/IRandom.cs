namespace QuilloFarm.Engine.Services;

/// <summary>Uniform random numbers. Game code takes all its randomness from here so tests can seed it.</summary>
public interface IRandom
{
    /// <summary>A uniform integer with <paramref name="min"/> ≤ n ≤ <paramref name="max"/> (both ends included).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    int NextInt(int min, int max);

    /// <summary>
    /// A uniform float with <paramref name="min"/> ≤ x &lt; <paramref name="max"/>; <paramref name="min"/> when
    /// both are equal.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The range is empty or not finite.</exception>
    float NextFloat(float min, float max);
}
