/*
 * Groups the host's services into one object that holds no logic of its own. Each property is
 * required and init-only, so an object initializer that leaves one out does not compile, and none
 * can be swapped afterwards. A service added here must therefore be supplied wherever a Platform
 * is created.
 */
namespace QuilloFarm.Engine.Services;

/// <summary>Every platform service a host hands to the engine and the game.</summary>
public sealed class Platform
{
    public required ISettings Settings { get; init; }

    public required ISecureStore SecureStore { get; init; }

    public required IDataFolder DataFolder { get; init; }

    public required ILog Log { get; init; }

    public required IDevice Device { get; init; }

    public required IApp App { get; init; }

    public required IRandom Random { get; init; }

    public required IHaptics Haptics { get; init; }

    public required IAudio Audio { get; init; }

    public required IGallery Gallery { get; init; }

    public required INotifications Notifications { get; init; }

    public required IPush Push { get; init; }

    public required IScreenCapture ScreenCapture { get; init; }

    public required IBrowser Browser { get; init; }

    public required IWebView WebView { get; init; }

    public required IWebGet WebGet { get; init; }
}
