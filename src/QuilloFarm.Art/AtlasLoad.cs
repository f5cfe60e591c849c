namespace QuilloFarm.Art;

/// <summary>One atlas of one start: whether it came from the cache, its page count and the time it took.</summary>
public readonly record struct AtlasLoad(string Atlas, bool FromCache, int Pages, TimeSpan Time);
