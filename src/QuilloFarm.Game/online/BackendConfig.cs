namespace QuilloFarm.Game.Online;

/// <summary>
/// Where the online manager reaches the backend and the brand's pages, and how long a call may take. All are
/// settings of the build or the host; none is fixed in code.
/// </summary>
public sealed record BackendConfig
{
    /// <summary>The game backend's base address, without a trailing slash.</summary>
    public required string ServerUrl { get; init; }

    /// <summary>The app identity sent at client initialisation.</summary>
    public string AppId { get; init; } = "QuilloFarm";

    /// <summary>The game's version, sent with every call as the user agent "QuilloFarm/VERSION"; empty sends none.</summary>
    public string AppVersion { get; init; } = "";

    /// <summary>How long one call may take before it counts as timed out ("408").</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The brand web site's base address; its login page lies under it.</summary>
    public required string BrandSiteUrl { get; init; }

    /// <summary>The game's page on the brand web site (the update message opens it).</summary>
    public required string GamePageUrl { get; init; }

    /// <summary>A public service answering the caller's IP address as plain text.</summary>
    public required string IpEchoUrl { get; init; }

    /// <summary>The IP-geolocation service's base address; the IP and "/json/" follow it.</summary>
    public required string GeoBaseUrl { get; init; }

    /// <summary>The geolocation service's access key.</summary>
    public string GeoAccessKey { get; init; } = "";

    /// <summary>
    /// Whether a guest whose stored settings hold no row key at all counts as a reinstall, whose unknown row is
    /// deleted. True where removing the app wipes its settings and keeps the device (a phone). Where settings live in
    /// a file of their own (the desktop) a lost or damaged file is no reinstall: the guest's row is adopted instead.
    /// </summary>
    public bool ReinstallDeletesGuestRow { get; init; } = true;

    /// <summary>
    /// Whether the web login opens the brand's login page in the system browser, whose return address comes back as an
    /// app link (a desktop whose link handler is this game); the in-game page stays the fallback when no browser opens.
    /// </summary>
    public bool WebLoginInBrowser { get; init; }

    /// <summary>The brand web site's page of the season's prize item (the prize popup's link).</summary>
    public string PrizePageUrl => BrandSiteUrl + "/shop/prize";

    /// <summary>The brand web site's page of the character's items (the onboarding's link); none = under the brand site.</summary>
    public string? ItemPageUrl { get; init; }

    /// <summary>The item page actually opened.</summary>
    public string ItemPage => ItemPageUrl ?? BrandSiteUrl + "/shop/quillo";

    /// <summary>The terms of use; none = the brand site's "/terms".</summary>
    public string? TermsPageUrl { get; init; }

    /// <summary>The privacy policy; none = the brand site's "/privacy".</summary>
    public string? PrivacyPageUrl { get; init; }

    /// <summary>The character designer's profile page; none = the brand site's "/designer".</summary>
    public string? DesignerPageUrl { get; init; }

    /// <summary>The test panel's page of links back into the game; none = the brand site's "/link-test".</summary>
    public string? LinkTestPageUrl { get; init; }

    public string TermsPage => TermsPageUrl ?? BrandSiteUrl + "/terms";
    public string PrivacyPage => PrivacyPageUrl ?? BrandSiteUrl + "/privacy";
    public string DesignerPage => DesignerPageUrl ?? BrandSiteUrl + "/designer";
    public string LinkTestPage => LinkTestPageUrl ?? BrandSiteUrl + "/link-test";

    /// <summary>
    /// The test panel's test account (the web account's user key and password); empty = none. A setting of the
    /// tester's, never built in.
    /// </summary>
    public string TestUserKey { get; init; } = "";
    public string TestPassword { get; init; } = "";

    /// <summary>The brand login page, opened in the web view.</summary>
    public string LoginPageUrl =>
        BrandSiteUrl + "/bbs/ver1_login_test.php?utm_source=app&utm_medium=referral&utm_campaign=rezudovuzedo_deziri&utm_content=cta_login";

    // The access key and the test password stay out of the record's printed form.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("ServerUrl = ").Append(ServerUrl).Append(", BrandSiteUrl = ").Append(BrandSiteUrl);
        return true;
    }

    /// <summary>A game server that also stands in for the brand site and the lookup services (local builds and tests).</summary>
    public static BackendConfig ForLocalServer(string serverUrl, string geoAccessKey = "") => new()
    {
        ServerUrl = serverUrl,
        BrandSiteUrl = serverUrl,
        GamePageUrl = serverUrl + "/game",
        IpEchoUrl = serverUrl + "/ip",
        GeoBaseUrl = serverUrl + "/geo/",
        GeoAccessKey = geoAccessKey,
    };
}
