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
    /// <summary>Done once every warm-up call has run; a failing call ends it quietly (the real call will say).</summary>
    public Task Warmed { get; private set; } = Task.CompletedTask;

    public IFeatureCollection Features => kestrel.Features;

    public Task StartAsync<TContext>(IHttpApplication<TContext> application, CancellationToken cancellationToken) where TContext : notnull
    {
        Warmed = Task.Run(() => WarmAsync(application), CancellationToken.None);
        return kestrel.StartAsync(application, cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => kestrel.StopAsync(cancellationToken);

    public void Dispose() => kestrel.Dispose();

    async Task WarmAsync<TContext>(IHttpApplication<TContext> application) where TContext : notnull
    {
        // The calls the game starts with, in its order.
        var init = Encoding.UTF8.GetBytes($$"""{"appId":{{System.Text.Json.JsonSerializer.Serialize(settings.AppId)}}}""");
        await RunAsync(application, HttpMethods.Post, "/v1/client/init", init);
        await RunAsync(application, HttpMethods.Get, "/v1/app/version", null);
        await RunAsync(application, HttpMethods.Get, "/v1/app/status", null);
        await RunAsync(application, HttpMethods.Get, "/v1/time", null);
    }

    static async Task RunAsync<TContext>(IHttpApplication<TContext> application, string method, string path, byte[]? body) where TContext : notnull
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
        features.Set<IHttpResponseFeature>(new HttpResponseFeature());
        features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(Stream.Null));
        TContext context;
        try
        {
            context = application.CreateContext(features);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return;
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
    }
}
