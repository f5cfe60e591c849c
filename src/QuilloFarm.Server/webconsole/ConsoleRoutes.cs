using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// The console's routes under "/console": open ones (style sheet, sign-in) and those of a signed-in operator. They sit
/// behind one endpoint of the server's router and are matched here, so the console adds next to nothing to the time
/// the server's first request takes to build its route table, which the game waits for at start-up.
/// </summary>
public sealed class ConsoleRoutes
{
    readonly List<(string Method, string[] Segments, Func<HttpContext, IReadOnlyDictionary<string, string>, Task<IResult>> Handle)> _routes = [];
    readonly ConsoleServices _services;

    public ConsoleRoutes(IEndpointRouteBuilder app, ConsoleServices services)
    {
        _services = services;
        app.MapMethods("/console/{**path}", ["GET", "POST"], DispatchAsync);
    }

    async Task DispatchAsync(HttpContext ctx)
    {
        var path = (ctx.Request.RouteValues["path"] as string ?? "").Trim('/');
        var segments = path.Length == 0 ? [] : path.Split('/');
        IResult result;
        if (!ConsoleEndpoints.Guard(ctx, _services.Core)) result = ConsoleEndpoints.NotOnLoopback();
        else if (Match(ctx.Request.Method, segments) is var (handle, values)) result = await handle(ctx, values);
        else result = ConsoleEndpoints.Refused("There is no such console page.", 404);
        await result.ExecuteAsync(ctx);
    }

    (Func<HttpContext, IReadOnlyDictionary<string, string>, Task<IResult>>, IReadOnlyDictionary<string, string>)? Match(string method, string[] segments)
    {
        foreach (var route in _routes)
        {
            if (route.Method != method || route.Segments.Length != segments.Length) continue;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var ok = true;
            for (var i = 0; i < segments.Length && ok; i++)
            {
                var part = route.Segments[i];
                if (part.StartsWith('{')) values[part[1..^1]] = segments[i];
                else ok = part == segments[i];
            }
            if (ok) return (route.Handle, values);
        }
        return null;
    }

    static string[] Split(string pattern) => pattern.Trim('/') is { Length: > 0 } p ? p.Split('/') : [];

    /// <summary>A route anyone on loopback may use.</summary>
    public void Open(string method, string pattern, Func<HttpContext, Task<IResult>> handle) =>
        _routes.Add((method, Split(pattern), (ctx, _) => handle(ctx)));

    public void Get(string pattern, Func<ConsoleRequest, IResult> handle) => Signed("GET", pattern, r => Task.FromResult(handle(r)));

    public void GetAsync(string pattern, Func<ConsoleRequest, Task<IResult>> handle) => Signed("GET", pattern, handle);

    public void Post(string pattern, Func<ConsoleRequest, IResult> handle) => Signed("POST", pattern, r => Task.FromResult(handle(r)));

    public void PostAsync(string pattern, Func<ConsoleRequest, Task<IResult>> handle) => Signed("POST", pattern, handle);

    /// <summary>A route for a signed-in operator; a post must carry the session's form token.</summary>
    void Signed(string method, string pattern, Func<ConsoleRequest, Task<IResult>> handle)
    {
        async Task<IResult> Authorized(HttpContext ctx, IReadOnlyDictionary<string, string> values)
        {
            var (request, refusal) = await ConsoleEndpoints.AuthorizeAsync(ctx, _services);
            if (refusal is not null) return refusal;
            request!.RouteValues = values;
            return await handle(request);
        }
        _routes.Add((method, Split(pattern), Authorized));
    }
}
