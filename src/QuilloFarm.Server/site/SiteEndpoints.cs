/*
 * Serves the site's pages and look-ups, with member sign-up and login on LoginPath. A GET there
 * shows the forms or, with a ticket, a confirm button; the POST checks the form token first and
 * then branches on "mode". Sign-up stores no member: it seals the address and password hash into a
 * mailed ticket, and ConfirmAsync creates the member once that ticket is posted back. Login and
 * confirmation both end in BackToGame, which redirects into the app. FormToken ties a form to its
 * POST, since cookie and hidden field must carry the same value.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using QuilloFarm.Server.Api;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Server.Site;

/// <summary>
/// A small stand-in for the brand web site: member sign-up (confirmed through a mailed link) and login that return
/// to the game through "reruvizezora://", the IP-echo and geolocation look-ups, and the terms, privacy, game,
/// designer, prize, goods and link-test pages.
/// </summary>
public static partial class SiteEndpoints
{
    /// <summary>
    /// Shared by the GET and POST routes, the mailed link, the confirm form's action and the
    /// cookie's Path. Changing it breaks links already mailed.
    /// </summary>
    public const string LoginPath = "/bbs/ver1_login_test.php";
    /// <summary>
    /// The content security policy in Page spells this scheme out again, so the two must change
    /// together.
    /// </summary>
    public const string ReturnScheme = "reruvizezora://";
    public const string CsrfCookie = "qf_form";
    public const string CsrfField = "form_token";
    const string LoginType = "email";

    // Conservative on purpose: none of the returned pieces may hold "?", "#" or "%".
    [GeneratedRegex(@"^[A-Za-z0-9._+-]{1,64}@[A-Za-z0-9.-]{1,190}$")]
    private static partial Regex EmailPattern();

    public static void Map(WebApplication app, ServerCore core)
    {
        var outbox = new Outbox(core.Settings.DataFolder, core.Time);
        // A ticket opens only under the key that sealed it, so if the key for this label changes,
        // links already mailed stop working.
        var tickets = new SignUpTickets(core.Members.KeyFor("sign-up-ticket"), core.Time);

        app.MapGet(LoginPath, (HttpContext ctx, string? confirm) =>
        {
            // Only a missing parameter gives the plain form; an empty or damaged ticket goes on to
            // Open, which returns null, and is answered with 400.
            if (confirm is null) return Page(ctx, LoginForm(ctx, ""));
            // A page with a button rather than the sign-up itself: mail scanners open links too.
            if (tickets.Open(confirm) is not { } pending) return Page(ctx, LoginForm(ctx, ExpiredLink), 400);
            return Page(ctx, ConfirmForm(ctx, pending.Email, confirm));
        });

        app.MapPost(LoginPath, async (HttpContext ctx) =>
        {
            if (!ctx.Request.HasFormContentType) return Page(ctx, LoginForm(ctx, "Please use the form."), 400);
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // Double-submit token: a page of another site can post this form but cannot read our cookie to copy it.
            var cookie = ctx.Request.Cookies[CsrfCookie] ?? "";
            var sent = form[CsrfField].ToString();
            // A missing cookie and a missing field both read as "" and would compare equal, so the
            // empty cookie is refused before the comparison.
            if (cookie.Length == 0 || !Tokens.SecretEquals(cookie, sent))
                return Page(ctx, LoginForm(ctx, "This form has expired. Please try again."), 400);
            // Must come before the e-mail and password checks, because the confirm form posts only
            // a ticket. It stays behind the token check like the other modes.
            if (form["mode"] == "confirm") return await ConfirmAsync(ctx, core, tickets.Open(form["ticket"].ToString()));
            var email = form["email"].ToString().Trim().ToLowerInvariant();
            var password = form["password"].ToString();
            // A mode other than "confirm" or "signup", or none at all, is handled as a login.
            var signUp = form["mode"] == "signup";
            if (!EmailPattern().IsMatch(email) || password.Length is < PasswordPolicy.MinLength or > PasswordPolicy.MaxLength)
                return Page(ctx, LoginForm(ctx, "Enter an e-mail address and a password of 8 to 128 characters."), 400);
            var address = Guards.Address(ctx);
            // Asked before any password is hashed, so a caller who must wait costs no slow hash.
            // Sign-ups pass this gate too, though only failed logins are counted below.
            var wait = await core.Logins.WaitForAsync("site:" + email, address);
            if (wait > TimeSpan.Zero)
            {
                ctx.Response.Headers.RetryAfter = ApiError.Seconds(wait);
                return Page(ctx, LoginForm(ctx, "Too many attempts. Please wait a minute."), 429);
            }

            if (signUp)
            {
                // Nothing here depends on whether the address has an account: the same checks, one slow hash and one
                // mail either way, and the same page. Only the mailbox's owner learns which mail it was.
                if (PasswordPolicy.Problem(password, email) is { } weak) return Page(ctx, LoginForm(ctx, weak), 400);
                // Taken after the password check, so a password refused as weak does not use up
                // one of the address's sign-ups.
                if (!core.GuestSignUps.TryAcquire("site:" + address, out var later))
                {
                    ctx.Response.Headers.RetryAfter = ApiError.Seconds(later);
                    return Page(ctx, LoginForm(ctx, "Too many new accounts from here. Please try again later."), 429);
                }
                // This only chooses which mail to send and reserves nothing; if the address is
                // taken before the link is used, CreateMemberAsync settles it.
                var existing = core.Store.FindMember(email);
                var ticket = tickets.Seal(email, await core.Hasher.HashAsync(password));
                if (existing is null)
                    await outbox.SendAsync(email, "Finish creating your Quillo's Flower Farm account",
                        $"Open this link to finish creating your account (it works for {SignUpTickets.Lifetime.TotalHours:0} hours):\r\n" +
                        $"{SiteAddress(ctx, core)}{LoginPath}?confirm={ticket}\r\n\r\nIf you did not ask for an account, ignore this mail.");
                else
                    await outbox.SendAsync(email, "You already have a Quillo's Flower Farm account",
                        "Someone, perhaps you, asked to create an account with this address, which already has one.\r\n" +
                        "To play, log in with your password. If it was not you, ignore this mail: nothing has changed.");
                return Page(ctx, $"<h1>Check your mail</h1><p>We sent a message to {WebUtility.HtmlEncode(email)}. Open the link in it to finish.</p>");
            }

            // An unknown address costs the same hash as a known one, so the answer's time tells nothing.
            var member = core.Store.FindMember(email);
            // True only with a member found, which is what lets BackToGame take member! further
            // down.
            var known = member is not null && await core.Hasher.VerifyAsync(password, member.PasswordHash);
            if (member is null) await core.Hasher.VerifyAsync(password, core.Hasher.Decoy);
            if (!known)
            {
                // Failures count for unknown addresses too, under the same "site:" key
                // WaitForAsync reads, so the limit does not show which addresses have accounts.
                await core.Logins.FailedAsync("site:" + email, address);
                return Page(ctx, LoginForm(ctx, "Wrong e-mail address or password."), 400);
            }
            await core.Logins.SucceededAsync("site:" + email, address);
            return BackToGame(ctx, core, member!);
        });

        app.MapGet("/ip", (HttpContext ctx) => Results.Text(Guards.Address(ctx), "text/plain"));

        app.MapGet("/geo/{ip}/json/", (string ip, string? key) =>
        {
            // With an empty GeoAccessKey setting no key is asked for; otherwise a missing or
            // different key gets 403 before the address is even parsed.
            if (core.Settings.GeoAccessKey.Length > 0 && (key is null || !Tokens.SecretEquals(key, core.Settings.GeoAccessKey)))
                return Results.Json(new { status = "fail", message = "bad key" }, statusCode: 403);
            if (!IPAddress.TryParse(ip, out _)) return Results.Json(new { status = "fail", message = "bad address" }, statusCode: 400);
            // The country comes from the settings and is the same for each address that parses;
            // the address is only echoed back.
            return Results.Json(new { status = "success", country = core.Settings.GeoCountry, query = ip });
        });

        app.MapGet("/terms", (HttpContext ctx) => Page(ctx, "<h1>Terms of use</h1><p>Quillo's Flower Farm is a free game. Play fair: one account per person, no cheating, and be kind in your nickname.</p>"));
        app.MapGet("/privacy", (HttpContext ctx) => Page(ctx, "<h1>Privacy</h1><p>We keep your game progress, your e-mail address for your nickname, and your country for the shop notices. We never sell them.</p>"));
        app.MapGet("/game", (HttpContext ctx) => Page(ctx, "<h1>Quillo's Flower Farm</h1><p>Grow flowers, run the shop, and climb the weekly rankings.</p>"));
        app.MapGet("/designer", (HttpContext ctx) => Page(ctx, "<h1>Quillo's designer</h1><p>Quillo the hedgehog and friends are drawn by the brand's character designer. New sketches and goods are shown here first.</p>"));
        app.MapGet("/shop/prize", (HttpContext ctx) => Page(ctx, "<h1>This season's prize</h1><p>The top ten of every ranking week win the season's Quillo gift set. Winners find their personal claim link in the game.</p>"));
        app.MapGet("/shop/quillo", (HttpContext ctx) => Page(ctx, "<h1>Quillo's goods</h1><p>Plush toys, stickers and flower seed kits with Quillo on them.</p>"));
        // The link hands the game an app link carrying no login, which the game receives and logs.
        app.MapGet("/link-test", (HttpContext ctx) => Page(ctx, $"<h1>Link test</h1><p><a href=\"{ReturnScheme}link-test\">Open the game</a></p>"));
    }

    const string ExpiredLink = "This link has expired or is not valid. Please sign up again.";

    /// <summary>Creates the account a confirmed ticket carries and signs it in; a used ticket finds the account made.</summary>
    static async Task<IResult> ConfirmAsync(HttpContext ctx, ServerCore core, (string Email, string PasswordHash)? pending)
    {
        // Null means Open refused the ticket. It is opened anew on the POST, so one that expired
        // while the confirm page stood open ends here.
        if (pending is not { } p) return Page(ctx, LoginForm(ctx, ExpiredLink), 400);
        var member = new MemberRecord(MemberSecrets.NewMemberKey(), p.Email, p.PasswordHash, LoginType);
        try
        {
            // The store's rule of one member per e-mail is what makes a ticket work once. There is
            // no look-up beforehand, so of two confirmations arriving together one succeeds and
            // the other gets the 409.
            await core.Store.CreateMemberAsync(member, core.Time.GetUtcNow());
        }
        catch (StoreConflictException)
        {
            return Page(ctx, LoginForm(ctx, "This address already has an account. Please log in."), 409);
        }
        return BackToGame(ctx, core, member);
    }

    static IResult BackToGame(HttpContext ctx, ServerCore core, MemberRecord member)
    {
        var target = $"{ReturnScheme}?{member.UserKey}#{core.Members.SecretOf(member.UserKey)}#{member.Email}#{member.LoginType}";
        ctx.Response.Headers.CacheControl = "no-store";
        // Set by hand: the framework's redirect result logs its target, and this one carries a password.
        ctx.Response.Headers.Location = target;
        return Results.StatusCode(StatusCodes.Status302Found);
    }

    /// <summary>Where mailed links point: the operator's setting, or the address this request reached (never its Host header, which the sender writes).</summary>
    static string SiteAddress(HttpContext ctx, ServerCore core)
    {
        // LoginPath begins with "/", so a trailing slash in the setting would double it.
        if (core.Settings.SiteAddress.Length > 0) return core.Settings.SiteAddress.TrimEnd('/');
        var ip = ctx.Connection.LocalIpAddress ?? IPAddress.Loopback;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        var host = ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
        return $"{ctx.Request.Scheme}://{host}:{ctx.Connection.LocalPort}";
    }

    /// <summary>
    /// The address is shown for reading only; the POST takes it from the sealed ticket. The
    /// explicit action drops the "?confirm=" query from the posted URL.
    /// </summary>
    static string ConfirmForm(HttpContext ctx, string email, string ticket) => $"""
        <h1>Finish creating your account</h1>
        <form method="post" action="{LoginPath}">
          <input type="hidden" name="mode" value="confirm">
          <input type="hidden" name="{CsrfField}" value="{WebUtility.HtmlEncode(FormToken(ctx))}">
          <input type="hidden" name="ticket" value="{WebUtility.HtmlEncode(ticket)}">
          <p>{WebUtility.HtmlEncode(email)}</p>
          <button type="submit">Create account</button>
        </form>
        """;

    /// <summary>The form token of this browser: its cookie's value, set now when it has none.</summary>
    static string FormToken(HttpContext ctx)
    {
        // A cookie appended to this response is not in Request.Cookies, so without this note a
        // second call in the same request would issue another token and leave the first form
        // unmatched.
        if (ctx.Items[CsrfCookie] is string issued) return issued;
        var token = ctx.Request.Cookies[CsrfCookie];
        // NewToken gives 43 characters (32 bytes in Base64 without padding), so a cookie over 100
        // is not one of ours and is replaced.
        if (string.IsNullOrEmpty(token) || token.Length > 100)
        {
            token = Tokens.NewToken();
            // Strict also withholds the cookie when the link is opened from a webmail page; a new
            // token is then set, and the form shown carries that one. Secure follows the scheme,
            // since browsers refuse a Secure cookie over plain HTTP.
            ctx.Response.Cookies.Append(CsrfCookie, token, new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Path = LoginPath,
                Secure = ctx.Request.IsHttps,
            });
        }
        ctx.Items[CsrfCookie] = token;
        return token;
    }

    static string LoginForm(HttpContext ctx, string message)
    {
        // Read once for both forms, as they share one cookie. This may set that cookie, so it has
        // to run before the response starts.
        var token = WebUtility.HtmlEncode(FormToken(ctx));
        return $"""
            <h1>Log in</h1>
            {(message.Length > 0 ? $"<p class=\"msg\">{WebUtility.HtmlEncode(message)}</p>" : "")}
            <form method="post">
              <input type="hidden" name="mode" value="login">
              <input type="hidden" name="{CsrfField}" value="{token}">
              <label>E-mail <input name="email" type="email" required></label>
              <label>Password <input name="password" type="password" required minlength="8"></label>
              <button type="submit">Log in</button>
            </form>
            <h2>New here?</h2>
            <form method="post">
              <input type="hidden" name="mode" value="signup">
              <input type="hidden" name="{CsrfField}" value="{token}">
              <label>E-mail <input name="email" type="email" required></label>
              <label>Password <input name="password" type="password" required minlength="8"></label>
              <button type="submit">Create account</button>
            </form>
            """;
    }

    /// <summary>
    /// The body goes in as raw HTML, so callers must encode whatever comes from a request, as the
    /// forms do.
    /// </summary>
    static IResult Page(HttpContext ctx, string body, int status = 200)
    {
        var h = ctx.Response.Headers;
        h.XFrameOptions = "DENY";
        // form-action names the app scheme because a successful form POST redirects there, and
        // browsers may apply this rule to the redirect as well.
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'; form-action 'self' reruvizezora:; frame-ancestors 'none'; base-uri 'none'";
        h.XContentTypeOptions = "nosniff";
        // The confirm page has its ticket in the URL, which a Referer header would pass on.
        h["Referrer-Policy"] = "no-referrer";
        h.CacheControl = "no-store";
        return Results.Content(
            $"<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>Quillo's Flower Farm</title></head><body>{body}</body></html>",
            "text/html; charset=utf-8", null, status);
    }
}
