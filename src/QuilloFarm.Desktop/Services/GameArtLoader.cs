using QuilloFarm.Art;
using QuilloFarm.Desktop.Audio;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// The game's art for the host: painted once into the cache folder and read back at later starts, off the frame
/// thread. When it cannot be loaded the game still starts, with placeholders where its pictures would be.
/// </summary>
public sealed class GameArtLoader
{
    private readonly Task<ArtLibrary?> _loading;

    private GameArtLoader(Task<ArtLibrary?> loading) => _loading = loading;

    /// <summary>Starts loading at once on a worker thread.</summary>
    public static GameArtLoader Start(string cacheFolder, ILog log) => new(Task.Run(() => TryLoad(cacheFolder, log)));

    /// <summary>Done once the art is loaded (or could not be).</summary>
    public Task Loading => _loading;

    /// <summary>The art, waiting for it if it is still loading; null when it could not be loaded.</summary>
    public ArtLibrary? Art => _loading.GetAwaiter().GetResult();

    /// <summary>
    /// The game's sounds ready to play, handed over once (the art lets them go); none when the art could not be loaded.
    /// </summary>
    public IEnumerable<PcmClip> TakeSounds() => Art is { } art ? ArtSounds.ToPcm(art.TakeSounds()) : [];

    /// <summary>Gives the world the game's atlases and clips, when there are any.</summary>
    public void ProvideTo(World world)
    {
        if (Art is { } art) GameArtServices.Set(world, art);
    }

    /// <summary>Loads the art now; null (with a warning) when it cannot be.</summary>
    public static ArtLibrary? TryLoad(string cacheFolder, ILog log)
    {
        try { return ArtLibrary.Load(cacheFolder, GameArt.Create(), log.Log, paintFirst: GameArt.PaintedFirst); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            log.Warning($"The game's art could not be loaded ({e.GetType().Name}: {e.Message}); placeholders are drawn instead.");
            return null;
        }
    }
}
