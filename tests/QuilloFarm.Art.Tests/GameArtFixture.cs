namespace QuilloFarm.Art.Tests;

/// <summary>The game's whole library, painted once into a temp cache for the tests that read it.</summary>
public sealed class GameArtFixture : IDisposable
{
    private readonly TempFolder _cache = new();

    public GameArtFixture() => Art = ArtLibrary.Load(_cache.Path, Log.Add);

    public ArtLibrary Art { get; }

    public List<string> Log { get; } = [];

    public string CachePath => _cache.Path;

    public void Dispose() => _cache.Dispose();
}

[CollectionDefinition(Name)]
public sealed class GameArtCollection : ICollectionFixture<GameArtFixture>
{
    public const string Name = "game art";
}
