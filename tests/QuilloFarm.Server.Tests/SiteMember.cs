using System.Net;

namespace QuilloFarm.Server.Tests;

/// <summary>A member made on the stand-in brand site, with the four pieces of the return address.</summary>
public sealed record SiteMember(string UserKey, string Password, string Email, string LoginType)
{
    /// <summary>Opens the page (for its form token and cookie) and sends one of its forms, as a browser would.</summary>
    public static async Task<HttpResponseMessage> PostAsync(TestServer t, string mode, string email, string password)
    {
        using var http = Browser(t);
        return await PostAsync(http, mode, email, password);
    }

    static HttpClient Browser(TestServer t) =>
        new(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(t.Server.BaseUrl) };

    static async Task<HttpResponseMessage> PostAsync(HttpClient browser, string mode, string email, string password)
    {
        var token = FormToken(await browser.GetStringAsync("/bbs/ver1_login_test.php"));
        return await browser.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mode"] = mode, ["email"] = email, ["password"] = password, ["form_token"] = token,
        }));
    }

    /// <summary>Opens a confirm link and presses its button, as the mailbox's owner would; the site's last answer.</summary>
    public static async Task<HttpResponseMessage> ConfirmAsync(TestServer t, string link)
    {
        using var browser = Browser(t);
        var page = await browser.GetAsync(link);
        var html = await page.Content.ReadAsStringAsync();
        if (page.StatusCode != HttpStatusCode.OK) return page;
        return await browser.PostAsync("/bbs/ver1_login_test.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mode"] = "confirm", ["form_token"] = FormToken(html),
            ["ticket"] = System.Text.RegularExpressions.Regex.Match(html, "name=\"ticket\" value=\"([^\"]+)\"").Groups[1].Value,
        }));
    }

    /// <summary>Signs up, then follows the link of the mail it sent; the site's last answer.</summary>
    public static async Task<HttpResponseMessage> SignUpAsync(TestServer t, string email, string password)
    {
        var sent = await PostAsync(t, "signup", email, password);
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        var link = t.ConfirmLink(email);
        Assert.NotNull(link);
        return await ConfirmAsync(t, link);
    }

    public static string FormToken(string page) =>
        System.Text.RegularExpressions.Regex.Match(page, "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;

    /// <summary>Splits the return address the way the game does: at every "?", "#" and "%23".</summary>
    public static SiteMember Parse(string address)
    {
        var pieces = address.Replace("%23", "#").Split('?', '#');
        Assert.Equal(5, pieces.Length);
        Assert.Equal("reruvizezora://", pieces[0]);
        return new SiteMember(pieces[1], pieces[2], pieces[3], pieces[4]);
    }

    public static async Task<SiteMember> CreateAsync(TestServer t, string email, string password = "flowers-123")
    {
        var r = await SignUpAsync(t, email, password);
        Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
        return Parse(r.Headers.Location!.OriginalString);
    }

    /// <summary>A signed-in web-account player with a saved row, ready to submit scores.</summary>
    public static async Task<Player> PlayerAsync(TestServer t, string email)
    {
        var m = await CreateAsync(t, email);
        var p = await t.Player().SignInAsync(m.UserKey, m.Password);
        await p.InsertRowAsync(new { Exp = 0, Email = m.Email });
        return p;
    }
}
