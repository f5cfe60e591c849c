using QuilloFarm.Game.Data;

namespace QuilloFarm.Sim;

/// <summary>How a bot plays: how often it checks in, how long it stays, which flower it sows, how it keeps water and the shop.</summary>
internal sealed record Strategy(string Name, TimeSpan Gap, TimeSpan Session, bool FillFountain, bool StockShop, bool Greedy)
{
    /// <summary>Checks in every four hours for a few minutes; sows what lasts until it is back, keeps no water ahead.</summary>
    public static readonly Strategy Casual = new("casual", TimeSpan.FromHours(4), TimeSpan.FromMinutes(3), false, true, false);

    /// <summary>Checks in every half hour for five minutes; sows the top row of the list and keeps water.</summary>
    public static readonly Strategy Active = new("active", TimeSpan.FromMinutes(30), TimeSpan.FromMinutes(5), true, true, false);

    /// <summary>Checks in every half hour for ten minutes; sows the best value for the time, fountain full, shop stocked.</summary>
    public static readonly Strategy GreedyBot = new("greedy", TimeSpan.FromMinutes(30), TimeSpan.FromMinutes(10), true, true, true);

    public static readonly IReadOnlyList<Strategy> All = [Casual, Active, GreedyBot];

    public static Strategy Parse(string name) =>
        All.FirstOrDefault(s => s.Name.Equals(name.Trim(), StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"Unknown strategy \"{name}\" (casual, active, greedy).");

    /// <summary>Whether a player at this level with these golden seeds may sow the flower.</summary>
    public static bool CanSow(FlowerInfo f, int level, int goldenSeeds) =>
        level >= f.NeedLevel && (f.NeedCurrency == "0" || goldenSeeds > 0);

    /// <summary>What one flower brings on average from sowing to sale: experience plus coins.</summary>
    public static double Value(FlowerInfo f) =>
        f.Plant_RewardExpRate / 100.0 * f.Plant_RewardExpAmount + f.Plant_RewardHeartRate / 100.0 * f.Plant_RewardHeartAmount
        + f.Harvest_RewardExpRate / 100.0 * f.Harvest_RewardExpAmount + f.Harvest_RewardHeartRate / 100.0 * f.Harvest_RewardHeartAmount
        + f.Sell_RewardExpRate / 100.0 * f.Sell_RewardExpAmount + f.Sell_RewardHeartRate / 100.0 * f.Sell_RewardHeartAmount;

    /// <summary>
    /// The flower to sow among <paramref name="listed"/> (in the list's own order), or null when none may be sown.
    /// <paramref name="sessionLeft"/> is how long the bot stays; <paramref name="untilBack"/> how long until its next check-in;
    /// <paramref name="stocked"/> counts each kind already growing, in the truck or on display: customers want any
    /// kind the level offers, so every strategy spreads its fields over kinds.
    /// </summary>
    public FlowerInfo? Choose(IReadOnlyList<FlowerInfo> listed, int level, int goldenSeeds, TimeSpan sessionLeft, TimeSpan untilBack,
        IReadOnlyDictionary<int, int>? stocked = null)
    {
        var allowed = listed.Where(f => CanSow(f, level, goldenSeeds)).ToList();
        if (allowed.Count == 0) return null;
        int Stock(FlowerInfo f) => stocked?.GetValueOrDefault(f.No) ?? 0;
        if (Greedy)
        {
            // A flower ready within the session is harvested on time; any other waits for the next check-in.
            double Wait(FlowerInfo f) => f.NeedTime <= sessionLeft.TotalSeconds ? Math.Max(1, f.NeedTime) : Math.Max(f.NeedTime, untilBack.TotalSeconds);
            return allowed.OrderByDescending(f => Value(f) / Wait(f) / (1 + Stock(f))).ThenBy(f => f.No).First();
        }
        var least = allowed.Min(Stock);
        var fewest = allowed.Where(f => Stock(f) == least).ToList();
        if (this == Active) return fewest[0];
        // Casual: the longest flower that is ready by the next check-in, else the shortest.
        var fits = fewest.Where(f => f.NeedTime <= untilBack.TotalSeconds).ToList();
        return fits.Count > 0 ? fits.OrderByDescending(f => f.NeedTime).ThenBy(f => f.No).First() : fewest.OrderBy(f => f.NeedTime).First();
    }
}
