namespace QuilloFarm.Game.UI;

/// <summary>
/// Where a horizontal page strip settles when the finger lifts: a quick flick turns exactly one page, anything else
/// settles on the page nearest to where the strip was left.
/// </summary>
public static class SwipePager
{
    /// <summary>A flick covers at least this many screen pixels…</summary>
    public const float FlickDistance = 200f;

    /// <summary>…in under this many seconds of dragging.</summary>
    public const float FlickTime = 0.5f;

    /// <param name="startX">Screen x where the touch began.</param>
    /// <param name="endX">Screen x where it ended.</param>
    /// <param name="touchTime">Seconds the strip followed the finger.</param>
    /// <param name="currentIdx">The page current when the touch began.</param>
    /// <param name="count">The number of pages.</param>
    /// <param name="stripX">The strip's anchored x now (page i rests at −i × spacing).</param>
    /// <param name="spacing">The distance between pages.</param>
    public static int ReleaseIndex(float startX, float endX, float touchTime, int currentIdx, int count, float stripX, float spacing)
    {
        if (count <= 0) return 0;
        var last = count - 1;
        if (MathF.Abs(startX - endX) >= FlickDistance && touchTime < FlickTime)
        {
            if (startX > endX && currentIdx < last) return currentIdx + 1;
            if (startX < endX && currentIdx > 0) return currentIdx - 1;
            return Math.Clamp(currentIdx, 0, last);
        }
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            // Strictly nearer only: on a tie the lower index, met first, stays.
            var distance = MathF.Abs(stripX + i * spacing);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }
}
