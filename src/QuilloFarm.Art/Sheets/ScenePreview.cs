/*
 * Composes two still scenes from named sprites and saves them as PNG files. Write lists what
 * stands where in world units, and Render looks up each name, converts its position to pixels and
 * paints it. List order is paint order, so later entries cover earlier ones. Each Render call
 * keeps its own texture images and disposes them before it encodes the picture.
 */
using QuilloFarm.Engine;
using SkiaSharp;

namespace QuilloFarm.Art.Sheets;

/// <summary>
/// Mock-ups of the farm and the shop on the 1080 × 1920 portrait screen, composed from the library's sprites at
/// 100 pixels per world unit, to judge scale and how the pieces sit together.
/// </summary>
public static class ScenePreview
{
    private const float W = 1080, H = 1920;

    /// <summary>
    /// X and Y are world units from the screen centre, with y pointing up; the sprite's pivot lands
    /// there.
    /// </summary>
    private sealed record Placed(string Name, float X, float Y, bool Mirror = false);

    public static IReadOnlyList<string> Write(ArtLibrary art, string folder)
    {
        Directory.CreateDirectory(folder);
        // The ground comes first because it would cover whatever was painted before it.
        var farm = new List<Placed> { new("farm_ground", 0, 0) };
        farm.Add(new("farm_house", -3.2f, 5.6f));
        farm.Add(new("sign", 3.6f, 5.2f));
        farm.Add(new("fountain2", 2.9f, 2.7f));
        farm.Add(new("farm_truck_2", -2.9f, 2.9f));
        string[] fields = ["field_soil", "field_seed", "field_grass", "field_grass", "field_unlock", "field_lock"];
        for (var i = 0; i < 9; i++)
        {
            // Nine fields form a 3 × 3 grid, with columns at −2.5, 0 and 2.5 and rows at 0.6, −1.3
            // and −3.2.
            var x = -2.5f + i % 3 * 2.5f;
            var y = 0.6f - i / 3 * 1.9f;
            // The first two rows have soil in the left column and grass elsewhere. The last row, i
            // = 6 to 8, reads fields[3] to fields[5]: grass, unlock and lock.
            farm.Add(new(i < 6 ? (i % 3 == 0 ? "field_soil" : "field_grass") : fields[i - 3], x, y));
            // Flowers 1 to 6 alternate between grown and baby and sit 0.45 units below the field's
            // position, painted after it so they show on top.
            if (i < 6) farm.Add(new(i % 2 == 0 ? $"flower{i + 1:00}_grown" : $"flower{i + 1:00}_baby", x, y - 0.45f));
        }
        // This figure and the next sprite share one position, so they overlay each other as a
        // pair.
        farm.Add(new("q3_ani_water_06", -1.3f, -0.3f));
        farm.Add(new("sun2_water_06", -1.3f, -0.3f));
        farm.Add(new("pet1_walk_left_01", 1.5f, 1.9f));
        farm.Add(new("pet4_walk_down_00", -0.3f, 2.2f));
        farm.Add(new("flower_effect_02", 2.5f, 0.6f));
        farm.Add(new("balloon_water", 0f, -1.1f));
        farm.Add(new("drop_coin", 0.9f, -1.6f));
        farm.Add(new("drop_exp", 1.5f, -1.3f));
        farm.Add(new("hud_coin_counter", -3.2f, 8.9f));
        farm.Add(new("hud_level", 4.4f, 8.9f));
        farm.Add(new("navi_farm_on", -2.6f, -8.4f));
        farm.Add(new("navi_shop_off", 0f, -8.4f));
        farm.Add(new("navi_rank_off", 2.6f, -8.4f));

        // Ordered from back to front: backdrop, shop and ground first, then figures, balloons and
        // small items.
        var shop = new List<Placed>
        {
            new("bgAni_seoul_00", 0, -1.8f), new("seoul_shop", 0, -2.6f), new("seoul_ground", 0, -8.9f),
            new("q3_ani_stand_give_04", 0.4f, -0.3f), new("balloon_text_thanks", 1.6f, 2.1f),
            new("npc4_ani_back_00", -1.6f, -3.4f), new("npc2_ani_back_00", 1.8f, -3.4f),
            new("npc5_ani_walk_left_01", -3.8f, -6.2f), new("npc8_ani_walk_right_bag_02", 3.2f, -6.4f),
            new("balloon_flower03", -3.8f, -3.8f), new("shop_truck_2", -2.4f, -8.9f),
            new("flower03_crop", 0.41f, 0.76f), new("drop_coin", -0.8f, -5.2f),
        };
        var written = new List<string>();
        written.Add(Render(art, farm, Path.Combine(folder, "scene_farm.png")));
        written.Add(Render(art, shop, Path.Combine(folder, "scene_shop.png")));
        return written;
    }

    private static string Render(ArtLibrary art, List<Placed> items, string path)
    {
        using var bitmap = new SKBitmap((int)W, (int)H);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        var images = new Dictionary<Texture, SKImage>();
        try
        {
            foreach (var item in items)
            {
                var sprite = art.FindSprite(item.Name);
                // A name the library lacks is skipped, leaving a gap in the scene instead of
                // stopping it.
                if (sprite is null) continue;
                if (!images.TryGetValue(sprite.Texture, out var image))
                {
                    var t = sprite.Texture;
                    image = SKImage.FromPixelCopy(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul), t.RgbaPixels(), t.Width * 4);
                    images[t] = image;
                }
                // World (0, 0) is the screen centre, y up; a sprite's pivot sits on its position.
                var scale = 100f / sprite.PixelsPerUnit;
                var r = sprite.Rect;
                // The scale brings a sprite to 100 pixels per unit, so one with 50 pixels per unit
                // is drawn at twice its size.
                var w = r.Width * scale;
                var h = r.Height * scale;
                var px = W / 2 + item.X * 100;
                // Screen y grows downwards, hence the minus: the house at (−3.2, 5.6) lands at
                // pixel (220, 400).
                var py = H / 2 - item.Y * 100;
                // The ground is pinned to the top left corner whatever its pivot.
                var left = item.Name == "farm_ground" ? 0 : px - sprite.Pivot.X * w;
                // The pivot is measured from the sprite's bottom edge. With a pivot y of 0 the top
                // is py − h, so the sprite stands on its position.
                var top = item.Name == "farm_ground" ? 0 : py - (1 - sprite.Pivot.Y) * h;
                using var paint = new SKPaint { IsAntialias = true };
                canvas.DrawImage(image, new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height), new SKRect(left, top, left + w, top + h),
                    new SKSamplingOptions(SKFilterMode.Linear), paint);
            }
        }
        finally
        {
            foreach (var i in images.Values) i.Dispose();
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        using (var file = File.Create(path)) data.SaveTo(file);
        return path;
    }
}
