using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Headless;

/// <summary>Web GETs answered from a table of addresses; an unknown address answers 404.</summary>
public sealed class FakeWebGet : IWebGet
{
    private readonly CallbackQueue _callbacks;
    private readonly Dictionary<string, WebGetResult> _answers = new(StringComparer.Ordinal);
    private readonly List<string> _requested = [];

    public FakeWebGet(CallbackQueue callbacks)
    {
        _callbacks = callbacks;
    }

    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Answers <paramref name="url"/> with <paramref name="text"/> and <paramref name="status"/>.</summary>
    public FakeWebGet Answer(string url, string text, int status = 200)
    {
        var success = status is >= 200 and < 300;
        _answers[url] = new WebGetResult(success, status, success ? text : "", success ? null : $"HTTP {status}");
        return this;
    }

    /// <summary>Makes <paramref name="url"/> fail without an answer, as with no network.</summary>
    public FakeWebGet Unreachable(string url)
    {
        _answers[url] = new WebGetResult(false, 0, "", "Cannot connect to destination host");
        return this;
    }

    public void GetText(string url, Action<WebGetResult> completed) => Get(url, completed);

    public void GetJson(string url, Action<WebGetResult> completed) => Get(url, completed);

    private void Get(string url, Action<WebGetResult> completed)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentNullException.ThrowIfNull(completed);
        _requested.Add(url);
        var result = _answers.GetValueOrDefault(url) ?? new WebGetResult(false, 404, "", "HTTP 404");
        _callbacks.Post(() => completed(result));
    }
}
