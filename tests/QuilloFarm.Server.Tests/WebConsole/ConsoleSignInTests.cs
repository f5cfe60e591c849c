/*
 * Tests the console's sign-in rules with plain HTTP clients and the operator command run
 * in-process. Operators are added to the server's store, then clients fetch the sign-in form, post
 * it back with its token and read the bare status codes. Each test has a server of its own, so
 * operators, attempt counts and the clock do not carry over from one to the next.
 */
using System.Net;
using QuilloFarm.Server.Operator;
using QuilloFarm.Server.WebConsole;

namespace QuilloFarm.Server.Tests.WebConsole;

/// <summary>The sign-in's limits and the operator command, over plain HTTP without a browser.</summary>
public sealed class ConsoleSignInTests : IAsyncLifetime
{
    const string Password = "daffodils-at-dawn-9";
    TestServer _t = null!;

    /// <summary>
    /// xUnit makes a new instance for each test and awaits this before it, so _t is set by the time
    /// a test body runs.
    /// </summary>
    public async Task InitializeAsync() => _t = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _t.DisposeAsync();

    (int Code, string Output, string Errors) Cli(string input, params string[] args)
    {
        // The input stands for what an operator would type, one password per line.
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = AdminCli.Run(_t.CommandLine(args), new StringReader(input), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>A client with its own cookies that fetches the sign-in form and posts it.</summary>
    async Task<HttpResponseMessage> SignInAsync(HttpClient http, string name, string password, bool withToken = true)
    {
        // Fetching the form first is required: it yields the token and lets the client keep any
        // cookie that comes with it.
        var form = await http.GetStringAsync("/console/signin");
        // Without a match the group is empty and an empty token is posted.
        var token = System.Text.RegularExpressions.Regex.Match(form, "name=\"_csrf\" value=\"([^\"]+)\"").Groups[1].Value;
        var fields = new Dictionary<string, string> { ["name"] = name, ["password"] = password };
        if (withToken) fields["_csrf"] = token;
        return await http.PostAsync("/console/signin", new FormUrlEncodedContent(fields));
    }

    /// <summary>
    /// Redirects are not followed, so a test sees the redirect itself. Each client has its own
    /// cookies and acts as a separate browser.
    /// </summary>
    HttpClient Browserless() => new(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() })
    {
        BaseAddress = new Uri(_t.Server.BaseUrl),
    };

    /// <summary>
    /// The cases are two differing entries, two equal ones of only 5 characters, and a single line,
    /// where the missing repeat counts as a difference.
    /// </summary>
    [Theory]
    [InlineData(Password + "\n" + Password + "x\n", "the passwords differ")]
    [InlineData("short\nshort\n", "at least 12 characters")]
    [InlineData(Password + "\n", "the passwords differ")]
    public void An_operator_is_added_only_with_the_same_long_enough_password_twice(string input, string error)
    {
        var (code, _, errors) = Cli(input, "operator", "add", "bob");
        Assert.Equal(1, code);
        Assert.Contains(error, errors);
        // The store is opened directly to prove that the refused command left no operator behind.
        using var store = ConsoleServices.Open(_t.Server.Settings);
        Assert.Null(store.FindOperator("bob"));
    }

    [Fact]
    public async Task An_added_operator_is_stored_hashed_signs_in_and_loses_its_sessions_when_removed()
    {
        Assert.Equal(0, Cli(Password + "\n" + Password + "\n", "operator", "add", "carol").Code);
        // Adding the same name again must fail even though the passwords are valid.
        Assert.Equal(1, Cli(Password + "\n" + Password + "\n", "operator", "add", "carol").Code);
        using (var store = ConsoleServices.Open(_t.Server.Settings))
        {
            var stored = store.FindOperator("carol")!.PasswordHash;
            Assert.StartsWith("pbkdf2-sha256$", stored);
            Assert.DoesNotContain(Password, stored);
        }

        using var http = Browserless();
        var signIn = await SignInAsync(http, "carol", Password);
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        var cookie = signIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleEndpoints.SessionCookie + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie);
        Assert.Contains("samesite=strict", cookie);
        Assert.DoesNotContain("secure", cookie); // plain HTTP
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/console/players")).StatusCode);

        Assert.Equal(0, Cli("", "operator", "remove", "carol").Code);
        // The client still sends its cookie, so the redirect shows that removing the operator
        // ended the open session.
        var after = await http.GetAsync("/console/players");
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        Assert.Equal("/console/signin", after.Headers.Location!.OriginalString);
    }

    [Fact]
    public async Task Sign_in_without_the_form_token_is_refused()
    {
        ConsoleBrowser.AddOperator(_t, "dave", Password);
        using var http = Browserless();
        Assert.Equal(HttpStatusCode.Forbidden, (await SignInAsync(http, "dave", Password, withToken: false)).StatusCode);
        // A token taken from one client does not sign in another.
        using var other = Browserless();
        var form = await other.GetStringAsync("/console/signin");
        var token = System.Text.RegularExpressions.Regex.Match(form, "name=\"_csrf\" value=\"([^\"]+)\"").Groups[1].Value;
        // The token is genuine but was issued to the other client, so it must not match the
        // cookies sent here.
        var stolen = await http.PostAsync("/console/signin", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["name"] = "dave", ["password"] = Password, ["_csrf"] = token,
        }));
        Assert.Equal(HttpStatusCode.Forbidden, stolen.StatusCode);
    }

    [Fact]
    public async Task Sign_in_attempts_are_limited_per_name_even_with_the_right_password_and_free_again_after_a_minute()
    {
        ConsoleBrowser.AddOperator(_t, "erin", Password);
        using var http = Browserless();
        // Uses up the allowed attempts with wrong passwords, so the next one is refused with 429
        // although its password is right.
        for (var i = 0; i < ConsoleServices.SignInsPerName; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(http, "erin", "guess-" + i)).StatusCode);
        var limited = await SignInAsync(http, "erin", Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Contains("Too many sign-in attempts", await limited.Content.ReadAsStringAsync());

        // Moves the test server's clock, so no real waiting is needed. Exactly one minute must be
        // enough.
        _t.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Redirect, (await SignInAsync(http, "erin", Password)).StatusCode);
    }

    [Fact]
    public async Task Pages_are_refused_without_a_session_and_posts_are_not_applied()
    {
        using var http = Browserless();
        var get = await http.GetAsync("/console/status");
        Assert.Equal(HttpStatusCode.Redirect, get.StatusCode);
        // A page request is sent to the sign-in, but a post gets a plain 401, and the status must
        // still be 0 afterwards.
        var post = await http.PostAsync("/console/status/server", new FormUrlEncodedContent(new Dictionary<string, string> { ["serverStatus"] = "2" }));
        Assert.Equal(HttpStatusCode.Unauthorized, post.StatusCode);
        Assert.Contains("\"serverStatus\":0", await _t.Http.GetStringAsync("/v1/app/status"));
    }
}
