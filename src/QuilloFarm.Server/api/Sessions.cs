using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Resolves the bearer token of a player call to its account.</summary>
public static class Sessions
{
    static readonly object AccountKey = new();

    /// <summary>The "/v1" calls that need a live session: a call without one is answered "BadSession" before its handler runs.</summary>
    public static RouteGroupBuilder MapGroup(WebApplication app, ServerCore core)
    {
        var group = app.MapGroup("/v1");
        group.AddEndpointFilter(async (context, next) =>
        {
            var account = await AccountAsync(context.HttpContext, core);
            if (account is null) return ApiError.BadSession();
            context.HttpContext.Items[AccountKey] = account;
            return await next(context);
        });
        return group;
    }

    /// <summary>The account the session group's filter found for this call.</summary>
    public static AccountRecord Caller(HttpContext ctx) =>
        ctx.Items[AccountKey] as AccountRecord ?? throw new InvalidOperationException("not a call of the session group");

    public static string? Token(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization.ToString();
        return h.StartsWith("Bearer ", StringComparison.Ordinal) && h.Length > 7 && h.Length < 200 ? h[7..] : null;
    }

    public static async ValueTask<AccountRecord?> AccountAsync(HttpContext ctx, ServerCore core)
    {
        var token = Token(ctx);
        if (token is null) return null;
        var now = core.Time.GetUtcNow();
        var account = await core.Store.TouchSessionAsync(Tokens.HashToken(token), now, now + core.Settings.SessionLifetime);
        return account is { Suspended: false } ? account : null;
    }
}
