/*
 * Paints a truck from simple shapes and tells where its load sits. Draw moves the origin to the
 * truck's rear end on the ground, so x runs forward from 0 to the length and heights are negative.
 * Slots gives its points relative to the ground point passed to Draw, and both derive the bed from
 * the same length per grade.
 */
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>The trucks of grades 1–3 (mini pick-up, van, lorry), facing right, wheels on the ground at (x, y).</summary>
internal static class Vehicles
{
    public const int Width = 420, Height = 260, Foot = 16;

    /// <summary>
    /// Indexed by grade − 1, so a grade outside 1 to 3 throws at the start of Draw, before the
    /// canvas state is saved.
    /// </summary>
    private static readonly SKColor[] Paint = [Hex(0xFF8A8A), Hex(0x7CC4FF), Hex(0x8EDB8A)];

    public static void Draw(SKCanvas c, float x, float y, int grade, bool withBed = true)
    {
        var paint = Paint[grade - 1];
        var length = grade switch { 1 => 300f, 2 => 340f, _ => 380f };
        var bedH = grade switch { 1 => 56f, 2 => 70f, _ => 84f };
        c.Save();
        c.Translate(x - length / 2, y);
        Shadow(c, length / 2, -8, length * 0.5f, 14);

        // Cargo bed (left) and cab (right).
        var cabW = 110f;
        var bedW = length - cabW;
        if (withBed)
        {
            // The bed's bottom is at −40 for any grade, below the chassis' top at −62, so the
            // chassis painted next covers the joint.
            using var bed = Round(0, -52 - bedH, bedW, bedH + 12, 14);
            Fill(c, bed, grade == 2 ? Cream : Wood, Stroke, gloss: true);
            for (var i = 1; i < 4; i++)
                Line(c, bedW * i / 4f, -46 - bedH, bedW * i / 4f, -48, Dark(grade == 2 ? Cream : Wood, 0.15f), 3);
        }
        using (var chassis = Round(-6, -62, length + 8, 34, 14)) Fill(c, chassis, paint, Stroke, gloss: true);
        using (var cab = Smooth(new SKPoint(bedW, -60), new SKPoint(bedW, -150), new SKPoint(bedW + 60, -152), new SKPoint(length - 6, -100), new SKPoint(length + 2, -60)))
            Fill(c, cab, paint, Stroke, gloss: true);
        using (var window = Smooth(new SKPoint(bedW + 14, -102), new SKPoint(bedW + 14, -138), new SKPoint(bedW + 56, -138), new SKPoint(length - 22, -104)))
            Fill(c, window, Hex(0xCFF0FF), 4, gloss: true);
        Dot(c, length - 8, -76, 8, Hex(0xFFF3A6));
        using (var bumper = Round(length - 12, -46, 22, 12, 6)) Fill(c, bumper, Grey, 3.5f);
        using (var heart = Ink.Heart(bedW / 2, -44, 22)) Fill(c, heart, Hex(0xFFFFFF), 3);

        // The wheels keep their distance from the two ends, so a longer truck only gets a wider
        // wheelbase.
        foreach (var wx in new[] { 56f, length - 62 })
        {
            using var tyre = Circle(wx, -26, 28);
            Fill(c, tyre, Hex(0x5A5060), Stroke);
            using var hub = Circle(wx, -26, 12);
            Fill(c, hub, Hex(0xE6E2EA), 3.5f, gloss: true);
        }
        c.Restore();
    }

    /// <summary>Where loaded flowers sit on the bed, left to right, relative to the truck's foot point.</summary>
    public static IEnumerable<SKPoint> Slots(int grade, int count)
    {
        // These lengths and the cab's 110 repeat Draw's and must change with them. For grade 1 and
        // two flowers the bed is 190 long, giving x = −150 + 47.5 = −102.5 and −7.5; a count of 0
        // gives none.
        var length = grade switch { 1 => 300f, 2 => 340f, _ => 380f };
        var bedW = length - 110f;
        for (var i = 0; i < count; i++) yield return new SKPoint(-length / 2 + bedW * (i + 0.5f) / count, -120);
    }
}
