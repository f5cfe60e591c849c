using QuilloFarm.Sim;

var bot = await Bot.StartAsync(Strategy.GreedyBot, 0, 1, null);
var sw = System.Diagnostics.Stopwatch.StartNew();
var r = bot.Play(double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine($"{sw.Elapsed.TotalSeconds:F1}s {r.SimulatedHours:F2}h dead={r.DeadEnd} errors={string.Join(";", r.Errors)}");
foreach (var s in r.Samples.TakeLast(3)) Console.WriteLine(s);
Console.WriteLine(string.Join(",", r.SownByFlower) + " sold " + string.Join(",", r.SoldByFlower));
await bot.DisposeAsync();
