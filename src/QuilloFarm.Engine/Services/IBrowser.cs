namespace QuilloFarm.Engine.Services;

/// <summary>The system browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/> (http or https) in the system browser.</summary>
    void Open(string url);
}
