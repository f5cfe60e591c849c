using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace QuilloFarm.Server.Hosting;

/// <summary>
/// Kestrel, with the game's first calls run once through the application in memory while it binds its port: a
/// process's first request pays for building the routes and for loading the code of every layer it passes, and the
/// game's start-up chain would wait for that. The calls only read; what they answer goes nowhere. Requests that come in
/// meanwhile are served as usual (they wait for the routes with the warm-up, not after it).
/// </summary>
sealed class WarmingServer(IServer kestrel, ServerSettings settings) : IServer
{
    /// <summary>Each warm-up call with its status ("GET /v1/time 200"), once all have run; a call that fails is only
    /// listed (0 when it threw): the game's own call will meet the same fault and say so.</summary>
    public Task<IReadOnlyList<string>> Warmed { get; private set; } = Task.FromResult<IReadOnlyList<string>>([]);

    public IFeatureCollection Features => kestrel.Features;

    public Task StartAsync<TContext>(IHttpApplication<TContext> application, CancellationToken cancellationToken) where TContext : notnull
    {
        Warmed = Task.Run(() => WarmAsync(application), CancellationToken.None);
        return kestrel.StartAsync(application, cancellationToken);
    }

    // A server stopped at once must not close its store under a warm-up call still reading it.
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        try { await Warmed.WaitAsync(cancellationToken); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        await kestrel.StopAsync(cancellationToken);
    }

    public void Dispose() => kestrel.Dispose();

    async Task<IReadOnlyList<string>> WarmAsync<TContext>(IHttpApplication<TContext> application) where TContext : notnull
    {
        // The calls the game starts with, in its order.
        var init = Encoding.UTF8.GetBytes($$"""{"appId":{{System.Text.Json.JsonSerializer.Serialize(settings.AppId)}}}""");
        return
        [
            await RunAsync(application, HttpMethods.Post, "/v1/client/init", init),
            await RunAsync(application, HttpMethods.Get, "/v1/app/version", null),
            await RunAsync(application, HttpMethods.Get, "/v1/app/status", null),
            await RunAsync(application, HttpMethods.Get, "/v1/time", null),
        ];
    }

    static async Task<string> RunAsync<TContext>(IHttpApplication<TContext> application, string method, string path, byte[]? body) where TContext : notnull
    {
        var features = new FeatureCollection();
        var request = new HttpRequestFeature
        {
            Method = method,
            Scheme = "http",
            Protocol = "HTTP/1.1",
            Path = path,
            Body = body is null ? Stream.Null : new MemoryStream(body, writable: false),
        };
        request.Headers.Host = "127.0.0.1";
        if (body != null)
        {
            request.Headers.ContentType = "application/json; charset=utf-8";
            request.Headers.ContentLength = body.Length;
        }
        features.Set<IHttpRequestFeature>(request);
        var response = new HttpResponseFeature();
        features.Set<IHttpResponseFeature>(response);
        features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(Stream.Null));
        TContext context;
        try
        {
            context = application.CreateContext(features);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"{method} {path} 0";
        }
        Exception? failure = null;
        try
        {
            await application.ProcessRequestAsync(context);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e;
        }
        application.DisposeContext(context, failure);
        return $"{method} {path} {(failure is null ? response.StatusCode : 0)}";
    }
}
