/*
 * Checks the ranges and repeatability of SeededRandom. Integer ranges include both ends, while
 * float ranges leave out the upper one unless both ends are equal. Fixed seeds make the
 * statistical checks give the same outcome on each run.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 999)]
    [InlineData(0, 2)]
    [InlineData(0, 1)]
    [InlineData(1, 10)]
    [InlineData(-3, 3)]
    public void Integers_cover_both_ends_and_nothing_outside(int min, int max)
    {
        var random = new SeededRandom(12345);
        var seen = new HashSet<int>();
        // With 1000 possible values, 20,000 draws make a missed one very unlikely.
        for (var i = 0; i < 20_000; i++)
            seen.Add(random.NextInt(min, max));

        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Extreme_and_single_value_ranges_work()
    {
        var random = new SeededRandom(1);
        Assert.Equal(5, random.NextInt(5, 5));
        // An exclusive upper bound of max + 1 would overflow here.
        Assert.Equal(int.MaxValue, random.NextInt(int.MaxValue, int.MaxValue));
        // This range has 2^32 values, more than an int or uint can count; the loop passes if no
        // draw throws.
        for (var i = 0; i < 100; i++)
            random.NextInt(int.MinValue, int.MaxValue);
        Assert.Equal(1.5f, random.NextFloat(1.5f, 1.5f));
    }

    [Fact]
    public void Floats_stay_in_the_half_open_range()
    {
        var random = new SeededRandom(7);
        var values = Enumerable.Range(0, 10_000).Select(_ => random.NextFloat(1f, 2f)).ToArray();

        // BitDecrement gives the largest float below 2, so a draw of exactly 2 fails.
        Assert.All(values, v => Assert.InRange(v, 1f, MathF.BitDecrement(2f)));
        Assert.True(values.Min() < 1.01f && values.Max() > 1.99f);
        // The width max - min overflows a float to infinity, yet the result must stay finite.
        Assert.InRange(random.NextFloat(float.MinValue, float.MaxValue), float.MinValue, float.MaxValue);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static string Draw(int seed)
        {
            var random = new SeededRandom(seed);
            return string.Join(",", Enumerable.Range(0, 20).Select(_ => $"{random.NextInt(0, 999)}/{random.NextFloat(0f, 1f)}"));
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        var unseeded = new SeededRandom();
        // Without a given seed the generator picks one and exposes it, so its sequence can be
        // replayed.
        Assert.Equal(Draw(unseeded.Seed), Draw(unseeded.Seed));
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Empty_or_infinite_float_ranges_are_rejected(float min, float max)
    {
        // Comparisons with NaN are false, so a plain min > max test would let that row through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SeededRandom(1).NextFloat(min, max));
    }

    [Fact]
    public void Reversed_integer_range_is_rejected()
    {
        // Equal ends are a valid range of one value; 3 to 2 is the nearest case that holds none.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SeededRandom(1).NextInt(3, 2));
    }
}
