/*
 * Signs players in by password, by new account or by resume token, and signs them out. Login and
 * sign-up both read credentials through ReadCredentialsAsync and end in NewSessionAsync, which
 * stores a session and a resume token together. Resume instead has the store swap the old resume
 * token for a new one and open the session in one call. The store is handed hashes of the session
 * and resume tokens; the plain values go only into the answer, so they cannot be read back later.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Api;

/// <summary>
/// Custom login, sign-up, resume and logout. A wrong password answers 400: 401 would send the game to sign-up. Login
/// and sign-up also hand out a resume token, with which a returning device signs in again without its password; each
/// use spends it for a new one, so a copy used after the device's own use gives itself away.
/// </summary>
public static class AuthEndpoints
{
    public static void Map(WebApplication app, ServerCore core)
    {
        app.MapPost("/v1/auth/login", async (HttpContext ctx) =>
        {
            if (Guards.Maintenance(core) is { } closed) return closed;
            var (id, pw, error) = await ReadCredentialsAsync(ctx);
            if (error is not null) return error;
            var address = Guards.Address(ctx);
            // The wait is asked for before the account lookup and the password check, so a
            // throttled caller costs no hashing and gets 429 even with the right password.
            var wait = await core.Logins.WaitForAsync(id!, address);
            if (wait > TimeSpan.Zero) return ApiError.TooMany(wait, "too many wrong passwords, wait a little");
            var account = core.Store.FindAccount(id!);
            if (account is null) return ApiError.Of(401, "NoSuchAccount", "no such account");
            if (!await core.Hasher.VerifyAsync(pw!, account.PasswordHash))
            {
                await core.Logins.FailedAsync(id!, address);
                return ApiError.Of(400, "BadPassword", "wrong password");
            }
            // Tested after the password, so a wrong password on a suspended account still answers
            // 400. It also comes before SucceededAsync, so a suspended account's login is not
            // recorded as a success.
            if (account.Suspended) return Suspended();
            await core.Logins.SucceededAsync(id!, address);
            return Results.Json(await NewSessionAsync(core, account));
        });

        app.MapPost("/v1/auth/signup", async (HttpContext ctx) =>
        {
            if (Guards.Maintenance(core) is { } closed) return closed;
            var (id, pw, error) = await ReadCredentialsAsync(ctx);
            if (error is not null) return error;
            // Spares the hashing when the name is already taken. It cannot settle two sign-ups
            // running at once; the StoreConflictException below does that.
            var existing = core.Store.FindAccount(id!);
            if (existing is not null)
                return existing.Suspended ? Suspended() : ApiError.Of(409, "DuplicatedId", "the login name is taken");
            var kind = AccountKind.Guest;
            string hash;
            if (MemberSecrets.IsMemberKey(id!))
            {
                // Member keys belong to the brand site: only the member's own derived secret may claim one.
                if (!Tokens.SecretEquals(pw!, core.Members.SecretOf(id!)))
                    return ApiError.BadInput("this login name belongs to a site member");
                kind = AccountKind.Web;
                hash = PasswordHasher.HashMachineSecret(pw!);
            }
            else
            {
                // Only guest sign-ups count against this limit, by address. Member keys, malformed
                // bodies and names already taken have branched off before it.
                if (await Guards.LimitAsync(core.GuestSignUps, Guards.Address(ctx)) is { } tooMany) return tooMany;
                // A password equal to the login name is hashed as a machine secret, like a
                // member's; any other goes through the password hasher. Login verifies both kinds
                // through the same VerifyAsync call.
                hash = pw == id ? PasswordHasher.HashMachineSecret(pw!) : await core.Hasher.HashAsync(pw!);
            }
            try
            {
                var account = await core.Store.CreateAccountAsync(id!, hash, kind, core.Time.GetUtcNow());
                await core.Logins.SucceededAsync(id!, Guards.Address(ctx));
                return Results.Json(await NewSessionAsync(core, account), statusCode: 201);
            }
            catch (StoreConflictException)
            {
                // Reached when another sign-up took the name after the lookup above, so the loser
                // gets the same 409 as for a name found taken.
                return ApiError.Of(409, "DuplicatedId", "the login name is taken");
            }
        });

        app.MapPost("/v1/auth/resume", async (HttpContext ctx) =>
        {
            if (Guards.Maintenance(core) is { } closed) return closed;
            var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
            if (error is not null) return error;
            string? resume;
            using (doc) resume = JsonBody.String(doc!.RootElement, "resume");
            if (resume is null) return ApiError.BadInput("\"resume\" is a text of 1 to 256 characters");
            // Both new tokens are made before the outcome is known, because the store needs their
            // hashes in the same call that spends the old token. On a refusal they are simply
            // dropped and never sent.
            var token = Tokens.NewToken();
            var next = Tokens.NewToken();
            var now = core.Time.GetUtcNow();
            var result = await core.Store.RotateResumeAsync(Tokens.HashToken(resume), Tokens.HashToken(next), Tokens.HashToken(token), now,
                now + core.Settings.ResumeLifetime, now + core.Settings.SessionLifetime, core.Settings.SessionsPerAccount);
            // Any status without a case here falls through to the success answer, which relies on
            // a non-null Account, so a new failure status needs its own case.
            switch (result.Status)
            {
                case ResumeStatus.Suspended:
                    return Suspended();
                // The client gets the same answer as for a refused token; only the log tells a
                // replay apart.
                case ResumeStatus.Replayed:
                    app.Logger.LogWarning("A spent resume token was used again; its sign-ins are revoked");
                    return BadResume();
                case ResumeStatus.Refused:
                    return BadResume();
            }
            return Results.Json(new { token, gamerInDate = result.Account!.GamerInDate, resume = next });
        });

        app.MapPost("/v1/auth/logout", async (HttpContext ctx) =>
        {
            var token = Sessions.Token(ctx);
            // A missing token and one the store did not revoke get the same 401, so logging out
            // twice with one token may answer 401 the second time.
            if (token is null || !await core.Store.RevokeSessionAsync(Tokens.HashToken(token), core.Time.GetUtcNow()))
                return ApiError.BadSession();
            return Results.NoContent();
        });
    }

    static IResult Suspended() => ApiError.Of(403, "Suspended", "the account is suspended");

    static IResult BadResume() => ApiError.Of(401, "BadResume", "the stored sign-in is no longer valid; sign in again");

    /// <summary>
    /// The session is created first and its token hash is then passed along with the resume token,
    /// which ties the two together. One reading of the clock serves both, so their lifetimes start
    /// at the same instant.
    /// </summary>
    static async Task<object> NewSessionAsync(ServerCore core, AccountRecord account)
    {
        var token = Tokens.NewToken();
        var resume = Tokens.NewToken();
        var now = core.Time.GetUtcNow();
        await core.Store.CreateSessionAsync(Tokens.HashToken(token), account.GamerInDate, now, now + core.Settings.SessionLifetime,
            core.Settings.SessionsPerAccount);
        await core.Store.CreateResumeAsync(Tokens.HashToken(resume), Tokens.NewToken(), account.GamerInDate, Tokens.HashToken(token), now,
            now + core.Settings.ResumeLifetime);
        return new { token, gamerInDate = account.GamerInDate, resume };
    }

    /// <summary>
    /// Either Error is set and both texts are null, or Error is null and both are present; callers
    /// rely on this when they use id! and pw!. The texts are ordinary strings, so they outlive the
    /// disposed document.
    /// </summary>
    static async Task<(string? Id, string? Pw, IResult? Error)> ReadCredentialsAsync(HttpContext ctx)
    {
        var (doc, error) = await JsonBody.ReadObjectAsync(ctx);
        if (error is not null) return (null, null, error);
        using (doc)
        {
            var id = JsonBody.String(doc!.RootElement, "id");
            var pw = JsonBody.String(doc.RootElement, "pw");
            if (id is null || pw is null) return (null, null, ApiError.BadInput("\"id\" and \"pw\" are texts of 1 to 256 characters"));
            return (id, pw, null);
        }
    }
}
