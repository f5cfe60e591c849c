/*
 * Plays farm bots through a stretch of game time, each in its own process, and reports how they
 * got on. The executable has two roles: the parent parses the options, starts copies of itself
 * with --worker through RunAllAsync and RunWorkerAsync, and hands the results to Report; a worker
 * plays one bot with PlayOneAsync. A worker answers on standard output in lines starting "progress
 * " or "result ", so the printing in RunAsync and the parsing in RunWorkerAsync must change
 * together. Report.Write has to finish before RunAsync reads summary.txt back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using QuilloFarm.Sim;

return await SimProgram.RunAsync(args);

namespace QuilloFarm.Sim
{
    /// <summary>
    /// Bots counts per strategy, so three strategies with --bots 4 give 12 processes.
    /// RunWorkerAsync sets Worker and Index on the child's command line, and Usage leaves both out.
    /// </summary>
    internal sealed record Options(double Days, string Out, string? Tables, int Seed, IReadOnlyList<Strategy> Strategies, int Bots, int Parallel, bool Worker, int Index = 0)
    {
        public static Options Parse(string[] args)
        {
            double days = 30;
            string output = "sim-out";
            string? tables = null;
            var seed = 1;
            var strategies = Strategy.All;
            var bots = 1;
            var parallel = Math.Max(1, Environment.ProcessorCount / 2);
            var worker = false;
            var index = 0;
            for (var i = 0; i < args.Length; i++)
            {
                // Advances the loop's own index, so a value is not read again as an option: for
                // "--seed 5" at i = 0 it returns "5" with i = 1, and the loop goes on at 2.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--days": days = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--out": output = Next(); break;
                    case "--tables": tables = Next(); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--strategies": strategies = Next().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Strategy.Parse).ToList(); break;
                    case "--bots": bots = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--parallel": parallel = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--worker": worker = true; break;
                    case "--index": index = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            if (days <= 0 || bots < 1 || parallel < 1) throw new ArgumentException("--days, --bots and --parallel must be positive.");
            if (tables != null && !Directory.Exists(tables)) throw new ArgumentException($"No tables folder {tables}.");
            return new Options(days, output, tables, seed, strategies, bots, parallel, worker, index);
        }
    }

    internal static class SimProgram
    {
        public const string Usage = "usage: QuilloFarm.Sim [--days N] [--out DIR] [--tables DIR] [--seed N] [--strategies casual,active,greedy] [--bots N] [--parallel N]";

        /// <summary>
        /// Returns the exit code: 0 for a finished run, 2 when Parse throws one of the caught
        /// exceptions, 3 when a bot hit a dead end. A worker passes a dead end on inside its result
        /// and still returns 0.
        /// </summary>
        public static async Task<int> RunAsync(string[] args)
        {
            Options o;
            try { o = Options.Parse(args); }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
            if (o.Worker)
            {
                // One bot in this process: the game's managers are process-wide statics, so one world at a time.
                // The parent holds this process's input open; when it goes, so does the bot.
                if (Console.IsInputRedirected)
                    _ = Task.Run(() =>
                    {
                        while (Console.In.ReadLine() != null) { }
                        Environment.Exit(1);
                    });
                var result = await PlayOneAsync(o.Strategies[0], o.Index, o.Seed, o.Tables, o.Days,
                    p => Console.WriteLine("progress " + p.ToString("F4", CultureInfo.InvariantCulture)));
                // The serializer's default output has no line breaks and escapes those inside
                // strings, so the parent reads the whole result as one line.
                Console.WriteLine("result " + JsonSerializer.Serialize(Dto.From(result)));
                return 0;
            }
            var clock = Stopwatch.StartNew();
            var results = await RunAllAsync(o, progress: new ProgressBar());
            var names = FlowerNames(o.Tables);
            Report.Write(o.Out, results, names);
            Console.WriteLine();
            Console.Write(File.ReadAllText(Path.Combine(o.Out, "summary.txt")));
            var hours = results.Sum(r => r.SimulatedHours);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"\n{results.Count} bots, {hours:F0} game hours in {clock.Elapsed.TotalSeconds:F1} s ({hours / clock.Elapsed.TotalSeconds:F1} game hours per second); files in {o.Out}"));
            return results.Any(r => r.DeadEnd != null) ? 3 : 0;
        }

        /// <summary>Every bot of every strategy, each in a process of its own, at most <see cref="Options.Parallel"/> at once.</summary>
        public static async Task<List<BotResult>> RunAllAsync(Options o, ProgressBar? progress = null)
        {
            // Each result is stored at its job's index, so the list comes back strategy by
            // strategy and bot by bot, whichever worker ends first.
            var jobs = o.Strategies.SelectMany(s => Enumerable.Range(0, o.Bots).Select(b => (s, b))).ToList();
            var shares = new double[jobs.Count];
            var results = new BotResult[jobs.Count];
            using var gate = new SemaphoreSlim(o.Parallel);
            await Task.WhenAll(jobs.Select(async (job, i) =>
            {
                // The wait stands outside the try so that Release runs only for a slot that was
                // taken. A failing worker frees its slot too; WhenAll lets the others finish and
                // then throws.
                await gate.WaitAsync();
                try
                {
                    results[i] = await RunWorkerAsync(o, job.s, job.b, p =>
                    {
                        // Several workers can report at once; the lock covers both the average and
                        // the bar's remembered percentage. Four bots at 1, 0.5, 0.5 and 0 show
                        // 50%.
                        lock (shares)
                        {
                            shares[i] = p;
                            progress?.Show(shares.Average(), $"{jobs.Count} bots");
                        }
                    });
                }
                finally { gate.Release(); }
            }));
            return results.ToList();
        }

        private static async Task<BotResult> RunWorkerAsync(Options o, Strategy s, int bot, Action<double> progress)
        {
            var self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under the dotnet host the process path is the host itself, so the assembly to run
            // must be the first argument.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SimProgram).Assembly.Location);
            // Bot n gets seed + n under every strategy: seed 1 with three bots gives 1, 2 and 3 to
            // each, so strategies are compared on equal seeds. "R" lets the days parse back to the
            // same double.
            foreach (var a in new[] { "--worker", "--strategies", s.Name, "--index", bot.ToString(CultureInfo.InvariantCulture),
                         "--seed", (o.Seed + bot).ToString(CultureInfo.InvariantCulture), "--days", o.Days.ToString("R", CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            if (o.Tables != null)
            {
                start.ArgumentList.Add("--tables");
                start.ArgumentList.Add(Path.GetFullPath(o.Tables));
            }
            using var p = Process.Start(start)!;
            // Started before standard output is read: a child blocked on a full error pipe would
            // stop printing, and the loop below would wait forever.
            var errors = p.StandardError.ReadToEndAsync();
            BotResult? result = null;
            while (await p.StandardOutput.ReadLineAsync() is { } line)
            {
                // The slices rely on the prefixes being 9 and 7 characters long. Lines with
                // neither prefix are ignored.
                if (line.StartsWith("progress ", StringComparison.Ordinal)) progress(double.Parse(line[9..], CultureInfo.InvariantCulture));
                else if (line.StartsWith("result ", StringComparison.Ordinal)) result = JsonSerializer.Deserialize<Dto>(line[7..])!.To();
            }
            await p.WaitForExitAsync();
            // Success is judged by the result line, not by the exit code; without one, the child's
            // error text goes into the exception.
            return result ?? throw new InvalidOperationException($"The {s.Name} bot {bot} failed: {await errors}");
        }

        public static async Task<BotResult> PlayOneAsync(Strategy s, int bot, int seed, string? tables, double days, Action<double>? progress = null)
        {
            await using var b = await Bot.StartAsync(s, bot, seed, tables);
            return b.Play(days, progress);
        }

        private static Dictionary<int, string> FlowerNames(string? tables)
        {
            // A table in the given folder wins over the one beside the program. With neither, the
            // names stay empty and the flower plot gets no bars.
            var path = tables != null && File.Exists(Path.Combine(tables, "KFF_Table_Flower.csv"))
                ? Path.Combine(tables, "KFF_Table_Flower.csv")
                : Path.Combine(AppContext.BaseDirectory, "KFF_Table_Flower.csv");
            var names = new Dictionary<int, string>();
            if (!File.Exists(path)) return names;
            foreach (var line in File.ReadLines(path).Skip(1))
            {
                var cells = line.Split(',');
                if (cells.Length > 1 && int.TryParse(cells[0], CultureInfo.InvariantCulture, out var no)) names[no] = cells[1];
            }
            return names;
        }
    }

    /// <summary>A bot's result as a worker process hands it back.</summary>
    internal sealed record Dto(string Strategy, int Bot, List<Sample> Samples, Dictionary<int, int> Sold, Dictionary<int, int> Sown, List<int> FirstSown, DeadEnd? DeadEnd, List<string> Errors)
    {
        public static Dto From(BotResult r) => new(r.Strategy, r.Bot, r.Samples, r.SoldByFlower, r.SownByFlower, r.FirstSown, r.DeadEnd, r.Errors);

        /// <summary>
        /// Only what From copies crosses between the processes, so a new piece of a bot's result
        /// needs a place in the record, in From and here.
        /// </summary>
        public BotResult To()
        {
            var r = new BotResult { Strategy = Strategy, Bot = Bot };
            r.Samples.AddRange(Samples);
            foreach (var (k, v) in Sold) r.SoldByFlower[k] = v;
            foreach (var (k, v) in Sown) r.SownByFlower[k] = v;
            r.FirstSown.AddRange(FirstSown);
            r.DeadEnd = DeadEnd;
            r.Errors.AddRange(Errors);
            return r;
        }
    }

    /// <summary>One terminal line redrawn in place.</summary>
    internal sealed class ProgressBar
    {
        private int _last = -1;

        public void Show(double share, string label)
        {
            var pct = (int)(share * 100);
            if (pct == _last) return;
            _last = pct;
            // Whole numbers round down: 55% draws 22 marks and 18 dots. The share must stay within
            // 0 to 1, since a negative count of dots would throw.
            var filled = pct * 40 / 100;
            Console.Error.Write($"\r[{new string('#', filled)}{new string('.', 40 - filled)}] {pct,3}% {label}");
        }
    }
}
