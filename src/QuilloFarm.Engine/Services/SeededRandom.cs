namespace QuilloFarm.Engine.Services;

/// <summary>An <see cref="IRandom"/> whose sequence is fixed by its seed.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A generator with a seed drawn at random (see <see cref="Seed"/> to replay it).</summary>
    public SeededRandom()
        : this(Random.Shared.Next())
    {
    }

    public int Seed { get; }

    public int NextInt(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    public float NextFloat(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || min > max)
            throw new ArgumentOutOfRangeException(nameof(max), $"[{min}, {max}) is not a finite range.");
        if (min == max)
            return min;
        // In double so that wide ranges do not overflow; rounding to float may land on max, which is excluded.
        var value = (float)(min + ((double)max - min) * _random.NextDouble());
        return value < max ? value : MathF.BitDecrement(max);
    }
}
