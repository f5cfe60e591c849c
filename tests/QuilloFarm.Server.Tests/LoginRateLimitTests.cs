using System.Net;
using System.Net.Http.Json;

namespace QuilloFarm.Server.Tests;

public sealed class LoginRateLimitTests
{
    [Fact]
    public async Task Repeated_logins_for_one_name_are_answered_429_while_other_names_go_on()
    {
        await using var t = await TestServer.StartAsync(s => s.LoginLimitPerName = 3);
        await t.Player().SignInAsync("target");
        for (var i = 0; i < 1; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "target", pw = "guess" + i })).StatusCode);
        Assert.Equal((HttpStatusCode)429, (await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "target", pw = "target" })).StatusCode);
        await t.Player().SignInAsync("someone-else");

        t.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await t.Http.PostAsJsonAsync("/v1/auth/login", new { id = "target", pw = "target" })).StatusCode);
    }
}
