using System.Diagnostics;
using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Clips;
using QuilloFarm.Art.Sound;
using QuilloFarm.Engine;

namespace QuilloFarm.Art;

/// <summary>
/// The game's pictures, clips and sounds by name. Atlases are painted once and kept in a cache folder; later starts
/// read them back. A name that does not exist is logged and answered with null, never an exception.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, SpriteAtlas> _atlases;
    private readonly Dictionary<string, AnimationClip> _clips;
    private IReadOnlyDictionary<string, SoundClip> _sounds;
    private readonly Action<string> _log;

    private ArtLibrary(Dictionary<string, SpriteAtlas> atlases, Dictionary<string, AnimationClip> clips,
        IReadOnlyDictionary<string, SoundClip> sounds, IReadOnlyList<AtlasLoad> loads, Action<string> log)
    {
        _atlases = atlases;
        _clips = clips;
        _sounds = sounds;
        Loads = loads;
        _log = log;
    }

    /// <summary>How each atlas was obtained this time (painted or read from the cache) and how long it took.</summary>
    public IReadOnlyList<AtlasLoad> Loads { get; }

    /// <summary>Whether the sounds were read from the cache rather than synthesized this time.</summary>
    public bool SoundsFromCache { get; private init; }

    public IReadOnlyCollection<SpriteAtlas> Atlases => _atlases.Values;
    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;
    public IReadOnlyCollection<SoundClip> Sounds => _sounds.Values.ToList();

    /// <summary>
    /// The sounds, handed over to the host that plays them: the library lets them go (and has none after), so the
    /// samples can be freed once the host's sound library holds its own copy.
    /// </summary>
    public IReadOnlyCollection<SoundClip> TakeSounds()
    {
        var sounds = Interlocked.Exchange(ref _sounds, new Dictionary<string, SoundClip>());
        return sounds.Values.ToList();
    }

    /// <summary>
    /// Every texture page of every atlas, for the host to upload; the pages of pictures still being painted are left
    /// out (asking for them would wait for their painting).
    /// </summary>
    public IEnumerable<Texture> Textures => _atlases.Values.SelectMany(a => a.Sprites).Where(s => !s.IsPainting).Select(s => s.Texture).Distinct();

    /// <summary>Loads the game's own art, sounds and clips, using <paramref name="cacheFolder"/> for the atlases.</summary>
    public static ArtLibrary Load(string cacheFolder, Action<string>? log = null) => Load(cacheFolder, GameArt.Create(), log);

    /// <summary>
    /// Done once every atlas is painted and cached. With <c>paintFirst</c>, an atlas not in the cache is handed over
    /// once the groups it picks are painted; its other groups are painted after, on half the cores, and their pictures
    /// wait for them when used before.
    /// </summary>
    public Task Painting { get; private init; } = Task.CompletedTask;

    public static ArtLibrary Load(string cacheFolder, ArtContent content, Action<string>? log = null, bool withSounds = true,
        Func<string, bool>? paintFirst = null)
    {
        var inner = log ?? (_ => { });
        var gate = new Lock();
        // Atlases load side by side: their messages come one at a time.
        void say(string message)
        {
            lock (gate) inner(message);
        }
        var cache = OpenCache(cacheFolder, say);
        var sounds = !withSounds
            ? Task.FromResult((Sounds: (IReadOnlyDictionary<string, SoundClip>)new Dictionary<string, SoundClip>(), FromCache: false))
            : cache is null
                ? Task.Run(() => (Sounds: SoundBank.Create(), FromCache: false))
                : Task.Run(() => new SoundCache(cacheFolder).Load(SoundBank.Create, say));

        // The atlases are read (or painted) side by side.
        var recipes = content.Atlases.ToList();
        var loaded = new (SpriteAtlas Atlas, AtlasLoad Load)[recipes.Count];
        var later = new (AtlasInTurn InTurn, string Key)?[recipes.Count];
        try
        {
            Parallel.For(0, recipes.Count, i =>
            {
                var recipe = recipes[i];
                var watch = Stopwatch.StartNew();
                var key = AtlasCache.Key(recipe);
                var pages = cache?.TryLoad(recipe.Name, key, say);
                var fromCache = pages is not null;
                if (pages is null && paintFirst is not null)
                {
                    var inTurn = AtlasInTurn.Start(recipe, paintFirst, say);
                    later[i] = (inTurn, key);
                    loaded[i] = (inTurn.Atlas, new AtlasLoad(recipe.Name, false, 0, watch.Elapsed));
                    return;
                }
                if (pages is null)
                {
                    pages = AtlasBuilder.Build(recipe, log: say);
                    // A blank left by a failed drawing would otherwise be served from the cache from now on.
                    if (!pages.Incomplete) cache?.Save(pages, key, say);
                }
                loaded[i] = (pages.ToSpriteAtlas(), new AtlasLoad(recipe.Name, fromCache, pages.Pages.Count, watch.Elapsed));
            });
        }
        // The same failure as when the atlases were loaded one after another, not a wrapper of it.
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
            throw;
        }
        var atlases = new Dictionary<string, SpriteAtlas>(StringComparer.Ordinal);
        foreach (var (atlas, load) in loaded) atlases[load.Atlas] = atlas;
        var loads = loaded.Select(b => b.Load).ToList();

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var clip in content.Clips)
        {
            // An empty frame name is a deliberate blank frame (a layer with nothing to show).
            var frames = clip.Frames.Select(name => name.Length == 0 ? null : FindIn(atlases, name) ?? Missing(say, $"clip '{clip.Name}' has no frame '{name}'")).ToList();
            var built = new AnimationClip(clip.Name, frames, clip.FrameRate, clip.Loop);
            built.Events.AddRange(clip.Events);
            clips[clip.Name] = built;
        }
        var (soundClips, soundsFromCache) = sounds.GetAwaiter().GetResult();
        return new ArtLibrary(atlases, clips, soundClips, loads, say) { SoundsFromCache = soundsFromCache, Painting = PaintRest(later, cache, say) };
    }

    // The groups left are painted on half the cores, so that the game's frames keep the rest.
    private static Task PaintRest((AtlasInTurn InTurn, string Key)?[] later, AtlasCache? cache, Action<string> say)
    {
        var left = later.OfType<(AtlasInTurn InTurn, string Key)>().ToList();
        if (left.Count == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            foreach (var (inTurn, _) in left) inTurn.PaintRest(options);
            // Saved once everything is painted: a picture the game asks for meanwhile waits for its painting only, not
            // for the pages of other atlases to be encoded.
            foreach (var (inTurn, key) in left)
            {
                var pages = inTurn.Whole.GetAwaiter().GetResult();
                // A blank left by a failed drawing would otherwise be served from the cache from now on.
                if (!pages.Incomplete) cache?.Save(pages, key, say, options);
            }
            say("Art: the groups painted after the start are painted" + (cache is null ? "" : " and cached"));
        });
    }

    private static AtlasCache? OpenCache(string folder, Action<string> log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new AtlasCache(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"Art cache folder '{folder}' cannot be used ({e.Message}); the atlases are painted without a cache.");
            return null;
        }
    }

    /// <summary>The atlas of that name ("ui_sa", "seq_sa", "bg_sa", "other_sa").</summary>
    public SpriteAtlas? GetAtlas(string name) =>
        _atlases.GetValueOrDefault(name) ?? Missing<SpriteAtlas>(_log, $"no atlas '{name}'");

    /// <summary>A picture of one atlas.</summary>
    public Sprite? GetSprite(string atlas, string name)
    {
        var a = GetAtlas(atlas);
        return a is null ? null : a.GetSprite(name) ?? Missing(_log, $"no sprite '{name}' in '{atlas}'");
    }

    /// <summary>A picture from whichever atlas holds it.</summary>
    public Sprite? FindSprite(string name) => FindIn(_atlases, name) ?? Missing(_log, $"no sprite '{name}'");

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name) ?? Missing<AnimationClip>(_log, $"no clip '{name}'");

    public SoundClip? GetSound(string name) => _sounds.GetValueOrDefault(name) ?? Missing<SoundClip>(_log, $"no sound '{name}'");

    private static Sprite? FindIn(Dictionary<string, SpriteAtlas> atlases, string name)
    {
        foreach (var a in atlases.Values)
            if (a.GetSprite(name) is { } s) return s;
        return null;
    }

    private static Sprite? Missing(Action<string> log, string what) => Missing<Sprite>(log, what);

    private static T? Missing<T>(Action<string> log, string what) where T : class
    {
        log("Art: " + what);
        return null;
    }
}
