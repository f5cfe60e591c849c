/*
 * Supplies the recipes for the catalog's prizes and for small interface marks such as arrows, a
 * page dot, a lock and a badge. Recipes pairs each sprite name and size with a lambda that paints
 * it. The prizes go through Item, which lays a common disc and sparkles and then picks the subject
 * by number, borrowing the drawings of Cards, Items, Icons and Quillo.
 */
using QuilloFarm.Art.Atlases;
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The catalog's prize pictures "catalog_item1" … "catalog_item6" (bouquet box, vase set, watering can, seed kit,
/// Quillo plush, Quillo badge), the pager's arrows and dots, the lock over a closed city, and the notice badge.
/// </summary>
internal static class CatalogArt
{
    public const int ItemCount = 6;

    public static IEnumerable<SpriteRecipe> Recipes()
    {
        for (var i = 1; i <= ItemCount; i++)
        {
            // Each lambda needs its own number, since the shared loop variable ends at 7 and would
            // send a late call to the default picture.
            var no = i;
            yield return Pic.Centre($"catalog_item{no}", 340, 340, c => Item(c, no));
        }
        yield return Pic.Centre("arrow_l", 80, 120, c => Chevron(c, left: true));
        yield return Pic.Centre("arrow_r", 80, 120, c => Chevron(c, left: false));
        yield return Pic.Centre("page_dot", 40, 40, c =>
        {
            using var dot = Circle(20, 20, 15);
            Fill(c, dot, Hex(0xFFFFFF), 4);
        });
        yield return Pic.Centre("icon_lock", 150, 150, c =>
        {
            using var disc = Circle(75, 75, 66);
            Flat(c, disc, Hex(0x3A2A3A, 150));
            Icons.Lock(c, 75, 72, 62);
        });
        yield return Pic.Centre("icon_new", 90, 90, c =>
        {
            using var disc = Circle(45, 45, 36);
            Fill(c, disc, Hex(0xFF5C6E), Stroke, gloss: true);
            Text(c, "N", 45, 60, 44, Hex(0xFFFFFF));
        });
    }

    private static void Item(SKCanvas c, int no)
    {
        // Odd numbers get the pink disc and even ones the blue, so neighbouring prizes differ.
        using (var bg = Circle(170, 170, 150)) Fill(c, bg, no % 2 == 1 ? Hex(0xFFEFF4) : Hex(0xEFF8FF), 0);
        for (var i = 0; i < 4; i++)
        {
            // Integer remainder and division turn i into column and row: 0 to 3 give the corners
            // (60, 60), (280, 60), (60, 280) and (280, 280).
            using var spark = Star(60 + i % 2 * 220, 60 + i / 2 * 220, 14, 4, 4);
            Fill(c, spark, Hex(0xFFF3A6), 2.5f);
        }
        c.Save();
        switch (no)
        {
            case 1:
                // Product's point (280, 300) has to land on the disc's centre (170, 170). The
                // shift is 16 across and 5 down, and 280 * 0.55 + 16 gives 170 again. It precedes
                // the scale so that it is not shrunk itself.
                c.Translate(170 - 280 * 0.55f, 170 - 300 * 0.55f);
                c.Scale(0.55f);
                Cards.Product(c);
                break;
            case 2:
                Shadow(c, 170, 290, 110, 14);
                Items.Draw(c, 10, 120, 190, 70);
                Items.Draw(c, 11, 235, 215, 55);
                break;
            case 3:
                Shadow(c, 170, 280, 110, 14);
                Items.Draw(c, 1, 165, 185, 115);
                break;
            case 4:
                Shadow(c, 170, 285, 110, 14);
                Items.Draw(c, 4, 150, 185, 95);
                Icons.Seed(c, 250, 250, 26);
                Icons.Seed(c, 280, 215, 22);
                break;
            case 5:
                c.Translate(170, 305);
                c.Scale(0.85f);
                Quillo.Draw(c, 0, 0, 0, new Pose(Eyes: Eyes.Happy, ArmL: 150, ArmR: 150));
                break;
            default:
                Shadow(c, 170, 285, 100, 14);
                Items.Draw(c, 15, 170, 175, 110);
                break;
        }
        c.Restore();
    }

    private static void Chevron(SKCanvas c, bool left)
    {
        // The two arrows mirror each other in the 80 wide sprite, 16 from one edge matching 64
        // from the other.
        var (tip, back) = left ? (16f, 64f) : (64f, 16f);
        using var arrow = Poly(new SKPoint(back, 14), new SKPoint(tip, 60), new SKPoint(back, 106));
        // The wide dark stroke goes first, and the 14 wide white one on top leaves a rim of 6 on
        // each side.
        Line(c, arrow, Outline, 26);
        Line(c, arrow, Hex(0xFFFFFF), 14);
    }
}
