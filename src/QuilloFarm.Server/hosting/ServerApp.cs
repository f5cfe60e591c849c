using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Site;
using QuilloFarm.Server.WebConsole;

namespace QuilloFarm.Server.Hosting;

/// <summary>Builds the web application around one <see cref="ServerCore"/>; used by the standalone and embedded hosts.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerSettings settings, string[] args, string urls)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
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

        var app = builder.Build();
        var core = new ServerCore(settings, app.Logger);
        core.Start();
        app.Lifetime.ApplicationStopped.Register(core.Dispose);

        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        var player = Sessions.MapGroup(app, core);
        AppEndpoints.Map(app, player, core);
        AuthEndpoints.Map(app, core);
        TableEndpoints.Map(player, core);
        RankingEndpoints.Map(player, core);
        ChartEndpoints.Map(player, core);
        AdminEndpoints.Map(app, core);
        SiteEndpoints.Map(app, core);
        ConsoleEndpoints.Map(app, core);
        return app;
    }
}
