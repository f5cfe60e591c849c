using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>Custom login, sign-up and logout. A wrong password answers 400: 401 would send the game to sign-up.</summary>
public static class AuthEndpoints
{
    public static void Map(WebApplication app, ServerCore core)
    {
        app.MapPost("/v1/auth/login", async (HttpContext ctx) =>
        {
            var (id, pw, error) = await ReadCredentialsAsync(ctx, core);
            if (error is not null) return error;
            var account = core.Store.FindAccount(id!);
            if (account is null) return ApiError.Of(401, "NoSuchAccount", "no such account");
            if (!PasswordHasher.Verify(pw!, account.PasswordHash)) return ApiError.Of(400, "BadPassword", "wrong password");
            if (account.Suspended) return Suspended();
            return Results.Json(NewSession(core, account));
        });

        app.MapPost("/v1/auth/signup", async (HttpContext ctx) =>
        {
            var (id, pw, error) = await ReadCredentialsAsync(ctx, core);
            if (error is not null) return error;
            var existing = core.Store.FindAccount(id!);
            if (existing is not null)
                return existing.Suspended ? Suspended() : ApiError.Of(409, "DuplicatedId", "the login name is taken");
            var kind = AccountKind.Guest;
            if (MemberSecrets.IsMemberKey(id!))
            {
                // Member keys belong to the brand site: only the member's own derived secret may claim one.
                if (!Tokens.SecretEquals(pw!, core.Members.SecretOf(id!)))
                    return ApiError.BadInput("this login name belongs to a site member");
                kind = AccountKind.Web;
            }
            try
            {
                var account = core.Store.CreateAccount(id!, core.Hasher.Hash(pw!), kind, core.Time.GetUtcNow());
                return Results.Json(NewSession(core, account), statusCode: 201);
            }
            catch (StoreConflictException)
            {
                return ApiError.Of(409, "DuplicatedId", "the login name is taken");
            }
        });

        app.MapPost("/v1/auth/logout", (HttpContext ctx) =>
        {
            var token = Sessions.Token(ctx);
            if (token is null || !core.Store.RevokeSession(Tokens.HashToken(token), core.Time.GetUtcNow()))
                return ApiError.BadSession();
            return Results.NoContent();
        });
    }

    static IResult Suspended() => ApiError.Of(403, "Suspended", "the account is suspended");

    static object NewSession(ServerCore core, AccountRecord account)
    {
        var token = Tokens.NewToken();
        var now = core.Time.GetUtcNow();
        core.Store.CreateSession(Tokens.HashToken(token), account.GamerInDate, now, now + core.Settings.SessionLifetime);
        return new { token, gamerInDate = account.GamerInDate };
    }

    static async Task<(string? Id, string? Pw, IResult? Error)> ReadCredentialsAsync(HttpContext ctx, ServerCore core)
    {
        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        if (!core.LoginsPerAddress.TryAcquire(address)) return (null, null, ApiError.TooMany());
        var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
        if (error is not null) return (null, null, error);
        using (doc)
        {
            var id = JsonBody.String(doc!.RootElement, "id");
            var pw = JsonBody.String(doc.RootElement, "pw");
            if (id is null || pw is null) return (null, null, ApiError.BadInput("\"id\" and \"pw\" are texts of 1 to 256 characters"));
            if (!core.LoginsPerName.TryAcquire(id)) return (null, null, ApiError.TooMany());
            return (id, pw, null);
        }
    }
}
