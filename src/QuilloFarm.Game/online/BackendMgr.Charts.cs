using System.Text.Json;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Online;

// The game-data charts: listed at every start-up, each taken from the device cache while its file id is current,
// else downloaded, applied and cached.
public sealed partial class BackendMgr
{
    /// <summary>Charts still to be applied in this start-up.</summary>
    public int chartCount;

    /// <summary>Brings every game-data table up to date; the last chart goes on with the player's row.</summary>
    public void GetChartList()
    {
        if (isError) return;
        Ask(ChartsStep, Client.GetChartList, InChain(OnChartList));
    }

    private void OnChartList(BackendAnswer answer)
    {
        if (!answer.Success)
        {
            DebugLog("ErrorCode -> " + answer.StatusCode);
            ShowRestartPopup(answer);
            return;
        }
        DebugLog("GetChartList Success");
        // A listing the countdown cannot finish would leave the start-up waiting for ever.
        if (answer.Rows is not { } rows || rows.GetArrayLength() == 0)
        {
            ShowRestartPopup(answer.StatusCode, "NoCharts", "the chart list has no rows");
            return;
        }
        var listed = new List<(string Name, string Id)>();
        var number = 0;
        foreach (var row in rows.EnumerateArray())
        {
            number++;
            if (!TryChartRow(row, out var name, out var id))
            {
                ShowRestartPopup(answer.StatusCode, "BadChartList", $"chart list row {number} has no name or no numeric file id");
                return;
            }
            listed.Add((name, id));
        }
        chartCount = listed.Count;
        // The charts the cache cannot give are asked for together; they are still applied one at a time in the
        // list's order, and a refused one stops the rest.
        foreach (var (name, id) in listed)
        {
            if (!IsCurrentChartCached(name, id)) AskEarly(ChartStep(name), send => Client.GetChartContents(id, send));
        }
        GetChartsInOrder(listed, 0);
    }

    private static string ChartStep(string name) => "chart:" + name;

    // Whether the cache holds the listed version (whether that copy still reads is found when it is applied).
    private bool IsCurrentChartCached(string name, string fileId) =>
        Settings.GetString(name, "") == fileId && ChartCache.KeyOf(name) is { } key && Data.DataFolder.Exists(ChartCache.FileName(key));

    private void GetChartsInOrder(List<(string Name, string Id)> listed, int next)
    {
        for (; next < listed.Count && !isError; next++)
        {
            var (name, id) = listed[next];
            if (IsSavedChartFile(name, id)) continue;
            var after = next + 1;
            Ask(ChartStep(name), send => Client.GetChartContents(id, send), InChain(answer =>
            {
                OnChartContents(name, id, answer);
                GetChartsInOrder(listed, after);
            }));
            return;
        }
    }

    private static bool TryChartRow(JsonElement row, out string name, out string id)
    {
        name = id = "";
        if (row.ValueKind != JsonValueKind.Object
            || !row.TryGetProperty("chartName", out var n) || n.ValueKind != JsonValueKind.Object
            || !n.TryGetProperty("S", out var s) || s.ValueKind != JsonValueKind.String
            || !row.TryGetProperty("selectedChartFileId", out var f) || f.ValueKind != JsonValueKind.Object
            || !f.TryGetProperty("N", out var fileId))
            return false;
        name = s.GetString()!;
        id = fileId.ValueKind == JsonValueKind.String ? fileId.GetString()! : fileId.GetRawText();
        return name.Length > 0 && id.Length > 0 && id.All(char.IsAsciiDigit);
    }

    /// <summary>Brings one chart up to date, from the cache when its copy is current.</summary>
    public void GetChartcontents(string name, string selectedChartFileId)
    {
        if (isError || IsSavedChartFile(name, selectedChartFileId)) return;
        Client.GetChartContents(selectedChartFileId, InChain(answer => OnChartContents(name, selectedChartFileId, answer)));
    }

    private void OnChartContents(string name, string selectedChartFileId, BackendAnswer answer)
    {
        if (!answer.Success)
        {
            DebugLog("ErrorCode -> " + answer.StatusCode);
            ShowRestartPopup(answer);
            return;
        }
        DebugLog("GetChartcontents Success");
        // The prize links are personal addresses that only their winners should see.
        DebugLog("callback -> " + (name == ChartNames.PrizeLink ? "(prize links)" : answer.Text));
        try
        {
            SetListFromChartFileData(name, answer.Json, selectedChartFileId, true);
        }
        catch (ChartDataException e)
        {
            // The table keeps what it held and nothing is cached.
            Platform.Log.Error(e.Message);
            ShowRestartPopup(answer.StatusCode, "BadChart", e.Message);
        }
    }

    /// <summary>Applies the cached copy when its file id is the selected one; a copy that cannot be read counts as none.</summary>
    public bool IsSavedChartFile(string chartName, string fileId)
    {
        if (Settings.GetString(chartName, "") != fileId) return false;
        if (ChartCache.KeyOf(chartName) is not { } key) return false;
        if (!Data.DataFolder.Exists(ChartCache.FileName(key))) return false;
        try
        {
            Data.LoadChart(chartName, LoadChartFile(GetBinPath(key)));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ChartDataException or IOException)
        {
            Platform.Log.Warning($"The cached copy of {chartName} cannot be used ({e.Message}); it is fetched again.");
            return false;
        }
        SubWaitChartCount();
        return true;
    }

    /// <summary>Fills one table from a chart-contents answer and, when asked, caches the answer.</summary>
    /// <exception cref="ChartDataException">A row does not read; the table keeps what it held.</exception>
    public void SetListFromChartFileData(string name, JsonElement data, string selectedChartFileId, bool isNeedSave)
    {
        if (ChartCache.KeyOf(name) is { } key)
        {
            Data.LoadChart(name, data);
            if (isNeedSave) SaveChartFile(name, selectedChartFileId, key, data);
        }
        SubWaitChartCount();
    }

    /// <summary>Writes the cache file, then records its file id; a copy that cannot be written is simply not cached.</summary>
    public void SaveChartFile(string chartName, string fileId, string fileName, JsonElement data)
    {
        try
        {
            Data.SaveEncryData(data.GetRawText(), GetBinPath(fileName));
        }
        catch (IOException e)
        {
            Platform.Log.Warning($"The chart {chartName} could not be cached: {e.Message}");
            return;
        }
        Settings.SetString(chartName, fileId);
        Settings.Save();
    }

    public JsonElement LoadChartFile(string path)
    {
        using var doc = JsonDocument.Parse(Data.LoadDecryData(path));
        return doc.RootElement.Clone();
    }

    public string GetBinPath(string fileName) => Path.Combine(Data.persistentDataPath, ChartCache.FileName(fileName));

    /// <summary>Counts the charts down; after the last, builds the ranking weeks and reads the player's row.</summary>
    public void SubWaitChartCount()
    {
        if (chartCount > 0) chartCount--;
        if (chartCount > 0) return;
        _weekDate_start.Clear();
        _weekDate_end.Clear();
        foreach (var week in Data._rankingTableinfo)
        {
            // The chart reader has refused any week whose dates do not read; should one slip through, it stays in
            // place (the weeks are found by index) with dates no clock reaches (never current, never ended).
            _weekDate_start.Add(TableDate.TryParse(week.StartDate, out var start) ? start : DateTime.MaxValue);
            _weekDate_end.Add(TableDate.TryParse(week.EndDate, out var end) ? end : DateTime.MaxValue);
        }
        GetMyData(takeEarly: true);
    }
}
