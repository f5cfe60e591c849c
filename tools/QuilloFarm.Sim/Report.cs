/*
 * Measures how fast each strategy's bots progressed and writes the comparison as text and images.
 * Write is the way in and calls the rest; HoursToLevel feeds LevelWaits, which both Summary and
 * UnlockPlot use. The figures come mostly from each bot's Samples, which must be in time order,
 * because the first match is taken as the moment a level was reached and the last sample as the
 * final state. Strategies are grouped in order of first appearance, so each keeps its colour
 * across the plots. Nothing is remembered between calls.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace QuilloFarm.Sim;

/// <summary>The run's files: a CSV per bot, the plots and the one-page summary.</summary>
internal static class Report
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The column order must match the row that Csv builds, as nothing else ties the two together.
    /// </summary>
    public const string Header = "hours,level,coins,experience,golden_seeds,sales,fields_open,collection_sets";

    public static string Csv(BotResult r)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var s in r.Samples)
            sb.Append(Inv, $"{s.Hours:F4},{s.Level},{s.Coins},{s.Exp},{s.GoldenSeeds},{s.Sales},{s.FieldsOpen},{s.CollectionSets}\n");
        return sb.ToString();
    }

    /// <summary>Game hours at which the bot first reached <paramref name="level"/>, or null.</summary>
    public static double? HoursToLevel(BotResult r, int level) => r.Samples.FirstOrDefault(s => s.Level >= level)?.Hours;

    /// <summary>
    /// Creates the folder when it is missing and overwrites files of the same name. Strategy and
    /// bot number together keep the CSV names apart.
    /// </summary>
    public static void Write(string folder, IReadOnlyList<BotResult> results, IReadOnlyDictionary<int, string> flowerNames)
    {
        Directory.CreateDirectory(folder);
        foreach (var r in results) File.WriteAllText(Path.Combine(folder, $"run-{r.Strategy}-{r.Bot}.csv"), Csv(r));
        File.WriteAllText(Path.Combine(folder, "summary.txt"), Summary(results));
        LevelPlot(results).SavePng(Path.Combine(folder, "level.png"), 900, 560);
        CoinsPlot(results).SavePng(Path.Combine(folder, "coins-per-hour.png"), 900, 560);
        UnlockPlot(results).SavePng(Path.Combine(folder, "time-to-unlock.png"), 900, 560);
        SoldPlot(results, flowerNames).SavePng(Path.Combine(folder, "flowers-sold.png"), 900, 560);
    }

    public static string Summary(IReadOnlyList<BotResult> results)
    {
        var sb = new StringBuilder("Balance run summary\n\n");
        sb.Append("time to level (game hours, mean of the strategy's bots; - = not reached)\n");
        sb.Append("strategy   bots   lv10      lv20      lv30      final lv   coins     sales\n");
        foreach (var g in results.GroupBy(r => r.Strategy))
        {
            string At(int lv)
            {
                // One bot short of the level turns the cell into "-", since a mean over only the
                // quick ones would flatter the strategy. Bots at 40 and 44 hours give 42.0; 40, 44
                // and null give "-".
                var hs = g.Select(r => HoursToLevel(r, lv)).ToList();
                return hs.All(h => h != null) ? hs.Average(h => h!.Value).ToString("F1", Inv) : "-";
            }
            sb.Append(Inv, $"{g.Key,-10} {g.Count(),-6} {At(10),-9} {At(20),-9} {At(30),-9} {g.Average(r => r.Samples[^1].Level),-10:F1} {g.Average(r => r.Samples[^1].Coins),-9:F0} {g.Average(r => r.Samples[^1].Sales):F0}\n");
        }
        // Taken over the bots of all strategies together, unlike UnlockPlot, which asks for each
        // strategy's waits separately.
        var waits = LevelWaits(results);
        if (waits.Count > 0)
        {
            var (lv, hours) = waits.MaxBy(w => w.Value);
            sb.Append(Inv, $"\nlongest wait for an unlock: level {lv}, {hours:F1} game hours after level {lv - 1} (mean over bots that got there)\n");
            var ordered = waits.OrderBy(w => w.Key).ToList();
            // Skips the first and last entries, which lack a neighbour on one side; with fewer
            // than three levels nothing is compared.
            for (var i = 1; i < ordered.Count - 1; i++)
            {
                // Waits of 2, 10 and 4 hours give a neighbour mean of 3, and 10 is over 9, so the
                // middle level is listed. A mean of 0 is passed over, as any wait at all would
                // exceed three times it.
                var around = (ordered[i - 1].Value + ordered[i + 1].Value) / 2;
                if (around > 0 && ordered[i].Value > 3 * around)
                    sb.Append(Inv, $"  level {ordered[i].Key} takes {ordered[i].Value:F1} h, over three times its neighbours ({around:F1} h)\n");
            }
        }
        foreach (var r in results.Where(r => r.DeadEnd != null))
            sb.Append(Inv, $"\nDEAD END: {r.Strategy} bot {r.Bot} had nothing to do for a game day at {r.DeadEnd!.Hours:F1} h: {r.DeadEnd.State}\n");
        // Repeated messages count once and at most five are shown, so a bot that fails over and
        // over can't swamp the summary.
        foreach (var r in results.Where(r => r.Errors.Count > 0))
            sb.Append(Inv, $"\nerrors in {r.Strategy} bot {r.Bot}: {string.Join("; ", r.Errors.Distinct().Take(5))}\n");
        return sb.ToString();
    }

    /// <summary>Mean game hours from reaching level n−1 to level n, over bots that reached n.</summary>
    public static Dictionary<int, double> LevelWaits(IEnumerable<BotResult> results)
    {
        var waits = new Dictionary<int, List<double>>();
        foreach (var r in results)
        {
            var maxLv = r.Samples.Count == 0 ? 1 : r.Samples[^1].Level;
            // Starts at 2 because a wait needs a level before it. HoursToLevel accepts any level
            // at or above the one asked for, so a bot that goes from 3 to 5 between two samples
            // reaches 4 and 5 at the same hour, and its wait for 5 is 0.
            for (var lv = 2; lv <= maxLv; lv++)
                if (HoursToLevel(r, lv) is { } at && HoursToLevel(r, lv - 1) is { } before)
                    (waits.TryGetValue(lv, out var l) ? l : waits[lv] = new List<double>()).Add(at - before);
        }
        return waits.ToDictionary(w => w.Key, w => w.Value.Average());
    }

    private static Plot LevelPlot(IReadOnlyList<BotResult> results)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var i = 0;
        foreach (var g in results.GroupBy(r => r.Strategy))
        {
            var color = palette.GetColor(i++);
            var first = true;
            foreach (var r in g)
            {
                var line = plot.Add.ScatterLine(r.Samples.Select(s => s.Hours / 24).ToArray(), r.Samples.Select(s => (double)s.Level).ToArray(), color);
                // A level holds until the next sample, so the line moves in steps rather than
                // slopes.
                line.ConnectStyle = ConnectStyle.StepHorizontal;
                // Only the strategy's first line is named, which keeps one legend entry however
                // many bots it has.
                if (first) line.LegendText = g.Key;
                first = false;
            }
        }
        plot.Title("Level over time");
        plot.XLabel("game days");
        plot.YLabel("level");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot CoinsPlot(IReadOnlyList<BotResult> results)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var i = 0;
        foreach (var g in results.GroupBy(r => r.Strategy))
        {
            // The first bot's simulated time sets how many hours are plotted for its whole
            // strategy.
            var r = g.First();
            // Coins earned in each game hour, from the samples that bracket it.
            var hours = (int)Math.Ceiling(r.SimulatedHours);
            var xs = new List<double>();
            var ys = new List<double>();
            for (var h = 0; h < hours; h++)
            {
                int At(double t) => r.Samples.LastOrDefault(s => s.Hours <= t)?.Coins ?? 0;
                xs.Add(h / 24.0);
                // Each bot adds its coins at the last sample up to h + 1 less those at the last
                // sample up to h, with 0 when there is none. With 100 coins at 5.0 h and 160 at
                // 5.9 h, hour 5 gets 60.
                ys.Add(g.Average(b => (double)(b.Samples.LastOrDefault(s => s.Hours <= h + 1)?.Coins ?? 0) - (b.Samples.LastOrDefault(s => s.Hours <= h)?.Coins ?? 0)));
                _ = At(h);
            }
            var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray(), palette.GetColor(i++));
            line.LegendText = g.Key;
        }
        plot.Title("Coins earned per game hour");
        plot.XLabel("game days");
        plot.YLabel("coins / hour");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot UnlockPlot(IReadOnlyList<BotResult> results)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var groups = results.GroupBy(r => r.Strategy).ToList();
        var maxLv = results.Max(r => r.Samples.Count == 0 ? 1 : r.Samples[^1].Level);
        var bars = new List<Bar>();
        for (var gi = 0; gi < groups.Count; gi++)
        {
            var waits = LevelWaits(groups[gi]);
            // Centres the strategies' bars on the level within a width of 0.8. With three
            // strategies each bar is about 0.27 wide, at offsets of about -0.27, 0 and 0.27; a
            // single one sits on the level itself.
            foreach (var (lv, hours) in waits)
                bars.Add(new Bar { Position = lv + (gi - (groups.Count - 1) / 2.0) * 0.8 / groups.Count, Value = hours, Size = 0.8 / groups.Count, FillColor = palette.GetColor(gi) });
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = groups[gi].Key, FillColor = palette.GetColor(gi) });
        }
        plot.Add.Bars(bars);
        plot.Title($"Time to each unlock (level n from level n-1), up to level {maxLv}");
        plot.XLabel("level");
        plot.YLabel("game hours");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot SoldPlot(IReadOnlyList<BotResult> results, IReadOnlyDictionary<int, string> names)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var groups = results.GroupBy(r => r.Strategy).ToList();
        var kinds = names.Keys.Order().ToList();
        var bars = new List<Bar>();
        for (var gi = 0; gi < groups.Count; gi++)
        {
            for (var k = 0; k < kinds.Count; k++)
            {
                // A bot that sold none of the kind counts as 0, so the mean is over all the
                // strategy's bots.
                var sold = groups[gi].Average(r => (double)r.SoldByFlower.GetValueOrDefault(kinds[k]));
                bars.Add(new Bar { Position = k + (gi - (groups.Count - 1) / 2.0) * 0.8 / groups.Count, Value = sold, Size = 0.8 / groups.Count, FillColor = palette.GetColor(gi) });
            }
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = groups[gi].Key, FillColor = palette.GetColor(gi) });
        }
        plot.Add.Bars(bars);
        // Bars stand at a kind's place in the sorted list, not at its flower number, so gaps in
        // the numbers leave no gaps in the plot. The ticks turn those places back into names and
        // must use the same order.
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, kinds.Count).Select(k => (double)k).ToArray(), kinds.Select(k => names[k]).ToArray());
        plot.Title("Flowers sold by kind (mean per bot)");
        plot.YLabel("sold");
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }
}
