/*
 * Checks when the game trusts its stored chart copies and when it downloads them again. Setup
 * performs one full load, which leaves an encrypted file and a stored version for each chart on
 * the test device. A test then spoils one copy or publishes a new chart, loads the game again on
 * the same device, and counts the downloads in the log.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>The device's chart copies: used while current, fetched again when missing, stale or unreadable.</summary>
public sealed class ChartCacheTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        // Disposed at the end of setup, while the device keeps its files and settings; the next
        // run therefore starts with a full cache.
        using var first = GameRun.Loaded(_device, _server.Url);
        Assert.Equal(ChartNames.All.Count, first.LogCount("GetChartcontents Success"));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
    }

    private string CachePath(string chart) => Path.Combine(_device.Folder, ChartCache.FileName(ChartCache.KeyOf(chart)!));

    private void Damage(string how, string chart)
    {
        var path = CachePath(chart);
        switch (how)
        {
            case "missing file":
                File.Delete(path);
                break;
            case "not cipher text":
                File.WriteAllText(path, "this is not base64 at all!\n");
                break;
            case "random bytes":
                File.WriteAllBytes(path, [0xc3, 0x28, 0x9f, 0x80, 0x00, 0xfe, 0x0a, 0x41]);
                break;
            case "cipher text of a bad table":
                // Decrypts and parses as JSON, but the row's No is the word "one", so the copy
                // fails only when it is turned into a table.
                File.WriteAllText(path, new LocalFileCipher(DataMgr.DefaultFileKey).Encrypt("{\"rows\":[{\"No\":{\"S\":\"one\"}}]}") + "\n");
                break;
            case "cipher text that is not JSON":
                // Decrypts well, but the JSON breaks off inside the rows array.
                File.WriteAllText(path, new LocalFileCipher(DataMgr.DefaultFileKey).Encrypt("{\"rows\":[") + "\n");
                break;
            case "stale version":
                // The file stays intact here; only the stored version no longer matches the one
                // the server lists.
                _device.Settings.SetString(chart, "999999");
                break;
            case "no version":
                _device.Settings.DeleteKey(chart);
                break;
        }
    }

    [Theory]
    [InlineData("missing file", ChartNames.Level)]
    [InlineData("not cipher text", ChartNames.Flower)]
    [InlineData("random bytes", ChartNames.Customer)]
    [InlineData("cipher text of a bad table", ChartNames.Flower)]
    [InlineData("cipher text that is not JSON", ChartNames.Ranking)]
    [InlineData("stale version", ChartNames.City)]
    [InlineData("no version", ChartNames.Text)]
    public void Only_the_chart_whose_copy_is_unusable_is_fetched_again(string how, string chart)
    {
        // Fountain is in none of the cases, so its stored version serves as the control that must
        // not change.
        var listedId = _device.Settings.GetString(ChartNames.Fountain, "");
        Damage(how, chart);

        using var run = GameRun.Loaded(_device, _server.Url);

        // One download in this run: the spoiled chart was fetched and the others came from their
        // copies.
        Assert.Equal(1, run.LogCount("GetChartcontents Success"));
        Assert.NotEqual("999999", _device.Settings.GetString(chart, ""));
        Assert.Equal(listedId, _device.Settings.GetString(ChartNames.Fountain, ""));
        // the copy is whole again
        var copy = run.Backend.LoadChartFile(CachePath(chart));
        // Reads the file back through the game's own loader and table parser, so a copy that was
        // merely rewritten but still unreadable would fail.
        Assert.True(ChartRow.ListFromJson(chart, copy).Count > 0);
        Assert.NotEmpty(run.Data._levelInfo);
        Assert.NotEmpty(run.Data._flowerInfo);
        Assert.Equal(4, run.Backend._weekDate_start.Count);
    }

    [Fact]
    public async Task A_newly_published_chart_replaces_its_copy_and_the_others_stay_cached()
    {
        var oldId = _device.Settings.GetString(ChartNames.Flower, "");
        var oldCopy = File.ReadAllText(CachePath(ChartNames.Flower));
        // the same flowers, listed in reverse: the table must still come out in display order
        var lines = CsvReader.ResourceText(ChartNames.Flower).TrimEnd('\n', '\r').Split('\n');
        // Keeps the header line first and turns the rest around: header, a, b, c becomes header,
        // c, b, a. The trailing line break was trimmed beforehand, or an empty line would end up
        // right under the header.
        var reversed = string.Join("\n", lines.Take(1).Concat(lines.Skip(1).Reverse())) + "\n";
        await _server.PublishAsync(ChartNames.Flower, reversed);

        using var run = GameRun.Loaded(_device, _server.Url);

        Assert.Equal(1, run.LogCount("GetChartcontents Success"));
        Assert.NotEqual(oldId, _device.Settings.GetString(ChartNames.Flower, ""));
        Assert.NotEqual(oldCopy, File.ReadAllText(CachePath(ChartNames.Flower)));
        var orders = run.Data._flowerInfo.Select(f => f.DisplayOrder).ToList();
        // The published rows come in reverse, so the list equals its sorted self only if loading
        // sorts by DisplayOrder.
        Assert.Equal(orders.Order().ToList(), orders);
    }
}
