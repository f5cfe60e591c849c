using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The profile pictures 1–10: Quillo in each skin, the six animals and a golden flower, each on a coloured disc.
/// The "_block" version is the same picture dimmed behind a lock.
/// </summary>
internal static class Profiles
{
    public const int Count = 10;

    private static readonly SKColor[] Discs =
    [
        Hex(0xCFEBFF), Hex(0xFFE0EC), Hex(0xDDF6D4), Hex(0xFFF1D6), Hex(0xFFE6D2), Hex(0xFFEAF3), Hex(0xFFF8CC), Hex(0xEDE8FF), Hex(0xFFE3D0), Hex(0xFFF3C4),
    ];

    public static void Draw(SKCanvas c, int no, float cx, float cy, float r, bool blocked)
    {
        using var disc = Circle(cx, cy, r);
        Fill(c, disc, Discs[no - 1], Stroke, shade: 0.08f);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        if (no <= 3) Quillo.Portrait(c, no - 1, cx, cy + r * 0.12f, r * 0.72f);
        else if (no <= 9) Pets.Portrait(c, no - 3, cx, cy - r * 0.05f, r * 0.72f);
        else Flowers.Head(c, 10, cx, cy, r * 0.6f);
        c.Restore();
        Line(c, disc, Outline, Stroke);
        if (!blocked) return;
        using var veil = Circle(cx, cy, r - 2);
        Flat(c, veil, Hex(0x4A3A4A, 140));
        Icons.Lock(c, cx, cy, r * 0.45f);
    }
}
