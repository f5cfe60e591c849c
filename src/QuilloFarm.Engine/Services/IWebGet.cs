namespace QuilloFarm.Engine.Services;

/// <summary>Plain web GET requests; results arrive on the main thread, frames after the call.</summary>
public interface IWebGet
{
    /// <summary>Gets <paramref name="url"/> as text.</summary>
    void GetText(string url, Action<WebGetResult> completed);

    /// <summary>Gets <paramref name="url"/> asking for JSON; the result's text is the JSON, unparsed.</summary>
    void GetJson(string url, Action<WebGetResult> completed);
}
