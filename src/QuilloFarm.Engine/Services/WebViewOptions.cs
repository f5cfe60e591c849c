namespace QuilloFarm.Engine.Services;

/// <summary>How an in-app web view looks and starts.</summary>
public sealed record WebViewOptions
{
    public bool FullScreen { get; init; }

    public string Title { get; init; } = "";

    public bool ClearCookies { get; init; }

    public bool ClearCache { get; init; }

    /// <summary>The navigation bar colour as "#RRGGBB", or null for the platform's.</summary>
    public string? NavigationBarColor { get; init; }

    public bool ShowBackForwardButtons { get; init; }

    public bool SupportMultipleWindows { get; init; }
}
