using System.Globalization;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using QuilloFarm.Server.Security;
using QuilloFarm.Server.WebConsole;

namespace QuilloFarm.Server.Tests.WebConsole;

/// <summary>
/// One real server with the game's tables and one headless Chromium for a whole test class, with one operator.
/// Chromium and chromedriver are found on PATH, or named by QUILLOFARM_CHROMIUM and QUILLOFARM_CHROMEDRIVER.
/// With QUILLOFARM_CONSOLE_SHOTS set to a folder, pages are saved there as PNG files.
/// </summary>
public sealed class ConsoleBrowser : IAsyncLifetime
{
    public const string OperatorName = "ops-alice";
    public const string OperatorPassword = "tulips-in-the-rain-42";

    readonly string _profile = Path.Combine(Path.GetTempPath(), "quillofarm-console-browser", Guid.NewGuid().ToString("N"));

    public TestServer Server { get; private set; } = null!;
    public ChromeDriver Driver { get; private set; } = null!;
    public string BaseUrl => Server.Server.BaseUrl;

    public async Task InitializeAsync()
    {
        // The game's own authored tables, so every chart, notice and text is there as in a real install.
        Server = await TestServer.StartAsync(s => s.TablesFolder = "");
        AddOperator(Server, OperatorName, OperatorPassword);

        var chromium = Find("QUILLOFARM_CHROMIUM", "chromium", "chromium-browser", "google-chrome");
        var chromedriver = Find("QUILLOFARM_CHROMEDRIVER", "chromedriver");
        var options = new ChromeOptions { BinaryLocation = chromium };
        options.AddArguments("--headless=new", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--disable-extensions", "--window-size=1280,900", "--user-data-dir=" + _profile);
        // Chromium will not start as root without it; it stays off for everyone else.
        if (Environment.IsPrivilegedProcess) options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(chromedriver)!, Path.GetFileName(chromedriver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        Driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// An operator as the command line stores one, hashed at the test server's low work factor: the command line's
    /// full one would make every sign-in of the tests cost a third of a second of CPU.
    /// </summary>
    public static void AddOperator(TestServer server, string name, string password)
    {
        using var store = ConsoleServices.Open(server.Server.Settings);
        var hash = new PasswordHasher(1000, 1, TimeSpan.FromSeconds(30)).HashAsync(password).GetAwaiter().GetResult();
        Assert.True(store.AddOperator(name, hash, DateTimeOffset.UtcNow));
    }

    static string Find(string setting, params string[] names)
    {
        if (Environment.GetEnvironmentVariable(setting) is { Length: > 0 } named) return named;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            foreach (var name in names)
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        throw new InvalidOperationException($"{names[0]} is not on PATH (set {setting}); .ci/run installs Debian's chromium and chromium-driver");
    }

    public void Open(string path)
    {
        Driver.Navigate().GoToUrl(BaseUrl + path);
        WaitSettled();
    }

    /// <summary>
    /// Waits until one loaded page has held the window for a few polls. A form's redirect can swap the document once
    /// more after the first "complete", and an element found in the page it replaced belongs to no document.
    /// </summary>
    void WaitSettled()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        IWebElement? last = null;
        var steady = 0;
        while (steady < 3)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the page did not settle");
            Thread.Sleep(30);
            try
            {
                if (!Equals(Driver.ExecuteScript("return document.readyState"), "complete")) { steady = 0; continue; }
                var html = Driver.FindElement(By.TagName("html"));
                steady = last is not null && html.Equals(last) && last.TagName == "html" ? steady + 1 : 0;
                last = html;
            }
            catch (WebDriverException e) when (IsGone(e))
            {
                steady = 0;
                last = null;
            }
        }
    }

    static bool IsGone(WebDriverException e) =>
        e is StaleElementReferenceException || e.Message.Contains("does not belong to the document", StringComparison.Ordinal);

    public IWebElement Find(string css) => Driver.FindElement(By.CssSelector(css));

    public IReadOnlyList<IWebElement> FindAll(string css) => Driver.FindElements(By.CssSelector(css));

    public string Heading => Find("h1").Text;

    public string Message => FindAll(".msg") is { Count: > 0 } m ? m[0].Text : "";

    public void SignOutIfSignedIn()
    {
        Open("/console/status");
        if (FindAll("form.signout button") is [var b, ..]) ClickAndWait(b);
    }

    /// <summary>Signs in through the form, as an operator does.</summary>
    public void SignIn(string name = OperatorName, string password = OperatorPassword)
    {
        Open("/console/signin");
        if (Driver.Url.EndsWith("/console/status", StringComparison.Ordinal)) return;
        Find("input[name=name]").SendKeys(name);
        Find("input[name=password]").SendKeys(password);
        ClickAndWait(Find("form button[type=submit]"));
    }

    public void EnsureSignedIn()
    {
        Open("/console/status");
        if (Driver.Url.Contains("/console/signin", StringComparison.Ordinal)) SignIn();
        Assert.Equal("Status", Heading);
    }

    /// <summary>Fills a form's fields by name and presses the named button (or its only one).</summary>
    public void Submit(IWebElement form, IReadOnlyDictionary<string, string> fields, string? button = null)
    {
        foreach (var (name, value) in fields)
        {
            var input = form.FindElement(By.Name(name));
            if (input.TagName == "select") input.FindElement(By.CssSelector($"option[value='{value}']")).Click();
            else if (input.GetAttribute("type") == "checkbox") { if (input.Selected != (value == "on")) input.Click(); }
            else
            {
                if (input.GetAttribute("type") != "file") input.Clear();
                input.SendKeys(value);
            }
        }
        var buttons = form.FindElements(By.CssSelector("button[type=submit]"));
        ClickAndWait(button is null ? buttons.Single() : buttons.Single(b => b.GetAttribute("value") == button));
    }

    /// <summary>Clicks something that loads a new page and waits until the new page has replaced the old one.</summary>
    public void ClickAndWait(IWebElement element)
    {
        var old = Find("html");
        try
        {
            element.Click();
        }
        catch (WebDriverException e) when (IsGone(e))
        {
            // The click went through and the page began to leave before the driver finished with the element; the
            // wait below still proves a new page arrived.
        }
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                _ = old.TagName;
            }
            // Chromium reports a replaced page's element either as stale or as belonging to no document.
            catch (WebDriverException e) when (IsGone(e))
            {
                if (Equals(Driver.ExecuteScript("return document.readyState"), "complete"))
                {
                    WaitSettled();
                    return;
                }
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the page did not change after the click");
            Thread.Sleep(20);
        }
    }

    /// <summary>Saves the page as a PNG when QUILLOFARM_CONSOLE_SHOTS names a folder.</summary>
    public void Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("QUILLOFARM_CONSOLE_SHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        // The whole page, not just the window: the page is laid out at its full height for the picture.
        var height = Convert.ToInt64(Driver.ExecuteScript("return Math.min(4000, document.documentElement.scrollHeight)"), CultureInfo.InvariantCulture);
        Driver.ExecuteCdpCommand("Emulation.setDeviceMetricsOverride", new Dictionary<string, object?>
        {
            ["width"] = 1280, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false,
        });
        Driver.GetScreenshot().SaveAsFile(Path.Combine(folder, name + ".png"));
        Driver.ExecuteCdpCommand("Emulation.clearDeviceMetricsOverride", new Dictionary<string, object?>());
    }

    public async Task DisposeAsync()
    {
        Driver?.Quit();
        Driver?.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // Chromium may still be letting go of its profile.
        }
    }
}
