using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Secrets in the desktop keyring through libsecret's secret-tool. The secret travels on the tool's standard input,
/// never on its command line (which other users can read). Each secret is found by the attributes
/// application = QuilloFarm and name = the secret's name.
/// </summary>
public sealed class SecretToolStore : ISecureStore
{
    private const string Application = "QuilloFarm";
    private readonly string _tool;

    public SecretToolStore(string toolPath)
    {
        _tool = toolPath;
    }

    /// <summary>
    /// A store on the keyring when secret-tool is installed and a keyring answers (a lookup of a missing secret
    /// ends with status 1 and says nothing; no keyring gives an error text); else null.
    /// </summary>
    public static SecretToolStore? TryOpen(string program = "secret-tool")
    {
        if (ProcessLauncher.Find(program) is not { } tool) return null;
        try
        {
            var (code, _, error) = ProcessLauncher.Run(tool, ["lookup", "application", Application, "name", "probe"], timeout: TimeSpan.FromSeconds(5));
            return code == 0 || (code == 1 && error.Trim().Length == 0) ? new SecretToolStore(tool) : null;
        }
        catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (code, output, error) = ProcessLauncher.Run(_tool, ["lookup", "application", Application, "name", name]);
        if (code == 0) return output;
        if (code == 1 && error.Trim().Length == 0) return null;
        throw Failure("read", name, error);
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(secret);
        var (code, _, error) = ProcessLauncher.Run(_tool, ["store", $"--label=Quillo's Flower Farm: {name}", "application", Application, "name", name], input: secret);
        if (code != 0) throw Failure("store", name, error);
    }

    public void Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (code, _, error) = ProcessLauncher.Run(_tool, ["clear", "application", Application, "name", name]);
        // clear ends with 1 when nothing matched.
        if (code != 0 && !(code == 1 && error.Trim().Length == 0)) throw Failure("remove", name, error);
    }

    private static IOException Failure(string what, string name, string error) =>
        new($"The keyring could not {what} the secret '{name}': {error.Trim()}");
}
