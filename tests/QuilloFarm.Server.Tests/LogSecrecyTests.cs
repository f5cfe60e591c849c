/*
 * Runs sign-ins, a row insert, a wrong password and a replayed resume token against a server that
 * logs at the most detailed level, then searches the collected lines for the secrets used.
 * LogCollector is added as a logging provider at start, so it sees the framework's lines as well
 * as the server's.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;

namespace QuilloFarm.Server.Tests;

public sealed class LogSecrecyTests
{
    [Fact]
    public async Task Even_the_most_verbose_logs_carry_no_password_token_resume_token_or_return_address()
    {
        var logs = new LogCollector();
        await using var t = await TestServer.StartAsync(s => s.ConfigureLogging = b =>
        {
            b.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Trace);
            // A filter for a category outranks the general minimum level, so the framework's
            // request logging has to be opened up separately.
            b.AddFilter("Microsoft.AspNetCore", Microsoft.Extensions.Logging.LogLevel.Trace);
            b.AddProvider(logs);
        });
        var guest = await t.Player().SignInAsync("device-logged", "guest-password-31");
        var m = await SiteMember.CreateAsync(t, "log@example.com", "site-password-32");
        var member = await t.Player().SignInAsync(m.UserKey, m.Password);
        await member.InsertRowAsync(new { Exp = 1 });
        await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "device-logged", pw = "wrong-password-33" });
        // A resume, and a replay of the spent token, which is logged as a warning.
        var first = (string)(await (await t.Http.PostAsJsonAsync("/v1/auth/signup", new { id = "device-resumed", pw = "device-resumed" }))
            .Content.ReadFromJsonAsync<System.Text.Json.Nodes.JsonObject>())!["resume"]!;
        var next = (string)(await (await t.Http.PostAsJsonAsync("/v1/auth/resume", new { resume = first }))
            .Content.ReadFromJsonAsync<System.Text.Json.Nodes.JsonObject>())!["resume"]!;
        await t.Http.PostAsJsonAsync("/v1/auth/resume", new { resume = first });

        var text = string.Join("\n", logs.Lines);
        // Proves that request lines were collected at all. With an empty log the search below
        // would pass without testing anything.
        Assert.Contains("/v1/auth/login", text);
        // The offending lines are joined and compared with an empty text, so a failure shows the
        // line that leaked.
        foreach (var secret in new[] { "guest-password-31", "site-password-32", "wrong-password-33", m.Password, guest.Token, member.Token, first, next, "reruvizezora" })
            Assert.Equal("", string.Join("\n", logs.Lines.Where(l => l.Contains(secret, StringComparison.Ordinal))));
    }
}
