/*
 * Yields the interface pictures as recipes: a name, a canvas size and a painting delegate that the
 * iterators hand out without calling. Recipes lists the menu, selection, drop and settings
 * pictures itself, then passes on those of Hud, Cards and CatalogArt, and GameArt.Create collects
 * them into one atlas list. The names matter beyond lookup, because GameArt groups pictures into
 * pages by the first word of the name. The helpers further down paint the scenes and widgets that
 * need more than a line or two, several of them for more than one recipe. Painting goes back to
 * front, so the order of statements decides what covers what.
 */
using QuilloFarm.Art.Atlases;
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>The interface pictures of "ui_sa" besides fields, flowers and balloons.</summary>
internal static class UiArt
{
    public static IEnumerable<SpriteRecipe> Recipes()
    {
        for (var g = 1; g <= 3; g++)
        {
            // A for loop has one variable for all its rounds, and the delegate reads it only when
            // it paints. Without this copy a picture painted after the loop would see g = 4, for
            // which Vehicles has no paint. The copies in the later loops are there for the same
            // reason.
            var grade = g;
            // The truck's ground point is put at the middle of the canvas, Foot pixels above the
            // bottom edge: (210, 244) on 420 × 260.
            yield return Pic.Centre($"vehicle{g}", Vehicles.Width, Vehicles.Height, c => Vehicles.Draw(c, Vehicles.Width / 2f, Vehicles.Height - Vehicles.Foot, grade));
        }

        yield return Pic.Centre("intro_logo", Logo.Size, Logo.Size, Logo.Draw);

        string[] navi = ["farm", "shop", "rank"];
        foreach (var n in navi)
        {
            // Read once per icon, while the recipes are being listed, and shared by both states; a
            // missing resource therefore throws out of the enumeration, not out of a painter.
            var svg = SvgArt.Embedded($"icon_{n}");
            yield return Pic.Centre($"navi_{n}_on", 190, 190, c => NaviButton(c, svg, on: true), svg);
            yield return Pic.Centre($"navi_{n}_off", 190, 190, c => NaviButton(c, svg, on: false), svg);
        }

        for (var f = 1; f <= Fountains.Count; f++)
        {
            var no = f;
            // The bare name "fountain1" equals its own family, which GameArt tests for to give a
            // whole fountain its own group whatever its size.
            yield return Pic.Standing($"fountain{no}", Fountains.Width, Fountains.Height, Fountains.Foot, c => Fountains.Draw(c, Fountains.Width / 2f, Fountains.Height - Fountains.Foot, no, 4, 0));
        }

        yield return Pic.Centre("levelup_fieldunlock", 260, 220, c =>
        {
            c.Save();
            c.Translate(10, 20);
            c.Scale(1f);
            FieldPatch(c);
            c.Restore();
            // Drawn after the Restore, so the padlock and the sparks are placed in plain canvas
            // coordinates, not in the patch's shifted ones.
            FieldArt.Padlock(c, 196, 84, 30, open: true);
            foreach (var (x, y, r) in new[] { (60f, 40f, 20f), (236f, 30f, 14f), (150f, 24f, 11f) })
            {
                using var spark = Star(x, y, r, r * 0.3f, 4);
                Fill(c, spark, Hex(0xFFF3A6), 2.5f);
            }
        });

        for (var city = 1; city <= Cities.Count; city++)
        {
            var n = city;
            yield return Pic.Centre($"cityselect_city{n}", 460, 620, c => CityCard(c, n, 460, 620));
        }

        for (var i = 1; i <= Profiles.Count; i++)
        {
            var no = i;
            // The number is padded to two digits (profile_image01), and the blocked twin differs
            // only in its suffix and the flag, so both stay aligned when one replaces the other.
            yield return Pic.Centre($"profile_image{no:00}", 200, 200, c => Profiles.Draw(c, no, 100, 100, 92, blocked: false));
            yield return Pic.Centre($"profile_image{no:00}_block", 200, 200, c => Profiles.Draw(c, no, 100, 100, 92, blocked: true));
        }

        yield return Pic.Centre("flwselect_seed_default", 120, 120, c => Icons.Seed(c, 60, 60, 40));
        yield return Pic.Centre("flwselect_seed_gold", 120, 120, c => Icons.GoldenSeed(c, 60, 60, 38));
        yield return Pic.Centre("icon_goldseed", 90, 90, c => Icons.GoldenSeed(c, 45, 45, 28));
        yield return Pic.Centre("flwselect_lock", 200, 230, c =>
        {
            using var veil = Round(6, 6, 188, 218, 30);
            Flat(c, veil, Hex(0x5A4A5A, 120));
            Icons.Lock(c, 100, 106, 56);
        });
        // A row of the flower choice's list, as wide as the list.
        yield return Pic.Centre("flwselect_box_default", 820, 184, c => Box(c, 820, 184, Hex(0xFFF7E6), Hex(0xFFE3B5)));
        yield return Pic.Centre("flwselect_box_gold", 820, 184, c => Box(c, 820, 184, Hex(0xFFF3C4), Gold));

        yield return Pic.Centre("drop_coin", 100, 100, c => Icons.Coin(c, 50, 50, 38));
        yield return Pic.Centre("drop_exp", 100, 100, c => Icons.ExpStar(c, 50, 52, 42));
        yield return Pic.Centre("drop_goldenseed", 100, 100, c => Icons.GoldenSeed(c, 50, 50, 30));
        yield return Pic.Centre("drop_goldenseed_glow", 200, 200, c =>
        {
            // The glow goes down first so that the rays lie on top of it.
            Glow(c, 100, 100, 96, Hex(0xFFF0A0, 200));
            for (var i = 0; i < 12; i++)
            {
                c.Save();
                // Twelve turns of 30° about the centre (100, 100) make the full circle. The ray is
                // modelled once, pointing up, with its tip 92 pixels from the centre, so it stays
                // inside the canvas at any angle.
                c.RotateDegrees(i * 30, 100, 100);
                using var ray = Poly(new SKPoint(96, 100), new SKPoint(104, 100), new SKPoint(100, 8));
                Flat(c, ray, Hex(0xFFFFFF, 90));
                c.Restore();
            }
        });
        yield return Pic.Centre("drop_collection", 120, 110, c => Icons.CollectionBox(c, 60, 62, 44));

        for (var p = 1; p <= Pets.Count; p++)
        {
            var no = p;
            yield return Pic.Centre($"pet{no}_portrait", 260, 260, c =>
            {
                using var disc = Circle(130, 130, 120);
                Fill(c, disc, Hex(0xFFF3DA), Stroke, shade: 0.08f);
                c.Save();
                // The clip cuts the animal off at the disc's edge. It is lifted again before the
                // outline is drawn, as it would otherwise cut away the outer half of that stroke.
                c.ClipPath(disc, SKClipOperation.Intersect, true);
                Pets.Portrait(c, no, 130, 118, 80);
                c.Restore();
                // The outline is stroked a second time because the portrait may have covered the
                // inner half of the one drawn with the disc.
                Line(c, disc, Outline, Stroke);
            });
        }
        yield return Pic.Centre("popup_goldenseed", 200, 200, c => Icons.GoldenSeed(c, 100, 100, 62));

        yield return Pic.Centre("inv_icon_small", 170, 150, c => Crate(c, 85, 80, 1));
        yield return Pic.Centre("inv_icon_medium", 190, 150, c => Crate(c, 95, 80, 2));
        yield return Pic.Centre("inv_icon_large", 200, 190, c => Crate(c, 100, 110, 3));

        yield return Pic.Centre("settings_toggle_on", 170, 90, c => Toggle(c, on: true));
        yield return Pic.Centre("settings_toggle_off", 170, 90, c => Toggle(c, on: false));
        // The space before the 1 is part of the name; the picture is found only under exactly this
        // text.
        yield return Pic.Centre("settings_button_selected 1", 300, 110, c => Button(c, 300, 110, Hex(0x8EDB8A), pressed: false));
        yield return Pic.Centre("settings_button1", 300, 110, c => Button(c, 300, 110, Hex(0xE4DEE8), pressed: false));

        yield return Pic.Centre("collection_box_default", 180, 170, c => Icons.CollectionBox(c, 90, 96, 66));
        yield return Pic.Centre("collection_box_opened1", 180, 170, c => Icons.CollectionBox(c, 90, 96, 66, 1));
        yield return Pic.Centre("collection_box_opened2", 180, 170, c => Icons.CollectionBox(c, 90, 96, 66, 2, Gold));
        for (var i = 1; i <= Items.Count; i++)
        {
            var no = i;
            yield return Pic.Centre($"item_{no:00}", 160, 160, c => Items.Draw(c, no, 80, 80, 62));
        }
        // The silhouette is the item's name minus its last character plus "empty": item_01…item_09 share
        // "item_0empty", item_10…item_15 share "item_1empty".
        yield return Pic.Centre("item_0empty", 160, 160, c => Items.Silhouette(c, 80, 80, 62));
        yield return Pic.Centre("item_1empty", 160, 160, c => Items.Silhouette(c, 80, 80, 62));

        for (var city = 1; city <= Cities.Count; city++)
        {
            var n = city;
            // Cities are numbered from 1 but CardWords is indexed from 0, so it must hold at least
            // Cities.Count words.
            yield return Pic.Centre($"photocard_shop_{Cities.CardWords[n - 1]}", 540, 720, c => ShopScene(c, n, 540, 720));
        }

        // Nested iterators have to be passed on item by item; the recipes keep the order in which
        // the loops produce them.
        foreach (var r in Hud()) yield return r;
        foreach (var r in Cards.Recipes()) yield return r;
        foreach (var r in CatalogArt.Recipes()) yield return r;
    }

    private static IEnumerable<SpriteRecipe> Hud()
    {
        yield return Pic.Centre("hud_level", 150, 150, c =>
        {
            // The star supplies only the corner points; the smoothed path through them is what
            // gets painted, which gives the badge its soft, wavy edge.
            using var star = Star(75, 78, 68, 52, 10);
            using var soft = Smooth(star.Points, 0.6f);
            Fill(c, soft, Hex(0x9EE08A), Stroke, gloss: true);
            using var inner = Circle(75, 78, 44);
            Fill(c, inner, Hex(0xFFFFFF), 4);
        });
        yield return Pic.Centre("hud_exp_bar", 420, 60, c =>
        {
            using var bar = Round(6, 10, 408, 40, 20);
            Fill(c, bar, Hex(0xF1EAF4), Stroke, shade: 0.05f);
        });
        yield return Pic.Centre("hud_exp_fill", 400, 32, c =>
        {
            // The fill is 396 × 28 against the bar's 408 × 40, so centred on it, it leaves a
            // margin of 6 on each side. The gauge and its fills below keep the same margin (180 ×
            // 22 in 192 × 34); change both sizes together.
            using var fill = Round(2, 2, 396, 28, 14);
            Fill(c, fill, Hex(0x8FE07A), 0, gloss: true);
        });
        yield return Pic.Centre("hud_coin_counter", 340, 90, c =>
        {
            // The plate starts at x = 30 while the coin, of radius 36 around x = 44, begins at 8,
            // so the coin overlaps the plate's left end and sticks out of it.
            using var plate = Round(30, 14, 300, 62, 31);
            Fill(c, plate, Hex(0xFFF7E6), Stroke, shade: 0.06f);
            Icons.Coin(c, 44, 45, 36);
        });
        yield return Pic.Centre("hud_goldseed_counter", 300, 90, c =>
        {
            using var plate = Round(30, 14, 260, 62, 31);
            Fill(c, plate, Hex(0xFFF7E6), Stroke, shade: 0.06f);
            Icons.GoldenSeed(c, 44, 45, 26);
        });
        yield return Pic.Centre("button_green", 320, 120, c => Button(c, 320, 120, Hex(0x8EDB8A), false));
        yield return Pic.Centre("button_pink", 320, 120, c => Button(c, 320, 120, Pink, false));
        yield return Pic.Centre("button_yellow", 320, 120, c => Button(c, 320, 120, Yellow, false));
        yield return Pic.Centre("button_grey", 320, 120, c => Button(c, 320, 120, Hex(0xD6D1DA), false));
        yield return Pic.Centre("button_close", 110, 110, c =>
        {
            using var disc = Circle(55, 55, 46);
            Fill(c, disc, Red, Stroke, gloss: true);
            Line(c, 38, 38, 72, 72, SKColors.White, 10);
            Line(c, 72, 38, 38, 72, SKColors.White, 10);
        });
        yield return Pic.Centre("button_settings", 120, 120, c =>
        {
            using var disc = Circle(60, 60, 50);
            Fill(c, disc, Blue, Stroke, gloss: true);
            using var gear = Star(60, 60, 30, 22, 8);
            using var soft = Smooth(gear.Points, 0.3f);
            Fill(c, soft, Hex(0xFFFFFF), 3.5f);
            // The hole is not cut out: it is a disc in the button's own blue, so it has to follow
            // if the button's colour changes.
            using var hole = Circle(60, 60, 10);
            Fill(c, hole, Blue, 3);
        });
        yield return Pic.Centre("icon_warning", 120, 110, c => Icons.Exclamation(c, 60, 58, 46));
        yield return Pic.Centre("icon_heart", 100, 100, c => Icons.Heart(c, 50, 52, 38));
        yield return Pic.Centre("icon_water", 100, 110, c => Icons.Drop(c, 50, 56, 44));
        yield return Pic.Centre("icon_time", 100, 100, c => Icons.Clock(c, 50, 50, 40));
        yield return Pic.Centre("icon_seed", 100, 100, c => Icons.Seed(c, 50, 50, 34));
        yield return Pic.Centre("icon_coin", 100, 100, c => Icons.Coin(c, 50, 50, 38));
        yield return Pic.Centre("icon_exp", 100, 100, c => Icons.ExpStar(c, 50, 52, 42));
        yield return Pic.Centre("gauge_bg", 200, 50, c =>
        {
            using var g = Round(4, 8, 192, 34, 17);
            Fill(c, g, Hex(0xFFFFFF), Stroke, shade: 0.05f);
        });
        yield return Pic.Centre("gauge_fill", 184, 26, c =>
        {
            using var g = Round(2, 2, 180, 22, 11);
            Fill(c, g, Water, 0, gloss: true);
        });
        yield return Pic.Centre("gauge_fill_grow", 184, 26, c =>
        {
            using var g = Round(2, 2, 180, 22, 11);
            Fill(c, g, Hex(0x8FE07A), 0, gloss: true);
        });
        yield return Pic.Centre("red_arrow", 110, 130, c => Icons.Arrow(c, 55, 65, 54, Red));
        yield return Pic.Centre("popup_panel", 900, 700, c => Panel(c, 900, 700, Hex(0xFFF7E6)));
        yield return Pic.Centre("popup_ribbon", 640, 140, c =>
        {
            using var r = Round(10, 20, 620, 100, 50);
            Fill(c, r, Pink, Stroke, gloss: true);
        });
        yield return Pic.Centre("tutorial_panel", 900, 320, c => Panel(c, 900, 320, Hex(0xFFFFFF)));
        yield return Pic.Centre("catalog_page", 900, 1200, c =>
        {
            Panel(c, 900, 1200, Hex(0xFFF9EE));
            for (var i = 0; i < 6; i++)
            {
                // Two columns and three rows, using integer division for the row: slot 5 is at x =
                // 80 + 390 = 470 and y = 160 + 2 * 330 = 820, ending at 820 and 1110 within the
                // 900 × 1200 page.
                using var slot = Round(80 + i % 2 * 390, 160 + i / 2 * 330, 350, 290, 30);
                Fill(c, slot, Hex(0xFFEFD6), 4, shade: 0.05f);
            }
        });
        // A local function because two recipes paint it, at full size and at a fifth. Its
        // coordinates are fixed to a 900 × 1200 canvas.
        static void PhotoFrame(SKCanvas c)
        {
            using var outer = Round(6, 6, 888, 1188, 40);
            using var inner = Round(50, 50, 800, 1040, 24);
            // Subtracting the inner rectangle leaves the middle transparent, so that what lies
            // behind the frame shows through. Op returns null when the path operation fails, and
            // the whole card is then filled instead.
            using var frame = outer.Op(inner, SKPathOp.Difference) ?? outer;
            Fill(c, frame, Hex(0xFFFFFF), Stroke, shade: 0.06f);
            Line(c, inner, Outline, Stroke);
            Flowers.Head(c, 1, 70, 70, 40);
            Flowers.Head(c, 8, 830, 1130, 40);
            Text(c, "Kelvra Daviza", 450, 1160, 48, Pink, Hex(0xFFFFFF), 0);
        }
        yield return Pic.Centre("photocard_frame", 900, 1200, PhotoFrame);
        // The same frame small, for the farm's photo button: the card's own pages load only when a card is made.
        yield return Pic.Centre("icon_photo", 180, 240, c =>
        {
            // 0.2 turns 900 × 1200 into exactly this canvas of 180 × 240; the three sizes have to
            // change together.
            c.Scale(0.2f);
            PhotoFrame(c);
        });
        yield return Pic.Centre("photocard_cursor", 120, 120, c =>
        {
            using var ring = Circle(60, 60, 44);
            // A dark stroke of 10 under a white one of 5 leaves 2.5 of dark on either side, so the
            // ring stands out on light and dark photos alike.
            Line(c, ring, Outline, 10);
            Line(c, ring, Hex(0xFFFFFF), 5);
            Line(c, 60, 8, 60, 30, Outline, 6);
            Line(c, 60, 90, 60, 112, Outline, 6);
            Line(c, 8, 60, 30, 60, Outline, 6);
            Line(c, 90, 60, 112, 60, Outline, 6);
        });
        for (var skin = 0; skin < 3; skin++)
        {
            // Looks count from 0 for the portrait but from 1 in the name: preview_skin1 shows look
            // 0.
            var k = skin;
            yield return Pic.Centre($"preview_skin{k + 1}", 220, 220, c =>
            {
                using var disc = Circle(110, 110, 100);
                Fill(c, disc, Hex(0xE6F7FF), Stroke, shade: 0.06f);
                Quillo.Portrait(c, k, 110, 120, 76);
            });
        }
        for (var g = 0; g <= 2; g++)
        {
            // Here the number in the name is the enum value itself, starting at 0. The variable is
            // declared inside the loop, so each delegate keeps its own style.
            var style = (Quillo.Glasses)g;
            yield return Pic.Centre($"preview_sunglasses{g}", 220, 220, c =>
            {
                using var disc = Circle(110, 110, 100);
                Fill(c, disc, Hex(0xFFF0F6), Stroke, shade: 0.06f);
                Quillo.Portrait(c, 2, 110, 120, 76, style);
                // The choice without glasses is crossed out by a translucent diagonal, drawn last
                // so that it lies over the portrait.
                if (style == Quillo.Glasses.None) Line(c, 40, 180, 180, 40, Hex(0xFF7878, 200), 10);
            });
        }
    }

    /// <summary>
    /// Paints one navigation button in either state: the selected one has a yellow, glossy disc and
    /// the icon in full colour, the other a grey disc and a paled icon.
    /// </summary>
    private static void NaviButton(SKCanvas c, string svg, bool on)
    {
        using var disc = Circle(95, 95, 84);
        Fill(c, disc, on ? Hex(0xFFE07A) : Hex(0xE9E4EE), Stroke, gloss: on);
        using var svgPic = new Svg.Skia.SKSvg();
        var picture = svgPic.FromSvg(svg);
        // An icon that cannot be parsed leaves the bare disc and raises nothing, whereas
        // SvgArt.Draw throws in that case.
        if (picture is null) return;
        // Scale and offset are fixed and ignore the picture's own bounds, so the icons must share
        // one coordinate frame. A 100-unit icon becomes 120 wide and spans x = 35 to 155, centred
        // on the disc's 95.
        var m = SKMatrix.CreateScale(1.2f, 1.2f).PostConcat(SKMatrix.CreateTranslation(35, 32));
        if (!on)
        {
            // SrcATop lays the translucent white only where the icon has pixels and keeps their
            // alpha, so the icon fades without a white box appearing around it.
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Hex(0xFFFFFF, 110), SKBlendMode.SrcATop) };
            c.DrawPicture(picture, in m, paint);
        }
        else c.DrawPicture(picture, in m);
    }

    private static void FieldPatch(SKCanvas c)
    {
        // The earth is painted first and the grass over it, ending 28 pixels higher (142 against
        // 170); that strip is what makes the patch look thick.
        using var side = Round(8, 40, 220, 130, 40);
        Fill(c, side, Hex(0xB78257), Stroke);
        using var face = Round(8, 22, 220, 120, 40);
        Fill(c, face, Grass, Stroke, gloss: true);
        Flowers.Head(c, 1, 70, 70, 20);
        Flowers.Head(c, 2, 150, 84, 20);
    }

    /// <summary>
    /// Paints a city's selection card: backdrop, then ground, both cut to the rounded frame, then
    /// the borders.
    /// </summary>
    private static void CityCard(SKCanvas c, int city, float w, float h)
    {
        using var frame = Round(6, 6, w - 12, h - 12, 40);
        c.Save();
        c.ClipPath(frame, SKClipOperation.Intersect, true);
        // The backdrop reaches down to 72% of the height while the ground starts at 62%, so the
        // overlap leaves no gap between them.
        Cities.Backdrop(c, city, w, h * 0.72f, 0.3f);
        c.Save();
        c.Translate(0, h * 0.62f);
        c.Scale(w / 1080f);
        // The ground is drawn in a space 1080 wide, so its height is converted to those units: 38%
        // of 620 is 235.6 pixels, or about 553 units at a scale of 460 / 1080, which ends at the
        // card's bottom edge.
        Cities.Ground(c, city, 1080, h * 0.38f * 1080f / w);
        c.Restore();
        c.Restore();
        // Drawn after both Restores, since the clip would otherwise remove the outer half of the
        // border.
        Line(c, frame, Outline, 8);
        using var inner = Round(18, 18, w - 36, h - 36, 30);
        Line(c, inner, Hex(0xFFFFFF, 200), 6);
    }

    private static void ShopScene(SKCanvas c, int city, float w, float h)
    {
        c.Save();
        c.Scale(w / 1080f);
        // The canvas height in the scaled units, in which the scene is 1080 wide: 720 * 1080 / 540
        // = 1440. The fractions below are taken of this, not of h.
        var H = h * 1080f / w;
        Cities.Backdrop(c, city, 1080, H * 0.4f, 0.5f);
        c.Save();
        c.Translate(0, H * 0.16f);
        Cities.ShopFront(c, city, 1080, H * 0.6f);
        c.Restore();
        c.Save();
        c.Translate(0, H * 0.74f);
        // The shop front is given the span from 16% to 76% and the ground starts at 74%, so the
        // ground, painted last, covers the front's foot.
        Cities.Ground(c, city, 1080, H * 0.26f);
        c.Restore();
        c.Restore();
    }

    public static void Box(SKCanvas c, float w, float h, SKColor face, SKColor rim)
    {
        // The rim is inset by 6 and the face by 18, which leaves a visible rim of 12 all round; w
        // and h have to exceed 36 for a face to remain.
        using var outer = Round(6, 6, w - 12, h - 12, 30);
        Fill(c, outer, rim, Stroke, shade: 0.12f);
        using var inner = Round(18, 18, w - 36, h - 36, 22);
        Fill(c, inner, face, 3, shade: 0.04f);
    }

    public static void Panel(SKCanvas c, float w, float h, SKColor face)
    {
        Shadow(c, w / 2, h - 10, w * 0.45f, 12, 0.15f);
        // The body ends 12 above the bottom edge, where the other sides keep 6, to leave room for
        // the shadow. The face inside is 18 smaller on each side.
        using var outer = Round(6, 6, w - 12, h - 18, 48);
        Fill(c, outer, Hex(0xFFD8A8), Stroke, shade: 0.1f);
        using var inner = Round(24, 24, w - 48, h - 54, 36);
        Fill(c, inner, face, 3, shade: 0.03f);
    }

    public static void Button(SKCanvas c, float w, float h, SKColor color, bool pressed)
    {
        // The darker pill below forms the button's lip, and radii of half the height round its
        // ends fully. At h = 120 it ends at 114 and the top at 100, showing a lip of 14; pressed,
        // the top moves down by 6 and the lip shrinks to 8.
        using var under = Round(6, 14, w - 12, h - 20, (h - 20) / 2);
        Fill(c, under, Dark(color, 0.3f), Stroke);
        using var top = Round(6, pressed ? 12 : 6, w - 12, h - 26, (h - 26) / 2);
        Fill(c, top, color, Stroke, gloss: true);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        using var track = Round(8, 14, 154, 62, 31);
        Fill(c, track, on ? Hex(0x8EDB8A) : Hex(0xD6D1DA), Stroke, shade: 0.1f);
        // The track runs from x = 8 to 162 with its middle at 85, so 40 and 130 put the knob
        // equally far to either side.
        using var knob = Circle(on ? 130 : 40, 45, 26);
        Fill(c, knob, Hex(0xFFFFFF), Stroke, gloss: true);
    }

    private static void Crate(SKCanvas c, float cx, float cy, int size)
    {
        // One crate for the small truck, a wider one for the van, two stacked for the lorry.
        var w = size == 1 ? 90f : 130f;
        Shadow(c, cx, cy + 40, w * 0.6f, 8);
        // Within this method the local function hides the class's own Box; x and y are the crate's
        // reference point, with its top edge 18 above.
        void Box(float x, float y, float width, int flowers)
        {
            // Flowers go first so that the crate hides their lower parts. They spread evenly
            // between margins of 16: with width 90 and two flowers, at x − 29 and x + 29. Math.Max
            // avoids dividing by zero for a single flower, and the kinds run 1, 4, 7, 10.
            for (var i = 0; i < flowers; i++)
                Flowers.Head(c, 1 + i * 3 % 10, x - width / 2 + 16 + i * (width - 32) / Math.Max(1, flowers - 1), y - 20 - (i % 2) * 8, 15);
            using var crate = Round(x - width / 2, y - 18, width, 52, 10);
            Fill(c, crate, Wood, Stroke, gloss: true);
            Line(c, x - width / 2 + 8, y + 8, x + width / 2 - 8, y + 8, WoodDark, 3);
        }
        if (size == 3)
        {
            // The upper crate is painted first, so the flowers of the lower one stand in front of
            // it.
            Box(cx + 14, cy - 28, w * 0.8f, 3);
            Box(cx, cy + 8, w, 4);
        }
        else Box(cx, cy + 4, w, size == 1 ? 2 : 4);
    }
}
