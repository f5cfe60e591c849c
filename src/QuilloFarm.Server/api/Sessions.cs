using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Resolves the bearer token of a player call to its account.</summary>
public static class Sessions
{
    public static string? Token(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization.ToString();
        return h.StartsWith("Bearer ", StringComparison.Ordinal) && h.Length > 7 && h.Length < 200 ? h[7..] : null;
    }

    public static AccountRecord? Account(HttpContext ctx, ServerCore core)
    {
        var token = Token(ctx);
        if (token is null) return null;
        var now = core.Time.GetUtcNow();
        var account = core.Store.TouchSession(Tokens.HashToken(token), now, now + core.Settings.SessionLifetime);
        return account is { Suspended: false } ? account : null;
    }
}
