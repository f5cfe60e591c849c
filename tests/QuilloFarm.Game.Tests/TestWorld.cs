using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;

namespace QuilloFarm.Game.Tests;

/// <summary>A bare world on the recording platform, with a temporary data folder removed on dispose.</summary>
internal sealed class TestWorld : IDisposable
{
    private readonly string _folder;

    public TestWorld(IEnumerable<string>? clips = null, int seed = 1)
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        World = new World();
        Fakes = new RecordingPlatform(_folder, seed, World.Post, clips);
        World.Services.Set(Fakes.Platform);
        World.ExceptionCaught += e => Errors.Add(e);
        Host = new HeadlessHost(World);
        Host.BeforeFrame += Fakes.Device.Advance;
    }

    public World World { get; }
    public RecordingPlatform Fakes { get; }
    public HeadlessHost Host { get; }
    public List<Exception> Errors { get; } = new();

    public void Dispose()
    {
        // Every object goes, so no manager's static instance leaks into the next test.
        foreach (var root in World.Roots.ToArray()) World.DestroyImmediate(root);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
