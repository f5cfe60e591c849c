/*
 * Checks the static draw methods of ShopCtrl without starting a game. Tables feed a scripted draw
 * to pin down exact boundaries, and long runs with a fixed seed check the spread and the no-repeat
 * rule, so every run gives the same result.
 */
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Shop;
using QuilloFarm.Game.Tests.Farm;

namespace QuilloFarm.Game.Tests.Shop;

/// <summary>The shop's draws, as tables over scripted and seeded random sources.</summary>
public class ShopRuleTests
{
    private static readonly string[] Columns =
        ["No", "key", "NeedLevel", "SpawnProb", "FlowerBalloonRate", "FlowerId_1", "FlowerProb_1", "FlowerId_2", "FlowerProb_2", "FlowerId_3", "FlowerProb_3", "ResourcePath"];

    private static CustomerInfo Type(string key, int weight)
    {
        // Every column gets a readable zero, so a row can be built from a key and a weight alone.
        var cells = Columns.ToDictionary(c => c, _ => "0");
        cells["key"] = key;
        cells["SpawnProb"] = weight.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new CustomerInfo(new ChartRow("KFF_Table_Customer", 2, cells));
    }

    /// <summary>
    /// Weights 30, 25, 20 give running sums 30, 55, 75: a draw of 29 stays with type 0, while 30 no
    /// longer lies below the first sum and goes to type 1. A type of weight 0 is never chosen,
    /// since its sum equals the one before: with 0, 10, 0, 5 a draw of 10 skips type 2 and lands on
    /// type 3.
    /// </summary>
    [Theory]
    // (weights, the draw r from 0 to total − 1, the type chosen): the first whose running sum exceeds r.
    [InlineData(new[] { 30, 25, 20 }, 0, 0)]
    [InlineData(new[] { 30, 25, 20 }, 29, 0)]
    [InlineData(new[] { 30, 25, 20 }, 30, 1)]
    [InlineData(new[] { 30, 25, 20 }, 54, 1)]
    [InlineData(new[] { 30, 25, 20 }, 55, 2)]
    [InlineData(new[] { 30, 25, 20 }, 74, 2)]
    [InlineData(new[] { 0, 10, 0, 5 }, 0, 1)]
    [InlineData(new[] { 0, 10, 0, 5 }, 10, 3)]
    public void The_weighted_draw_picks_the_first_type_whose_running_sum_exceeds_the_draw(int[] weights, int r, int expected)
    {
        var types = weights.Select((w, i) => Type("T" + i, w)).ToList();
        var random = new ScriptedRandom(r);
        Assert.Equal(types[expected], ShopCtrl.DrawCustomerType(random, types));
    }

    [Fact]
    public void Over_many_seeded_draws_each_type_comes_as_often_as_its_weight_says()
    {
        var types = new[] { Type("A", 30), Type("B", 60), Type("C", 10) };
        var random = new SeededRandom(7);
        var counts = types.ToDictionary(t => t, _ => 0);
        for (var i = 0; i < 10000; i++) counts[ShopCtrl.DrawCustomerType(random, types)]++;
        // The weights add up to 100, so 10000 draws should give about 3000, 6000 and 1000; the
        // bands leave room for chance.
        Assert.InRange(counts[types[0]], 2800, 3200);
        Assert.InRange(counts[types[1]], 5800, 6200);
        Assert.InRange(counts[types[2]], 850, 1150);
    }

    [Theory]
    // (end points used by the last two customers, the draw among the others, the start chosen, its destination).
    [InlineData(new int[0], 0, 0, 1)]
    [InlineData(new[] { 0 }, 0, 1, 0)]
    [InlineData(new[] { 0, 1 }, 0, 2, 3)]
    [InlineData(new[] { 0, 1 }, 1, 3, 2)]
    [InlineData(new[] { 2, 3 }, 1, 1, 0)]
    [InlineData(new[] { 3, 0 }, 1, 2, 3)]
    public void A_new_customer_starts_at_an_end_point_the_last_two_did_not_use_and_walks_to_its_pair(int[] last, int draw, int start, int dest)
    {
        // PickStartPoint changes the list it is given: it appends the new start and keeps the last
        // two. From 3, 0 with start 2 the list becomes 0, 2.
        var used = last.ToList();
        Assert.Equal(start, ShopCtrl.PickStartPoint(new ScriptedRandom(draw), 4, used));
        Assert.Equal(dest, ShopCtrl.PairedEndPoint(start));
        Assert.Equal(last.Append(start).TakeLast(2), used);
    }

    [Fact]
    public void Over_a_long_seeded_run_no_end_point_is_used_by_three_customers_in_a_row()
    {
        var random = new SeededRandom(3);
        var used = new List<int>();
        // The same list goes into every call, as it carries the memory of the last two starts from
        // one customer to the next.
        var starts = Enumerable.Range(0, 2000).Select(_ => ShopCtrl.PickStartPoint(random, 4, used)).ToList();
        for (var i = 2; i < starts.Count; i++)
            Assert.False(starts[i] == starts[i - 1] || starts[i] == starts[i - 2], $"start {i} repeats one of the last two");
        // Without this check a picker that left one end point out for good would still pass.
        Assert.Equal(4, starts.Distinct().Count());
    }
}
