/*
 * Sets up the operator console and decides which requests reach its pages. Map builds the shared
 * ConsoleServices, registers the open routes, sign-out and the page routes, and returns the
 * services to its caller. A console request passes Guard first; on a route for signed-in
 * operators, AuthorizeAsync then turns the session cookie and any posted form into a
 * ConsoleRequest or a refusal. Signing in has its own path: SignInPage issues a form token with a
 * matching cookie, and SignInAsync checks that pair, the attempt limits and the password before
 * creating a session. The browser keeps the raw session token, while sessions and flash messages
 * are keyed by its hash.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.Storage;
using static QuilloFarm.Server.WebConsole.Html;

namespace QuilloFarm.Server.WebConsole;

/// <summary>
/// The operator console under "/console": server-rendered pages and plain forms, no script. Loopback callers only
/// unless remote use is configured; every form carries the session's token; every change is written to the audit log.
/// </summary>
public static class ConsoleEndpoints
{
    public const string SessionCookie = "qf_console";
    const string SignInCookie = "qf_console_signin";
    const int MaxUploadBytes = 8 * 1024 * 1024;

    public static ConsoleServices Map(WebApplication app, ServerCore core)
    {
        var services = new ConsoleServices(core);
        // The store is closed only once the server has stopped, so requests finishing during
        // shutdown can still open connections.
        app.Lifetime.ApplicationStopped.Register(services.Dispose);
        app.Use(async (ctx, next) =>
        {
            // Counted before the request is handled, so failed and refused calls count too. Whole
            // segments are compared: "/v1/x" counts, "/v10" and the console's own paths do not.
            if (ctx.Request.Path.StartsWithSegments("/v1")) services.Requests.Count();
            await next(ctx);
        });

        var routes = new ConsoleRoutes(app, services);
        // Open routes skip AuthorizeAsync but not Guard, which the dispatcher in ConsoleRoutes
        // runs ahead of the route match.
        routes.Open("GET", "/console.css", _ => Task.FromResult(Results.Text(ConsoleStyle.Css, "text/css; charset=utf-8")));
        routes.Open("GET", "/", _ => Task.FromResult(Results.Redirect("/console/status")));
        routes.Open("GET", "/signin", ctx => Task.FromResult(SignInPage(ctx, null, 200)));
        routes.Open("POST", "/signin", ctx => SignInAsync(ctx, services));

        routes.Post("/signout", r =>
        {
            // The cookie cannot be null here, because AuthorizeAsync has already found a session
            // through it.
            var hash = Tokens.HashToken(r.Http.Request.Cookies[SessionCookie]!);
            r.Services.Store.EndSession(hash);
            // No later request can collect a message under this hash once the session has ended,
            // so it would stay in memory if it were not removed.
            r.Services.Flash.TryRemove(hash, out _);
            r.Http.Response.Cookies.Delete(SessionCookie, CookieOptions(r.Http));
            return Results.Redirect("/console/signin");
        });

        StatusPage.Map(routes);
        ChartsPage.Map(routes);
        SeasonPage.Map(routes);
        PlayersPage.Map(routes);
        NoticesPage.Map(routes);
        TopicsPage.Map(routes);
        LogsPage.Map(routes);
        AuditPage.Map(routes);
        return services;
    }

    /// <summary>Refuses callers from the network unless configured, and sets the headers every console answer carries.</summary>
    internal static bool Guard(HttpContext ctx, ServerCore core)
    {
        // A server listening on both stacks sees local IPv4 callers as "::ffff:127.0.0.1".
        if (!core.Settings.AllowRemoteConsole && ctx.Connection.RemoteIpAddress is { } ip
            && !IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip))
            return false;
        var h = ctx.Response.Headers;
        // Pages may load only the server's own style sheets and images and post only to the
        // server. Inline styles or scripts added to a page are blocked by the browser unless this
        // policy changes too.
        h["Content-Security-Policy"] = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        h["X-Content-Type-Options"] = "nosniff";
        h["Referrer-Policy"] = "no-referrer";
        h["Cache-Control"] = "no-store";
        return true;
    }

    internal static IResult NotOnLoopback() => Results.Text("The operator console answers on loopback only.", "text/plain", statusCode: 403);

    /// <summary>The signed-in operator's request with its posted form checked, or the answer that refuses it.</summary>
    internal static async Task<(ConsoleRequest? Request, IResult? Refusal)> AuthorizeAsync(HttpContext ctx, ConsoleServices services)
    {
        var token = ctx.Request.Cookies[SessionCookie];
        var hash = token is { Length: > 0 } ? Tokens.HashToken(token) : "";
        // FindSession also filters by expiry, so null covers a missing cookie, an unknown token
        // and an ended session alike.
        var session = hash.Length > 0 ? services.Store.FindSession(hash, services.Core.Time.GetUtcNow()) : null;
        if (session is null)
            return (null, HttpMethods.IsGet(ctx.Request.Method)
                ? Results.Redirect("/console/signin")
                : Refused("You are not signed in, or your session has ended. Sign in again.", 401));
        var request = new ConsoleRequest(ctx, services, session, hash);
        // Requests other than posts leave here with an empty Form and no token check, so a GET
        // handler must not change anything.
        if (!HttpMethods.IsPost(ctx.Request.Method)) return (request, null);
        // The limit has to be set before ReadFormAsync starts on the body, since it becomes
        // read-only after that. Paths ending in "/upload" get 8 * 1024 * 1024 = 8,388,608 bytes;
        // the others keep the server's own limit.
        if (ctx.Request.Path.Value?.EndsWith("/upload", StringComparison.Ordinal) == true
            && ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxUploadBytes;
        if (!ctx.Request.HasFormContentType) return (null, Refused("The console takes forms only.", 415));
        try
        {
            request.Form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return (null, Refused("The form could not be read (too large or malformed).", 400));
        }
        // The token travels inside the form, so it can be checked only after reading; the route's
        // handler has not run yet, and a mismatch changes nothing.
        if (!Tokens.SecretEquals(request.Field("_csrf"), session.Csrf))
            return (null, Refused("This form did not come from your console session and was not applied. Reload the page and try again.", 403));
        return (request, null);
    }

    internal static IResult Refused(string why, int status) =>
        ConsolePages.Document("Refused", H($"""<main class="narrow"><h1>Refused</h1><p class="msg error">{why}</p><p><a href="/console/status">Back to the console</a></p></main>"""), status);

    /// <summary>
    /// Deleting a cookie works only with the path it was set with, so setting and deleting share
    /// these options. Each call returns a new object, which lets SignInAsync add a MaxAge for the
    /// session cookie alone.
    /// </summary>
    static CookieOptions CookieOptions(HttpContext ctx) => new()
    {
        HttpOnly = true,
        Secure = ctx.Request.IsHttps,
        SameSite = SameSiteMode.Strict,
        Path = "/console",
    };

    static IResult SignInPage(HttpContext ctx, string? error, int status, string name = "")
    {
        // Before a session exists, the form's token is tied to a cookie of its own (double submit).
        var token = Tokens.NewToken();
        // Each showing, also after an error, replaces the cookie, so a sign-in form left open in
        // another tab no longer matches and is answered with 403.
        ctx.Response.Cookies.Append(SignInCookie, token, CookieOptions(ctx));
        return ConsolePages.Document("Sign in", H($"""
            <main class="narrow"><h1>Operator sign-in</h1>{ConsolePages.Message(error, true)}
            <form method="post" action="/console/signin" class="stack">
            <input type="hidden" name="_csrf" value="{token}">
            <label>Operator name <input name="name" value="{name}" autocomplete="username" required maxlength="64" autofocus></label>
            <label>Password <input name="password" type="password" autocomplete="current-password" required maxlength="256"></label>
            <button type="submit">Sign in</button></form></main>
            """), status);
    }

    static async Task<IResult> SignInAsync(HttpContext ctx, ConsoleServices services)
    {
        if (!ctx.Request.HasFormContentType) return Refused("The console takes forms only.", 415);
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return Refused("The form could not be read (too large or malformed).", 400);
        }
        var expected = ctx.Request.Cookies[SignInCookie] ?? "";
        // The length test comes first because a missing cookie and a missing field would otherwise
        // compare as two equal empty strings.
        if (expected.Length == 0 || !Tokens.SecretEquals(form["_csrf"].ToString(), expected))
            return SignInPage(ctx, "The sign-in form had expired. Please try again.", 403);
        var name = form["name"].ToString().Trim();
        var password = form["password"].ToString();
        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        // Attempts are taken before the password is checked, so successful sign-ins use them up as
        // well. The address is tried first; once it is over its limit, the name's allowance is
        // left untouched.
        if (!services.SignInsByAddress.TryAcquire(address) || !services.SignInsByName.TryAcquire(name))
            return SignInPage(ctx, "Too many sign-in attempts. Wait a minute and try again.", 429, name);
        var op = name.Length is > 0 and <= 64 ? services.Store.FindOperator(name) : null;
        bool ok;
        try
        {
            // The hash is verified before op is tested, against the decoy for an unknown name.
            // Testing op first would skip that work and let the response time reveal which names
            // exist; the final test keeps a decoy match from signing anyone in.
            ok = await services.Core.Hasher.VerifyAsync(password, op?.PasswordHash ?? await services.DecoyHashAsync()) && op is not null;
        }
        catch (StoreBusyException)
        {
            return SignInPage(ctx, "The server is busy. Try again in a moment.", 503, name);
        }
        if (!ok) return SignInPage(ctx, "Wrong operator name or password.", 401, name);

        var token = Tokens.NewToken();
        var now = services.Core.Time.GetUtcNow();
        // The store receives only the token's hash, plus a second, independent token for the
        // session's forms. The expiry is fixed here at 12 hours, matches the cookie's MaxAge
        // below, and is not extended by use.
        services.Store.CreateSession(Tokens.HashToken(token), op!.Name, Tokens.NewToken(), now, now + ConsoleServices.SessionLifetime);
        ctx.Response.Cookies.Delete(SignInCookie, CookieOptions(ctx));
        var options = CookieOptions(ctx);
        options.MaxAge = ConsoleServices.SessionLifetime;
        ctx.Response.Cookies.Append(SessionCookie, token, options);
        services.Store.Audit(new AuditEntry(now, op.Name, "sign-in", "console", "", address));
        return Results.Redirect("/console/status");
    }
}
