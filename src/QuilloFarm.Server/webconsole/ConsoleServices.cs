using System.Collections.Concurrent;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;

namespace QuilloFarm.Server.WebConsole;

/// <summary>What the console keeps beside the server's core: its store, the sign-in limits and the request count.</summary>
public sealed class ConsoleServices : IDisposable
{
    /// <summary>Sign-in attempts per operator name and per client address within a minute.</summary>
    public const int SignInsPerName = 5;
    public const int SignInsPerAddress = 30;
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(12);

    public ServerCore Core { get; }
    public ConsoleStore Store { get; }
    public RequestCounter Requests { get; }
    public AttemptLimiter SignInsByName { get; }
    public AttemptLimiter SignInsByAddress { get; }

    /// <summary>One message per session, shown by the page the browser is sent to after a change.</summary>
    public ConcurrentDictionary<string, string> Flash { get; } = new(StringComparer.Ordinal);

    readonly Lazy<Task<string>> _decoyHash;

    /// <summary>Verified against when the name is unknown, so a wrong name costs as long as a wrong password.</summary>
    /// <remarks>Made at the first need: a hash at the full work factor would slow every server start, the game's too.</remarks>
    public Task<string> DecoyHashAsync() => _decoyHash.Value;

    public ConsoleServices(ServerCore core)
    {
        Core = core;
        Store = Open(core.Settings);
        Requests = new RequestCounter(core.Time);
        SignInsByName = new AttemptLimiter(SignInsPerName, TimeSpan.FromMinutes(1), core.Time, core.SharedLimit("console-names"));
        SignInsByAddress = new AttemptLimiter(SignInsPerAddress, TimeSpan.FromMinutes(1), core.Time, core.SharedLimit("console-addresses"));
        _decoyHash = new Lazy<Task<string>>(() => core.Hasher.HashAsync(Tokens.NewToken()));
    }

    /// <summary>The console's tables on the database the settings' store uses, which a started store has brought up to date.</summary>
    public static ConsoleStore Open(ServerSettings settings) => settings.Shared
        ? ConsoleStore.OnPostgres(settings.Postgres)
        : ConsoleStore.OnSqlite(Path.Combine(settings.DataFolder, ServerCore.DatabaseFileName));

    public void Dispose() => Store.Dispose();
}
