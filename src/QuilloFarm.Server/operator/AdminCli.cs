/*
 * Turns an argument list into one operator action and returns 0 when it is done, 1 when it was
 * refused or failed and 2, with the usage text, when the arguments fit no command. Run first
 * separates the options from the command words, then builds the settings and a ServerCore from
 * them, and finally picks the action by the first word and the number of words. Most actions go
 * through the core's Operations, so they pass the same checks as the admin endpoints. Migrate
 * branches off before that, parses its own options and opens no ServerCore. Results go to output
 * and complaints to errors.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using QuilloFarm.Server.Charts;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Operator;

/// <summary>
/// "QuilloFarm.Server admin [--data FOLDER] COMMAND ...": the operator's actions straight on the data folder.
/// </summary>
public static class AdminCli
{
    /// <summary>
    /// The text must stay a compile-time constant, so the joined OperatorCommand.Usage has to be
    /// one too. The closing quotes set how much indentation is stripped, so no line may start to
    /// the left of them.
    /// </summary>
    public const string Usage = """
        usage: QuilloFarm.Server admin [--data FOLDER] [--store postgres --postgres … --redis … [--redisPrefix P]] COMMAND
          status N                    set the server status (2 = maintenance, 0 = open)
          notice TEXT [--off]         set the temporary notice ("kr|\n…;en|\n…;cn|\n…")
          notice-file FILE [--off]    the same, read from a UTF-8 file
          version VERSION TYPE        latest app version; TYPE 1 = optional, 2 = required update
          publish NAME FILE           publish a table (CSV) as chart NAME
          notice-window KEY START END [TEXTKEY]
                                      open notice KEY (e.g. Event_Start_2, Prize_Private_1, StorePopup_KR) from START
                                      to END, KST, as YYYY.MM.DD/HH:MM:SS; a new KEY needs its TEXTKEY
          suspend LOGIN | unsuspend LOGIN
          season start YYYY-MM-DD     re-date the ranking weeks and notices and open five new rankings
          top N [COUNT]               leaders of ranking N (1-5), with their user keys for the prize links
          migrate --from DATA_FOLDER --to postgres://… [--redis HOST:PORT] [--redisPrefix P]
                                      copy the SQLite database into PostgreSQL (resumable), verified per table
          push TOPIC TEXT             post a message to the push topic kr, en or cn; running games show it
        """ + "\n" + QuilloFarm.Server.WebConsole.OperatorCommand.Usage;

    public static int Run(string[] args, TextWriter output, TextWriter errors) => Run(args, Console.In, output, errors);

    /// <param name="input">where "operator add" reads the password from</param>
    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter errors)
    {
        // Recognised only as the first argument, and before the loop below, which would otherwise
        // take --redis and --redisPrefix for itself.
        if (args.Length > 0 && args[0] == "migrate") return Migrate(args[1..], output, errors);
        var rest = new List<string>();
        // The folder comes from --data, else from the environment variable, else it is "data"
        // under the current directory.
        var data = Environment.GetEnvironmentVariable("QUILLOFARM_DATA") ?? "data";
        var off = false;
        // The store as the nodes are given it: on a cluster the commands must reach its database, not a local file.
        var store = new Dictionary<string, string?>();
        // Options may stand before, between or after the command words. For example "notice --off
        // TEXT" leaves rest as notice, TEXT and sets off. A --data without a value after it stays
        // in rest and so counts as a command word.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data" && i + 1 < args.Length) data = args[++i];
            else if (args[i] is "--store" or "--postgres" or "--redis" or "--redisPrefix" or "--SiteKey" && i + 1 < args.Length) store[args[i][2..]] = args[++i];
            else if (args[i] == "--off") off = true;
            else rest.Add(args[i]);
        }
        if (rest.Count == 0)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        // The later source wins, so an option given on the command line overrides the same setting
        // from a QUILLOFARM_ variable.
        var settings = ServerSettings.FromConfiguration(new ConfigurationBuilder().AddEnvironmentVariables("QUILLOFARM_").AddInMemoryCollection(store).Build());
        settings.DataFolder = Path.GetFullPath(data);
        ServerCore core;
        try
        {
            core = new ServerCore(settings, NullLogger.Instance, serving: false);
        }
        catch (Storage.StoreOpenException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        // Declared outside the try so that the core is disposed on each way out below, early
        // returns and exceptions included.
        using var _ = core;
        var ops = core.Operations;
        try
        {
            // The count includes the command word, so "status 2" matches ("status", 2). A text
            // with spaces must arrive as one quoted argument, or the count is off and the usage is
            // shown.
            switch (rest[0], rest.Count)
            {
                case ("status", 2):
                    // GetResult rethrows the task's own exception, not an AggregateException; the
                    // catch filter below depends on that to recognise refusals.
                    ops.SetServerStatusAsync(int.Parse(rest[1], CultureInfo.InvariantCulture)).GetAwaiter().GetResult();
                    break;
                case ("notice", 2):
                    // A shell passes \n as two characters, which become a real line break here;
                    // notice-file takes its text unchanged. With --off the text is still stored,
                    // only marked as not in use.
                    ops.SetNoticeAsync(!off, rest[1].Replace("\\n", "\n", StringComparison.Ordinal)).GetAwaiter().GetResult();
                    break;
                case ("notice-file", 2):
                    ops.SetNoticeAsync(!off, File.ReadAllText(rest[1])).GetAwaiter().GetResult();
                    break;
                case ("version", 3):
                    ops.SetVersionAsync(rest[1], rest[2]).GetAwaiter().GetResult();
                    break;
                case ("publish", 3):
                    // Publishing also marks the chart as the operator's, so BootstrapAsync no
                    // longer replaces it with an authored table.
                    output.WriteLine($"{rest[1]} published as file {ops.PublishChartAsync(rest[1], File.ReadAllText(rest[2])).GetAwaiter().GetResult()}");
                    break;
                case ("notice-window", 4) or ("notice-window", 5):
                    // Four words pass a null text key, which keeps the one an existing notice has;
                    // a new key is refused without it.
                    var row = ops.PublishNoticeWindowAsync(rest[1], NoticeDate(rest[2]), NoticeDate(rest[3]), rest.Count == 5 ? rest[4] : null).GetAwaiter().GetResult();
                    output.WriteLine($"{row["key"]}\t{row["TextKey"]}\t{row["StartDate"]}\t{row["EndDate"]}");
                    break;
                case ("suspend", 2) or ("unsuspend", 2):
                    if (!ops.SetSuspendedAsync(rest[1], rest[0] == "suspend").GetAwaiter().GetResult())
                    {
                        errors.WriteLine($"no account {rest[1]}");
                        return 1;
                    }
                    break;
                case ("season", 3) when rest[1] == "start":
                    var day = DateOnly.ParseExact(rest[2], "yyyy-MM-dd", CultureInfo.InvariantCulture);
                    foreach (var d in ops.StartSeasonAsync(day).GetAwaiter().GetResult()) output.WriteLine($"{d.Title}\t{d.Uuid}");
                    break;
                // Any number of words is accepted here, since OperatorCommand gets the remaining
                // ones and its result is returned as it is.
                case ("operator", _):
                    return QuilloFarm.Server.WebConsole.OperatorCommand.Run(rest[1..], core,
                        QuilloFarm.Server.WebConsole.OperatorCommand.FromTerminal(input, errors), output, errors);
                case ("top", 2) or ("top", 3):
                    var count = rest.Count == 3 ? int.Parse(rest[2], CultureInfo.InvariantCulture) : 10;
                    foreach (var e in ops.TopAsync(int.Parse(rest[1], CultureInfo.InvariantCulture), count).GetAwaiter().GetResult())
                        output.WriteLine(JsonSerializer.Serialize(e));
                    break;
                case ("push", 3):
                    var board = new Push.TopicBoard(core.Store);
                    var text = rest[2].Replace("\\n", "\n", StringComparison.Ordinal);
                    // A null id means the post was refused, for its topic or its length.
                    if (board.PostAsync(rest[1], text, "admin", core.Settings.Time.GetUtcNow()).GetAwaiter().GetResult() is not { } id)
                    {
                        errors.WriteLine($"the topics are kr, en and cn; a message is 1 to {Push.TopicBoard.MaxLength} characters");
                        return 1;
                    }
                    output.WriteLine($"message {id} posted to topic {rest[1]}");
                    break;
                default:
                    errors.WriteLine(Usage);
                    return 2;
            }
            return 0;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or ChartException or IOException)
        {
            // Bad numbers and dates, refused values or tables and unreadable files end here as one
            // message; other exceptions pass through to the caller.
            errors.WriteLine(e.Message);
            return 1;
        }
    }

    static int Migrate(string[] args, TextWriter output, TextWriter errors)
    {
        string? from = null, to = null, redis = null;
        var prefix = "quillofarm:";
        // Reads name and value pairs and stops before a lone last argument. With "--from A --to B
        // --redis" both required values are set, and only the odd count of 5 checked below rejects
        // it.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--from": from = args[i + 1]; break;
                case "--to": to = args[i + 1]; break;
                case "--redis": redis = args[i + 1]; break;
                case "--redisPrefix": prefix = args[i + 1]; break;
                default:
                    errors.WriteLine(Usage);
                    return 2;
            }
        }
        if (from is null || to is null || args.Length % 2 != 0)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        try
        {
            return StoreMigration.Run(Path.Combine(Path.GetFullPath(from), ServerCore.DatabaseFileName), to, redis, prefix, output) ? 0 : 1;
        }
        catch (Storage.StoreOpenException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is NpgsqlException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Only the first line of the message is shown.
            errors.WriteLine("migration stopped (run it again to continue): " + e.Message.Split('\n')[0]);
            return 1;
        }
    }

    /// <summary>
    /// Throws FormatException so that Run reports a mistyped date as a message and returns 1.
    /// </summary>
    static DateTime NoticeDate(string text) =>
        QuilloFarm.Game.Data.TableDate.TryParse(text, out var date) ? date : throw new FormatException($"\"{text}\" is no date of the form YYYY.MM.DD/HH:MM:SS");
}
