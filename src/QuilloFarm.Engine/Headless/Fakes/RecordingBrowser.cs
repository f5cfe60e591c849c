using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>A browser that only remembers the links it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> _opened = [];

    /// <summary>Every link opened, through this browser or the app, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    public void Open(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        _opened.Add(url);
    }
}
