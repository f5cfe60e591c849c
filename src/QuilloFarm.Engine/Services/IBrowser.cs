namespace QuilloFarm.Engine.Services;

/// <summary>The system browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/> (http or https) in the system browser.</summary>
    void Open(string url);

    /// <summary>Opens <paramref name="url"/> like <see cref="Open"/>; false when no browser could be started for it.</summary>
    bool TryOpen(string url)
    {
        Open(url);
        return true;
    }
}
