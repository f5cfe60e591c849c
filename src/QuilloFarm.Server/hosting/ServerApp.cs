using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Site;
using QuilloFarm.Server.Storage;
using QuilloFarm.Server.WebConsole;
using StackExchange.Redis;
using IServer = Microsoft.AspNetCore.Hosting.Server.IServer;

namespace QuilloFarm.Server.Hosting;

/// <summary>Builds the web application around one <see cref="ServerCore"/>; used by the standalone and embedded hosts.</summary>
public static class ServerApp
{
    internal const string CoreKey = "QuilloFarm.ServerCore";

    /// <param name="beforeStore">Runs while the host is set up, just before the database is opened (a check of the
    /// file may run meanwhile); what it throws ends the build.</param>
    /// <exception cref="StoreOpenException">the settings or the database cannot be used</exception>
    public static WebApplication Build(ServerSettings settings, string[] args, string urls, Action? beforeStore = null) =>
        Build(settings, args, urls, beforeStore, inProcess: false);

    /// <param name="inProcess">The game's own server: no configuration files or variables (the game's settings are all it
    /// takes), and no hold on the process's signals, which the game answers by closing in order and stopping it last.</param>
    internal static WebApplication Build(ServerSettings settings, string[] args, string urls, Action? beforeStore, bool inProcess)
    {
        // The database opens on a worker while the host is set up (each takes about as long as the other); what the
        // store logs meanwhile reaches the host's log once it is there.
        var logger = new LaterLogger();
        var opening = Task.Run(() =>
        {
            beforeStore?.Invoke();
            var opened = new ServerCore(settings, logger);
            try
            {
                opened.Start();
            }
            catch
            {
                opened.Dispose();
                throw;
            }
            return opened;
        });
        WebApplication app;
        try
        {
            var options = new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory };
            var builder = inProcess ? InProcessBuilder(options, settings) : WebApplication.CreateSlimBuilder(options);
            builder.WebHost.UseUrls(urls);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
                k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            });
            // Request lines carry no secrets, but bodies of the auth calls do: nothing logs bodies or headers.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            settings.ConfigureLogging?.Invoke(builder.Logging);
            builder.Services.Configure<Microsoft.AspNetCore.Http.Json.JsonOptions>(o =>
                o.SerializerOptions.Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
            app = builder.Build();
        }
        catch
        {
            logger.Become(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            // The store is not left open behind a host that never came up.
            try { opening.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            throw;
        }
        logger.Become(app.Logger);
        ServerCore core;
        try
        {
            core = opening.GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        ((IApplicationBuilder)app).Properties[CoreKey] = core;
        app.Lifetime.ApplicationStopped.Register(core.Dispose);

        app.Use((ctx, next) => Guard(ctx, next, core, app.Logger));
        app.MapGet("/health", (HttpContext ctx) =>
        {
            var health = core.Store.CheckHealth();
            ctx.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { status = health.Ok ? "ok" : "failing", store = health.Detail }, statusCode: health.Ok ? 200 : 503);
        });
        var player = Sessions.MapGroup(app, core);
        AppEndpoints.Map(app, player, core);
        AuthEndpoints.Map(app, core);
        TableEndpoints.Map(player, core);
        RankingEndpoints.Map(player, core);
        ChartEndpoints.Map(player, core);
        AdminEndpoints.Map(app, core);
        SiteEndpoints.Map(app, core);
        ConsoleEndpoints.Map(app, core);
        Push.TopicEndpoints.Map(app, player, core);
        return app;
    }

    // Only what the endpoints use: the standalone host's configuration sources (with their file watching) and its
    // console lifetime are start-up time the game's first calls would wait for.
    static WebApplicationBuilder InProcessBuilder(WebApplicationOptions options, ServerSettings settings)
    {
        var builder = WebApplication.CreateEmptyBuilder(options);
        builder.WebHost.UseKestrelCore();
        // The game's first calls run in memory while the port is bound (see WarmingServer).
        var kestrel = builder.Services.Last(d => d.ServiceType == typeof(IServer));
        builder.Services.Remove(kestrel);
        builder.Services.AddSingleton<IServer>(sp => new WarmingServer(
            (IServer)(kestrel.ImplementationInstance ?? kestrel.ImplementationFactory?.Invoke(sp) ?? ActivatorUtilities.CreateInstance(sp, kestrel.ImplementationType!)),
            settings));
        builder.Services.AddRoutingCore();
        builder.Logging.AddConsole();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, GameOwnedLifetime>();
        return builder;
    }

    sealed class GameOwnedLifetime : Microsoft.Extensions.Hosting.IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    static readonly TimeSpan SharedStateRetryAfter = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Turns what escapes a handler into an answer: a full store or hash queue, or Redis not answering, is 503 with
    /// "Retry-After", a request the framework could not read is 400, anything else 500 with a body, logged without the
    /// request and at most a few times a minute.
    /// </summary>
    static async Task Guard(HttpContext ctx, RequestDelegate next, ServerCore core, ILogger logger)
    {
        try
        {
            await next(ctx);
        }
        catch (StoreBusyException e) when (!ctx.Response.HasStarted)
        {
            await ApiError.Unavailable("Busy", "the server is busy, try again shortly", e.RetryAfter).ExecuteAsync(ctx);
        }
        catch (RedisException e) when (!ctx.Response.HasStarted)
        {
            // The nodes' shared state (limits, rankings, revocations) did not answer: nothing was judged on a guess.
            if (core.ErrorLog.Allow(out var held))
                logger.LogError("{Method} {Path}: Redis did not answer: {Kind}: {Reason}{Held}", ctx.Request.Method, ctx.Request.Path.Value,
                    e.GetType().Name, e.Message.Split('\n')[0], held > 0 ? $" ({held} more failures not logged)" : "");
            await ApiError.Unavailable("Unavailable", "the server cannot reach its shared state, try again shortly", SharedStateRetryAfter).ExecuteAsync(ctx);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            var status = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? 413 : 400;
            await ApiError.Of(status, status == 413 ? "TooLarge" : "Malformed", status == 413 ? "the body is too large" : "the request cannot be read")
                .ExecuteAsync(ctx);
        }
        catch (Exception e) when (!ctx.Response.HasStarted && e is not OperationCanceledException)
        {
            if (core.ErrorLog.Allow(out var held))
                logger.LogError("{Method} {Path} failed: {Kind}: {Reason}{Held}", ctx.Request.Method, ctx.Request.Path.Value,
                    e.GetType().Name, e.Message, held > 0 ? $" ({held} more failures not logged)" : "");
            await ApiError.Of(500, "ServerError", "the server could not answer this request").ExecuteAsync(ctx);
        }
    }
}
