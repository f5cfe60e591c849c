/*
 * Times one player's rank read and score update through a real server on loopback, one request at
 * a time. Setup writes the ranking to disk first, starts the server on that folder and signs the
 * shared client in as player 0. Both benchmarks then use that client, and the submitted score only
 * ever rises, carried in a field from call to call.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Bench.Server;

/// <summary>
/// Own rank and score update end to end, as the game asks them: HTTP on loopback to the real server over a ranking
/// of <see cref="Entries"/> entries. Compare with the Redis rows of <see cref="RankingBenchmarks"/>, which also pay one
/// loopback round trip.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class HttpRankingBenchmarks
{
    [Params(100_000, 1_000_000)]
    public int Entries;

    string _folder = "";
    EmbeddedServer _server = null!;
    HttpClient _http = null!;
    string _uuid = "";
    string _inDate = "";
    /// <summary>
    /// Last score sent; it starts at player 0's stored score and goes up by one before each
    /// request, so no submission repeats an earlier score.
    /// </summary>
    long _score;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    async Task SetupAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillofarm-bench", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(_folder, "data");
        _uuid = RankingLoad.Create(data, Entries).Uuid;
        _score = RankingLoad.Score(0);
        _server = await EmbeddedServer.StartAsync(data, ServerLoad.Unlimited);
        _http = new HttpClient { BaseAddress = new Uri(_server.BaseUrl) };
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", RankingLoad.Token(0));
        _inDate = RankingLoad.Row(0);
        // One submission goes through before timing, so a refusal stops the run here and the first
        // wait for the ranking's index is not measured.
        SubmitScore();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        // The stop is waited for before the folder is deleted, because the server's database lies
        // in it.
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public string OwnRank_Http() =>
        _http.GetStringAsync("/v1/rankings/me?uuid=" + _uuid).GetAwaiter().GetResult();

    [Benchmark]
    public int Submit_Http() => SubmitScore();

    int SubmitScore()
    {
        var body = new JsonObject
        {
            ["table"] = "KG_Data",
            ["inDate"] = _inDate,
            ["values"] = new JsonObject { ["Score_1"] = ++_score, ["RankInfo"] = "1|BENCH|10" },
        };
        var r = _http.PutAsync("/v1/rankings/score?uuid=" + _uuid, JsonContent.Create(body)).GetAwaiter().GetResult();
        // A refused update would be timed as a fast one, so it ends the run instead.
        if (!r.IsSuccessStatusCode) throw new InvalidOperationException("score update refused: " + (int)r.StatusCode);
        return (int)r.StatusCode;
    }
}
