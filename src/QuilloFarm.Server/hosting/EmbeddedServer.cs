using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace QuilloFarm.Server.Hosting;

/// <summary>
/// The server running inside the game's process on 127.0.0.1 with a free port, so the game needs no other set-up.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly WebApplication _app;

    /// <summary>Base address without a trailing slash, e.g. "http://127.0.0.1:40123".</summary>
    public string BaseUrl { get; }

    public ServerSettings Settings { get; }

    /// <summary>The server's services, for tests that drive them beside the HTTP calls.</summary>
    internal ServerCore Core => (ServerCore)((IApplicationBuilder)_app).Properties[ServerApp.CoreKey]!;

    EmbeddedServer(WebApplication app, string baseUrl, ServerSettings settings)
    {
        _app = app;
        BaseUrl = baseUrl;
        Settings = settings;
    }

    public static async Task<EmbeddedServer> StartAsync(string dataFolder, Action<ServerSettings>? configure = null,
        CancellationToken cancellationToken = default)
    {
        var settings = new ServerSettings { DataFolder = dataFolder };
        configure?.Invoke(settings);
        var app = ServerApp.Build(settings, [], "http://127.0.0.1:0");
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/'), settings);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
