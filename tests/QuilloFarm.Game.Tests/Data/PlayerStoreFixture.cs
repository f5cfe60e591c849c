using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

/// <summary>A data manager with the authored tables, in-memory settings and a real temporary data folder.</summary>
internal sealed class PlayerStoreFixture : IDisposable
{
    public PlayerStoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"qf-data-{Guid.NewGuid():N}");
        Data = new DataMgr { settings = new MemorySettings(), dataFolder = new DataFolder(Folder), log = new RecordingLog() };
        foreach (var chart in ChartNames.All)
            Data.LoadTableText(chart, CsvReader.ResourceText(chart));
    }

    public string Folder { get; }

    public DataMgr Data { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
