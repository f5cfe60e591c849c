using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>What the relay does to one request.</summary>
public enum Fault
{
    Pass,

    /// <summary>Answers 502 without asking the server.</summary>
    BadGateway,

    /// <summary>Drops the connection without an answer.</summary>
    Drop,

    /// <summary>Holds the request past the client's timeout, then drops it.</summary>
    Stall,

    /// <summary>Lets the server carry the request out, then drops the connection before the answer.</summary>
    LoseAnswer,

    /// <summary>Passes the request on after <see cref="FaultProxy.SlowFor"/>.</summary>
    Slow,

    /// <summary>Answers 200 with <see cref="FaultProxy.AnswerBody"/> without asking the server.</summary>
    Answer,
}

/// <summary>
/// A loopback relay in front of the backend. Requests that match <see cref="Target"/> take the next planned fault;
/// everything else, and matching requests once the plan is used up, pass through to the server.
/// </summary>
internal sealed class FaultProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _server;
    private readonly ConcurrentQueue<Fault> _plan = new();

    private FaultProxy(WebApplication app, HttpClient server, string url)
    {
        _app = app;
        _server = server;
        Url = url;
    }

    public string Url { get; }

    /// <summary>Which requests the plan applies to ("PUT /v1/tables/KG_Data/rows/…" style: method and path).</summary>
    public Func<string, string, bool> Target { get; set; } = (_, _) => false;

    public TimeSpan StallFor { get; set; } = TimeSpan.FromSeconds(2);

    public TimeSpan SlowFor { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>The JSON body of a <see cref="Fault.Answer"/>.</summary>
    public string AnswerBody { get; set; } = "{}";

    /// <summary>Requests that reached the server, as "METHOD path".</summary>
    public ConcurrentQueue<string> Passed { get; } = new();

    /// <summary>Requests in the order they reached the proxy, as "METHOD path". Answers may come back in another
    /// order, so a test of when the game asks reads this.</summary>
    public ConcurrentQueue<string> Arrived { get; } = new();

    public int FaultsLeft => _plan.Count;

    public void Plan(params Fault[] faults)
    {
        foreach (var f in faults) _plan.Enqueue(f);
    }

    public static async Task<FaultProxy> StartAsync(string serverUrl)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new HttpClient { BaseAddress = new Uri(serverUrl) };
        FaultProxy? proxy = null;
        app.Run(ctx => proxy!.RelayAsync(ctx));
        await app.StartAsync();
        proxy = new FaultProxy(app, server, app.Urls.First().TrimEnd('/'));
        return proxy;
    }

    private async Task RelayAsync(HttpContext ctx)
    {
        var method = ctx.Request.Method;
        var path = ctx.Request.Path.Value ?? "";
        Arrived.Enqueue(method + " " + path);
        var fault = Target(method, path) && _plan.TryDequeue(out var planned) ? planned : Fault.Pass;
        switch (fault)
        {
            case Fault.BadGateway:
                ctx.Response.StatusCode = 502;
                return;
            case Fault.Drop:
                ctx.Abort();
                return;
            case Fault.Stall:
                await Task.Delay(StallFor);
                ctx.Abort();
                return;
            case Fault.Slow:
                await Task.Delay(SlowFor);
                break;
            case Fault.Answer:
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json; charset=utf-8";
                await ctx.Response.WriteAsync(AnswerBody);
                return;
        }
        using var forward = new HttpRequestMessage(new HttpMethod(method), path + ctx.Request.QueryString);
        using var body = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(body);
        if (body.Length > 0 || method is "POST" or "PUT")
        {
            forward.Content = new ByteArrayContent(body.ToArray());
            if (ctx.Request.ContentType is { } type) forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        if (ctx.Request.Headers.Authorization.Count > 0)
            forward.Headers.TryAddWithoutValidation("Authorization", ctx.Request.Headers.Authorization.ToString());
        using var answer = await _server.SendAsync(forward);
        Passed.Enqueue(method + " " + path);
        if (fault == Fault.LoseAnswer)
        {
            ctx.Abort();
            return;
        }
        ctx.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentType is { } contentType) ctx.Response.ContentType = contentType.ToString();
        await answer.Content.CopyToAsync(ctx.Response.Body);
    }

    public async ValueTask DisposeAsync()
    {
        _server.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
