using System.Net;
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Security;

/// <summary>
/// Who may make an operator call: a configured admin key in "X-Admin-Key", from a loopback address unless remote
/// administration is allowed. A caller without an address (a Unix socket, behind which a proxy may forward anyone)
/// counts as remote. Wrong keys are limited per address, and every refusal past the limit carries "Retry-After".
/// </summary>
public static class AdminGate
{
    public const string KeyHeader = "X-Admin-Key";

    /// <summary>Null when the call may go on, else the refusal to answer.</summary>
    public static IResult? Check(HttpContext ctx, ServerCore core)
    {
        if (core.Settings.AdminKey.Length == 0) return ApiError.Of(404, "NotFound", "not found");
        var ip = ctx.Connection.RemoteIpAddress;
        if (!core.Settings.AllowRemoteAdmin && (ip is null || !IPAddress.IsLoopback(ip)))
            return ApiError.Of(403, "Forbidden", "operator calls are taken on loopback only");
        var address = ip?.ToString() ?? "";
        var key = ctx.Request.Headers[KeyHeader].ToString();
        if (key.Length > 0 && Tokens.SecretEquals(key, core.Settings.AdminKey)) return null;
        // Only wrong keys count, so the operator is never held back by their own calls.
        return Guards.Limit(core.AdminGuesses, address) ?? ApiError.Of(401, "BadAdminKey", "wrong admin key");
    }
}
