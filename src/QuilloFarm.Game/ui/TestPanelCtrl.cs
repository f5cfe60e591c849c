using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The test build's panel of developer actions: the web view and the browser by hand, the link-test page, and the
/// backend's guest and test-account logins and logout. The game hides it at set-up; a tester opens it.
/// </summary>
public sealed class TestPanelCtrl : Component
{
    public Button? webviewBtn;
    public Button? browserBtn;
    public Button? schemeBtn;
    public Button? guestLoginBtn;
    public Button? customLoginBtn;
    public Button? logoutBtn;
    public Button? closeBtn;
    public InputField? webviewInput;
    public InputField? schemeInput;
    public Text? schemeResultText;

    /// <summary>
    /// The test account and the link-test page instead of the backend configuration's; empty keeps those. The
    /// password is a setting of the tester's, never built in.
    /// </summary>
    public string testUserKey = "";
    public string testPassword = "";
    public string linkTestUrl = "";

    public readonly List<string> _schemeList = new();

    protected override void Start()
    {
        var b = BackendMgr.instance;
        webviewBtn?.OnClick.AddListener(() =>
        {
            _schemeList.Clear();
            _schemeList.AddRange((schemeInput?.Text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            var typed = webviewInput?.Text ?? "";
            var page = b.config?.LoginPageUrl ?? "";
            b.ShowUrl(true, typed.Length > 0 ? typed : page.Split('?')[0], "WEBVIEW TEST", [BackendMgr.LoginScheme], OnSchemeEvent);
        });
        browserBtn?.OnClick.AddListener(() =>
        {
            if (b.config is { } config) World.Platform.Browser.Open(config.LoginPageUrl);
        });
        schemeBtn?.OnClick.AddListener(() =>
        {
            var page = linkTestUrl.Length > 0 ? linkTestUrl : b.config?.LinkTestPage ?? "";
            if (page.Length > 0) World.Platform.Browser.Open(page);
        });
        guestLoginBtn?.OnClick.AddListener(() => b.CustomLogin(LoginType.Guest, World.Platform.Device.DeviceId, World.Platform.Device.DeviceId, null));
        customLoginBtn?.OnClick.AddListener(() =>
        {
            var (key, password) = testUserKey.Length > 0 ? (testUserKey, testPassword) : (b.config?.TestUserKey ?? "", b.config?.TestPassword ?? "");
            if (key.Length > 0) b.CustomLogin(LoginType.Custom, key, password, null);
            else World.Platform.Log.Warning("No test account is configured.");
        });
        logoutBtn?.OnClick.AddListener(b.Logout);
        closeBtn?.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    public void OnSchemeEvent(string data, string? error)
    {
        var log = World.Platform.Log;
        if (error != null)
        {
            log.Log($"[OnSchemeEvent] failed. error:{error}");
            return;
        }
        log.Log("[OnSchemeEvent] succeeded.");
        if (!data.Contains(BackendMgr.LoginScheme, StringComparison.Ordinal)) return;
        if (schemeResultText != null) schemeResultText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "URI Scheme : {0}", MaskPassword(data));
        BackendMgr.instance.CloseWebview();
    }

    /// <summary>The return address with its password (the third piece, after the scheme and the user key) masked.</summary>
    public static string MaskPassword(string address)
    {
        // The pieces and their separators ("?", "#" or "%23") alternate: scheme, key, password, email, kind.
        var parts = System.Text.RegularExpressions.Regex.Split(address, "(\\?|#|%23)");
        if (parts.Length > 4) parts[4] = new string('*', parts[4].Length);
        return string.Concat(parts);
    }
}
