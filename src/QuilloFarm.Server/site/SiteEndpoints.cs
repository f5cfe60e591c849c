using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Site;

/// <summary>
/// A small stand-in for the brand web site: member sign-up and login that return to the game through
/// "reruvizezora://", the IP-echo and geolocation look-ups, and the terms, privacy and game pages.
/// </summary>
public static partial class SiteEndpoints
{
    public const string LoginPath = "/bbs/ver1_login_test.php";
    public const string ReturnScheme = "reruvizezora://";
    const string LoginType = "email";

    // Conservative on purpose: none of the returned pieces may hold "?", "#" or "%".
    [GeneratedRegex(@"^[A-Za-z0-9._+-]{1,64}@[A-Za-z0-9.-]{1,190}$")]
    private static partial Regex EmailPattern();

    public static void Map(WebApplication app, ServerCore core)
    {
        app.MapGet(LoginPath, () => Page(LoginForm("")));

        app.MapPost(LoginPath, async (HttpContext ctx) =>
        {
            if (!ctx.Request.HasFormContentType) return Page(LoginForm("Please use the form."), 400);
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var email = form["email"].ToString().Trim().ToLowerInvariant();
            var password = form["password"].ToString();
            var signUp = form["mode"] == "signup";
            if (!EmailPattern().IsMatch(email) || password.Length is < 8 or > 128)
                return Page(LoginForm("Enter an e-mail address and a password of 8 to 128 characters."), 400);
            var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
            if (!core.LoginsPerAddress.TryAcquire(address) || !core.LoginsPerName.TryAcquire("site:" + email))
                return Page(LoginForm("Too many attempts. Please wait a minute."), 429);

            MemberRecord? member;
            if (signUp)
            {
                member = new MemberRecord(MemberSecrets.NewMemberKey(), email, core.Hasher.Hash(password), LoginType);
                try
                {
                    core.Store.CreateMember(member, core.Time.GetUtcNow());
                }
                catch (StoreConflictException)
                {
                    return Page(LoginForm("This e-mail address already has an account. Please log in."), 409);
                }
            }
            else
            {
                member = core.Store.FindMember(email);
                if (member is null || !PasswordHasher.Verify(password, member.PasswordHash))
                    return Page(LoginForm("Wrong e-mail address or password."), 400);
            }
            var target = $"{ReturnScheme}?{member.UserKey}#{core.Members.SecretOf(member.UserKey)}#{member.Email}#{member.LoginType}";
            ctx.Response.Headers.CacheControl = "no-store";
            // Set by hand: the framework's redirect result logs its target, and this one carries a password.
            ctx.Response.Headers.Location = target;
            return Results.StatusCode(StatusCodes.Status302Found);
        });

        app.MapGet("/ip", (HttpContext ctx) => Results.Text(ctx.Connection.RemoteIpAddress?.ToString() ?? "", "text/plain"));

        app.MapGet("/geo/{ip}/json/", (string ip, string? key) =>
        {
            if (core.Settings.GeoAccessKey.Length > 0 && (key is null || !Tokens.SecretEquals(key, core.Settings.GeoAccessKey)))
                return Results.Json(new { status = "fail", message = "bad key" }, statusCode: 403);
            if (!IPAddress.TryParse(ip, out _)) return Results.Json(new { status = "fail", message = "bad address" }, statusCode: 400);
            return Results.Json(new { status = "success", country = core.Settings.GeoCountry, query = ip });
        });

        app.MapGet("/terms", () => Page("<h1>Terms of use</h1><p>Quillo's Flower Farm is a free game. Play fair: one account per person, no cheating, and be kind in your nickname.</p>"));
        app.MapGet("/privacy", () => Page("<h1>Privacy</h1><p>We keep your game progress, your e-mail address for your nickname, and your country for the shop notices. We never sell them.</p>"));
        app.MapGet("/game", () => Page("<h1>Quillo's Flower Farm</h1><p>Grow flowers, run the shop, and climb the weekly rankings.</p>"));
    }

    static string LoginForm(string message) => $"""
        <h1>Log in</h1>
        {(message.Length > 0 ? $"<p class=\"msg\">{WebUtility.HtmlEncode(message)}</p>" : "")}
        <form method="post">
          <input type="hidden" name="mode" value="login">
          <label>E-mail <input name="email" type="email" required></label>
          <label>Password <input name="password" type="password" required minlength="8"></label>
          <button type="submit">Log in</button>
        </form>
        <h2>New here?</h2>
        <form method="post">
          <input type="hidden" name="mode" value="signup">
          <label>E-mail <input name="email" type="email" required></label>
          <label>Password <input name="password" type="password" required minlength="8"></label>
          <button type="submit">Create account</button>
        </form>
        """;

    static IResult Page(string body, int status = 200) => Results.Content(
        $"<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>Quillo's Flower Farm</title></head><body>{body}</body></html>",
        "text/html; charset=utf-8", null, status);
}
