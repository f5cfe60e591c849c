/*
 * Manages the console's operator accounts from command-line arguments and returns a process exit
 * code: 0 for success, 1 for a refused request, 2 for wrong usage. Run opens the console store for
 * the length of one command and takes its password reader and writers as parameters, so it does
 * not touch the terminal itself. FromTerminal builds such a reader for real use.
 */
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.WebConsole;

/// <summary>"admin operator add NAME | remove NAME | list": the console's operator accounts, from the command line only.</summary>
public static class OperatorCommand
{
    public const string Usage = "  operator add NAME | remove NAME | list   console operators (add asks for the password twice)";
    const int MinPassword = 12;

    /// <param name="readSecret">asks with the prompt and reads one line without echo; null at the end of input</param>
    public static int Run(IReadOnlyList<string> args, ServerCore core, Func<string, string?> readSecret, TextWriter output, TextWriter errors)
    {
        using var store = ConsoleServices.Open(core.Settings);
        // The argument count is matched along with the verb, so "add" without a name, or with an
        // extra word, falls through to the usage text.
        switch (args.Count > 0 ? args[0] : "", args.Count)
        {
            case ("add", 2):
                var name = args[1];
                if (name.Length is 0 or > 64 || name.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
                {
                    errors.WriteLine("an operator name is 1 to 64 characters without spaces");
                    return 1;
                }
                // Checked before the prompts so that a taken name fails without asking for a
                // password.
                if (store.FindOperator(name) is not null)
                {
                    errors.WriteLine($"operator {name} exists");
                    return 1;
                }
                var first = readSecret("Password: ");
                var second = readSecret("Password again: ");
                // A null means the input ended early, and it is refused even when both reads give
                // null.
                if (first is null || second is null || first != second)
                {
                    errors.WriteLine("the passwords differ; no operator added");
                    return 1;
                }
                if (first.Length < MinPassword)
                {
                    errors.WriteLine($"a password is at least {MinPassword} characters; no operator added");
                    return 1;
                }
                // The earlier check does not reserve the name, so a false result here covers one
                // taken while the password was being typed. Run is synchronous and therefore
                // blocks on the hash.
                if (!store.AddOperator(name, core.Hasher.HashAsync(first).GetAwaiter().GetResult(), core.Time.GetUtcNow()))
                {
                    errors.WriteLine($"operator {name} exists");
                    return 1;
                }
                output.WriteLine($"operator {name} added");
                return 0;
            case ("remove", 2):
                if (!store.RemoveOperator(args[1]))
                {
                    errors.WriteLine($"no operator {args[1]}");
                    return 1;
                }
                output.WriteLine($"operator {args[1]} removed; its sessions have ended");
                return 0;
            case ("list", 1):
                foreach (var o in store.ListOperators()) output.WriteLine($"{o.Name}\tadded {o.CreatedAt:yyyy-MM-dd}");
                return 0;
            default:
                errors.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>Reads a password from the terminal without echo, or a plain line when input is redirected.</summary>
    public static Func<string, string?> FromTerminal(TextReader input, TextWriter prompt) => text =>
    {
        prompt.Write(text);
        // Console.ReadKey throws when input is redirected, so a pipe or another reader is read as
        // a whole line.
        if (!ReferenceEquals(input, System.Console.In) || System.Console.IsInputRedirected) return input.ReadLine();
        var line = new System.Text.StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            // Backspace drops the last character, if there is one; other keys that yield a control
            // character, such as the arrows, are ignored.
            if (key.Key == ConsoleKey.Backspace) { if (line.Length > 0) line.Length--; }
            else if (!char.IsControl(key.KeyChar)) line.Append(key.KeyChar);
        }
        // The intercepted Enter was not echoed, so the line break is written here.
        prompt.WriteLine();
        return line.ToString();
    };
}
