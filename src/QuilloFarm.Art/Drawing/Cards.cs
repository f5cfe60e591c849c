/*
 * Builds the sprite recipes for the splash cards and holds the code that paints them. Recipes
 * yields the three pictures and the product once, with aliases for the other two languages, and
 * then loops over the languages for the ribbons and start buttons whose lettering differs. Each
 * recipe carries a lambda that calls Content, Product or Ribbon on a canvas with fixed pixel
 * coordinates, so the sizes in the recipe and in the painter have to change together. Product is
 * also painted, scaled down, as a catalog prize.
 */
using QuilloFarm.Art.Atlases;
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>
/// The three splash cards per language ("kr", "en", "ch"): a title ribbon in the language, a picture (shared by the
/// languages), the product picture and the start button's lettering.
/// </summary>
internal static class Cards
{
    private static readonly string[] Languages = ["kr", "en", "ch"];

    /// <summary>
    /// Each array holds the three ribbon titles in card order and then the start button's word, so
    /// card n reads index n - 1 and the button reads index 3.
    /// </summary>
    private static readonly Dictionary<string, string[]> Titles = new()
    {
        ["en"] = ["Grow your flowers", "Open a flower shop", "Win weekly prizes", "START"],
        ["kr"] = ["꽃을 키워요", "꽃가게를 열어요", "매주 상품을 받아요", "시작"],
        ["ch"] = ["种出美丽的花", "开一家花店", "每周赢取奖品", "开始"],
    };

    public static IEnumerable<SpriteRecipe> Recipes()
    {
        for (var card = 1; card <= 3; card++)
        {
            // The lambda may run after the loop has moved on, and a for variable is shared by all
            // passes, so without this copy each card could be painted with the final value 4.
            var n = card;
            yield return Pic.Centre($"kr_wrap_card{n}_content", 860, 900, c => Content(c, n)) with
            {
                Aliases = [$"en_wrap_card{n}_content", $"ch_wrap_card{n}_content"],
            };
        }
        yield return Pic.Centre("kr_wrap_product", 560, 560, Product) with { Aliases = ["en_wrap_product", "ch_wrap_product"] };

        foreach (var lang in Languages)
        {
            var texts = Titles[lang];
            var face = Ink.TypefaceFor(texts[0]);
            // A machine without a typeface for the language draws the English words instead of empty boxes.
            var usable = lang == "en" || face is not null;
            var words = usable ? texts : Titles["en"];
            // The text records what is really drawn: Korean without a typeface gives
            // "kr:default:Grow your flowers|Open a flower shop|Win weekly prizes|START".
            var source = $"{lang}:{face?.FamilyName ?? "default"}:{string.Join('|', words)}";
            var typeface = lang == "en" ? null : face;
            for (var card = 1; card <= 3; card++)
            {
                var text = words[card - 1];
                var n = card;
                yield return Pic.Centre($"{lang}_wrap_card{n}_title", 860, 190, c => Ribbon(c, text, typeface, n), source);
            }
            var start = words[3];
            yield return Pic.Centre($"{lang}_wrap_start", 440, 150, c =>
            {
                UiArt.Button(c, 440, 150, Hex(0xFF8FAB), false);
                Text(c, start, 220, 88, 62, Hex(0xFFFFFF), Outline, 10, typeface);
            }, source);
        }
    }

    private static void Ribbon(SKCanvas c, string text, SKTypeface? typeface, int card)
    {
        SKColor[] colors = [Hex(0xFF9EBE), Hex(0x7CC4FF), Hex(0xFFC83D)];
        var color = colors[card - 1];
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side < 0 ? 30f : 830f;
            // On the left x is 30 and side is -1, so the inner corners land at x = 100 and the
            // notch at 74; the right tail mirrors them at 760 and 786. The band is filled
            // afterwards and overlaps both tails.
            using var tail = Poly(new SKPoint(x, 60), new SKPoint(x + side * 0, 150), new SKPoint(x - side * 70, 150), new SKPoint(x - side * 44, 106), new SKPoint(x - side * 70, 60));
            Fill(c, tail, Dark(color, 0.15f), Stroke);
        }
        using var band = Round(70, 20, 720, 130, 65);
        Fill(c, band, color, Stroke, gloss: true);
        Text(c, text, 430, 106, 62, Hex(0xFFFFFF), Outline, 10, typeface);
    }

    private static void Content(SKCanvas c, int card)
    {
        UiArt.Panel(c, 860, 900, Hex(0xFFFFFF));
        using var window = Round(60, 60, 740, 760, 40);
        c.Save();
        // The scenes below paint past the window's edges and rely on this clip to cut them to the
        // rounded frame.
        c.ClipPath(window, SKClipOperation.Intersect, true);
        switch (card)
        {
            case 1:
                Scenery.Farm(c, 860, 900);
                for (var i = 0; i < 3; i++)
                {
                    c.Save();
                    // Translating before scaling keeps the step in card pixels: the heads stand at
                    // x = 120, 340 and 560, and their size of 50 shrinks to 45.
                    c.Translate(120 + i * 220, 560);
                    c.Scale(0.9f);
                    Flowers.Head(c, 1 + i * 3, 0, 0, 50);
                    c.Restore();
                }
                Quillo.Draw(c, 430, 760, 2, new Pose(Prop: Prop.Can, ArmR: 55, PropAngle: 25, Effect: 0.5f));
                break;
            case 2:
                c.Save();
                // The city is laid out 1080 wide and scaled by about 0.8 to fit 860. The later
                // shift of 200 is scaled too, so the shop spans roughly y = 159 to 717.
                c.Scale(860f / 1080f);
                Cities.Backdrop(c, 1, 1080, 420, 0.2f);
                c.Translate(0, 200);
                Cities.ShopFront(c, 1, 1080, 700);
                c.Restore();
                People.Draw(c, 200, 800, 4, People.View.Back, 0, true);
                Quillo.Draw(c, 600, 780, 2, new Pose(Eyes: Eyes.Happy, ArmL: 140, ArmR: 140));
                break;
            default:
                using (var bg = SKShader.CreateRadialGradient(new SKPoint(430, 420), 500, [Hex(0xFFF6C8), Hex(0xFFD9E6)], SKShaderTileMode.Clamp))
                using (var p = new SKPaint { Shader = bg })
                    c.DrawRect(0, 0, 860, 900, p);
                for (var i = 0; i < 16; i++)
                {
                    // Saving and restoring around each ray makes its angle start from zero.
                    // Sixteen steps of 22.5 degrees close the full circle, whereas without the
                    // restore the turns would add up.
                    c.Save();
                    c.RotateDegrees(i * 22.5f, 430, 420);
                    using var ray = Poly(new SKPoint(420, 420), new SKPoint(440, 420), new SKPoint(430, -100));
                    Flat(c, ray, Hex(0xFFFFFF, 90));
                    c.Restore();
                }
                c.Save();
                c.Translate(430, 420);
                c.Scale(2.2f);
                Icons.CollectionBox(c, 0, 20, 90, 2, Gold);
                c.Restore();
                for (var i = 0; i < 5; i++) Icons.Coin(c, 140 + i * 145, 700 - (i % 2) * 40, 40);
                break;
        }
        c.Restore();
        // The frame is stroked after the clip is lifted, because the clip would cut away the outer
        // half of the line.
        Line(c, window, Outline, Stroke);
    }

    internal static void Product(SKCanvas c)
    {
        Glow(c, 280, 270, 260, Hex(0xFFE9F1, 255));
        Shadow(c, 280, 500, 170, 20);
        // A gift box of flowers with a satin bow: the brand's bouquet.
        using (var box = Round(120, 300, 320, 190, 30)) Fill(c, box, Hex(0xFF9EBE), Stroke, gloss: true);
        using (var band = Round(260, 300, 40, 190, 8)) Fill(c, band, Hex(0xFFFFFF), 4);
        // Heads sit 60 apart with every second one 50 higher. They follow the box, whose top is at
        // y = 300, so their lower parts overlap it, and the bow comes last to lie over both.
        for (var i = 0; i < 5; i++)
            Flowers.Head(c, new[] { 8, 1, 5, 2, 6 }[i], 160 + i * 60, 270 - (i % 2) * 50, 54);
        using (var bowL = Oval(240, 310, 44, 26)) Fill(c, bowL, Hex(0xFFFFFF), 4);
        using (var bowR = Oval(320, 310, 44, 26)) Fill(c, bowR, Hex(0xFFFFFF), 4);
        using (var knot = Circle(280, 312, 18)) Fill(c, knot, Hex(0xFFE3EC), 4);
    }
}
