using QuilloFarm.Engine;

namespace QuilloFarm.Art.Atlases;

/// <summary>
/// An atlas painted in turn: the groups wanted first are painted and packed before it is handed over, the others
/// afterwards, one group after another, while their pictures already stand in the atlas. A picture asked for before
/// its group is painted waits for it (the group is then painted at once, on every core), so nothing is ever drawn from
/// a page that is not there yet. Once every group is painted, <see cref="Whole"/> holds the same pages a
/// <see cref="AtlasBuilder.Build"/> would have made, for the cache.
/// </summary>
public sealed class AtlasInTurn
{
    private readonly AtlasRecipe _recipe;
    private readonly List<Group> _groups;
    private readonly TaskCompletionSource<AtlasPages> _whole = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AtlasInTurn(AtlasRecipe recipe, List<Group> groups, SpriteAtlas atlas)
    {
        _recipe = recipe;
        _groups = groups;
        Atlas = atlas;
    }

    /// <summary>Every picture of the atlas; those of groups not painted yet wait for their group when first used.</summary>
    public SpriteAtlas Atlas { get; }

    /// <summary>Done once every group is painted: the atlas's pages, to be cached.</summary>
    public Task<AtlasPages> Whole => _whole.Task;

    /// <summary>The names of the groups not painted yet.</summary>
    public IReadOnlyList<string> Unpainted => _groups.Where(g => !g.IsPainted).Select(g => g.Name).ToList();

    /// <summary>
    /// Paints the groups <paramref name="first"/> picks (and the pictures in no group) now and returns the atlas; the
    /// rest wait for <see cref="PaintRest"/> or for their first use.
    /// </summary>
    public static AtlasInTurn Start(AtlasRecipe recipe, Func<string, bool> first, Action<string>? log = null, int maxPageSize = AtlasBuilder.MaxPageSize)
    {
        AtlasBuilder.CheckNames(recipe);
        var groups = AtlasBuilder.GroupsOf(recipe).Select(g => new Group(recipe, g.Group, g.Members, maxPageSize, log)).ToList();
        var atlas = new SpriteAtlas(recipe.Name);
        var now = groups.Where(g => g.Name.Length == 0 || first(g.Name)).ToList();
        // The first groups side by side: each paints its pictures on every core it can get.
        Parallel.ForEach(now, g => g.Paint(null));
        foreach (var g in groups)
        {
            if (g.IsPainted)
            {
                foreach (var s in g.Sprites.Values) atlas.Add(s);
                continue;
            }
            foreach (var (name, pixelsPerUnit) in g.Names)
            {
                var group = g;
                atlas.Add(new Sprite(name, pixelsPerUnit, () =>
                {
                    if (!group.IsPainted) log?.Invoke($"Art: '{name}' of '{recipe.Name}' was wanted before its group '{group.Name}' was painted; it is painted now.");
                    return group.Paint(null).Sprites[name];
                }));
            }
        }
        var inTurn = new AtlasInTurn(recipe, groups, atlas);
        if (inTurn.Unpainted.Count == 0) inTurn.Finish();
        return inTurn;
    }

    /// <summary>
    /// Paints the groups still waiting, one after another on the calling thread (each on at most the cores
    /// <paramref name="options"/> allow), then completes <see cref="Whole"/>.
    /// </summary>
    public void PaintRest(ParallelOptions? options = null)
    {
        if (_whole.Task.IsCompleted) return;
        try
        {
            foreach (var g in _groups) g.Paint(options);
            Finish();
        }
        catch (Exception e)
        {
            _whole.TrySetException(e);
            throw;
        }
    }

    private void Finish()
    {
        var groups = _groups.Select(g => g.Paint(null).Pages).ToList();
        // Only the cache's copy holds the pixels from here on: a page on the GPU may then give its own up.
        var whole = AtlasBuilder.Whole(_recipe.Name, groups, keepPixels: true);
        foreach (var g in groups) g.Pixels.Clear();
        _whole.TrySetResult(whole);
    }

    private sealed class Group(AtlasRecipe recipe, string name, List<int> members, int maxPageSize, Action<string>? log)
    {
        private readonly Lock _painting = new();
        private Painted? _painted;

        public string Name { get; } = name;

        public bool IsPainted => Volatile.Read(ref _painted) != null;

        public IEnumerable<(string Name, float PixelsPerUnit)> Names =>
            members.SelectMany(i => recipe.Sprites[i].Aliases.Prepend(recipe.Sprites[i].Name).Select(n => (n, recipe.Sprites[i].PixelsPerUnit)));

        public Dictionary<string, Sprite> Sprites => Volatile.Read(ref _painted)!.Sprites;

        // Painted by whoever asks first; anyone else asking meanwhile waits for that painting.
        public Painted Paint(ParallelOptions? options)
        {
            if (Volatile.Read(ref _painted) is { } done) return done;
            lock (_painting)
            {
                if (_painted is { } painted) return painted;
                var prefix = $"{recipe.Name}_{(Name.Length == 0 ? "shared" : Name)}_";
                var pages = AtlasBuilder.PaintGroup(recipe, members, maxPageSize, prefix, log, options);
                var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
                foreach (var e in pages.Entries)
                    sprites[e.Entry.Name] = new Sprite(e.Entry.Name, pages.Pages[e.Entry.Page], new RectInt(e.Entry.X, e.Entry.Y, e.Entry.Width, e.Entry.Height), e.Entry.Pivot, e.Entry.PixelsPerUnit);
                var made = new Painted(pages, sprites);
                Volatile.Write(ref _painted, made);
                return made;
            }
        }
    }

    private sealed record Painted(AtlasBuilder.GroupPages Pages, Dictionary<string, Sprite> Sprites);
}
