/*
 * Fills the caller's lists with the recipes for scenery pictures and the clips made from them.
 * AddBackgrounds paints the farm ground and one set of pictures for each city; AddOther adds
 * vehicles, buildings, title art, effects, birds and fountains. A clip names its frames by string,
 * so a frame's recipe and the clip must use the same text. Frames builds both together for the
 * clips that go through it, while the city backdrops and the title do it by hand.
 */
using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Clips;
using QuilloFarm.Art.Drawing;
using QuilloFarm.Engine;

namespace QuilloFarm.Art;

/// <summary>The scenery of "bg_sa" and "other_sa" and the clips of fountains, backdrops, birds and effects.</summary>
internal static class SceneryArt
{
    /// <summary>
    /// The name carried by the splash's end event; the upgrade effect's event uses the next
    /// constant instead, so the two are not interchangeable.
    /// </summary>
    public const string EffectEnd = "EndAnimation";
    public const string UpgradeEnd = "AnimationEnd";

    public static void AddBackgrounds(List<SpriteRecipe> bg, List<ClipRecipe> clips)
    {
        // Grass, a path and far hills: soft enough for three quarters of the density, shown at full size.
        bg.Add(Pic.Scaled("farm_ground", 810, 1440, 75, c =>
        {
            // The canvas is 810 × 1440, which is three quarters of 1080 × 1920, so the scene can
            // be drawn in full-screen coordinates.
            c.Scale(0.75f);
            Scenery.Farm(c, 1080, 1920);
        }));
        for (var city = 1; city <= Cities.Count; city++)
        {
            // The lambdas need a copy of their own: a for loop has one variable for all its
            // passes, and a drawing run after the loop would find it at Cities.Count + 1.
            var n = city;
            // Cities are numbered from 1 but Words is indexed from 0, so city 1 takes Words[0].
            var word = Cities.Words[n - 1];
            bg.Add(Pic.Standing($"{word}_ground", 1080, 640, 0, c => Cities.Ground(c, n, 1080, 640)));
            bg.Add(Pic.Standing($"{word}_shop", 1080, 780, 0, c => Cities.ShopFront(c, n, 1080, 780)));
            bg.Add(Pic.Centre($"{word}_sign", Cities.SignWidth, Cities.SignHeight, c => Cities.Sign(c, n, Cities.SignWidth, Cities.SignHeight)));
            // The backdrop is painted at half density and shown twice as large: it is soft sky and far buildings.
            var frames = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                // The four frames drift by 0, 0.02, 0.04 and 0.06; the loop then returns to 0.
                var drift = i / 4f * 0.08f;
                var frame = $"bgAni_{word}_{i:00}";
                bg.Add(Pic.Scaled(frame, 540, 560, 50, c =>
                {
                    // Halving maps the 1080 × 1120 drawing onto the 540 × 560 canvas, so the sizes
                    // passed below stay in full-size units.
                    c.Scale(0.5f);
                    Cities.Backdrop(c, n, 1080, 1120, drift, horizon: 420);
                }, new System.Numerics.Vector2(0.5f, 0f)));
                frames.Add(frame);
            }
            // Four frames at 2 a second make a pass of two seconds.
            clips.Add(new ClipRecipe($"bgAni_{word}", frames, 2, true));
        }
    }

    /// <summary>
    /// Single pictures and the title's frames go into other; the frames of clips built by Frames go
    /// into seq.
    /// </summary>
    public static void AddOther(List<SpriteRecipe> other, List<SpriteRecipe> seq, List<ClipRecipe> clips)
    {
        for (var g = 1; g <= 3; g++)
        {
            var grade = g;
            other.Add(Pic.Standing($"farm_truck_{g}", Vehicles.Width, Vehicles.Height, Vehicles.Foot, c => Vehicles.Draw(c, Vehicles.Width / 2f, Vehicles.Height - Vehicles.Foot, grade)));
            other.Add(Pic.Standing($"shop_truck_{g}", Vehicles.Width, Vehicles.Height, Vehicles.Foot, c =>
            {
                // Mirrors about the vertical centre line, x becoming Width − x, so the same
                // drawing faces the other way and stays inside the picture.
                c.Scale(-1, 1, Vehicles.Width / 2f, 0);
                Vehicles.Draw(c, Vehicles.Width / 2f, Vehicles.Height - Vehicles.Foot, grade);
            }));
        }
        // The house is drawn with its base at y = 370, which is the height of 380 less the foot of
        // 10; the sign below follows the same rule with 180 − 6 = 174.
        other.Add(Pic.Standing("farm_house", 420, 380, 10, c => Scenery.House(c, 210, 370, 1f)));
        other.Add(Pic.Standing("sign", 220, 180, 6, c => Scenery.Sign(c, 110, 174, 1f)));
        other.Add(Pic.Centre("cloud_1", 300, 160, c => Cities.Cloud(c, 150, 90, 80)));
        other.Add(Pic.Centre("cloud_2", 220, 120, c => Cities.Cloud(c, 110, 66, 56)));
        other.Add(Pic.Centre("airplane", 300, 140, c => Scenery.Aeroplane(c, 150, 60, 1f)));
        // Soft sky and far buildings, like the city backdrops: painted at half density and shown at full size.
        other.Add(Pic.Scaled("title_sky", 540, 700, 50, c =>
        {
            c.Scale(0.5f);
            Cities.Backdrop(c, 1, 1080, 1400, 0.1f);
        }));
        other.Add(Pic.Centre("title_blue", 64, 64, c => c.Clear(new SkiaSharp.SKColor(0x7F, 0xC4, 0xFF))) with { Trim = false });
        other.Add(Pic.Centre("title_prompt", 700, 120, c => Ink.Text(c, "Touch to start", 350, 80, 64, Ink.Hex(0xFFFFFF), Ink.Outline, 12)));
        other.Add(Pic.Centre("loaded_flower_slot", 80, 40, c =>
        {
            using var p = Ink.Oval(40, 24, 34, 12);
            Ink.Flat(c, p, Ink.Hex(0x6B4A3A, 60));
        }));

        var title = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // Runs from 0 to 0.875 and leaves out 1, because the clip loops and the next frame is
            // t = 0 again.
            var t = i / 8f;
            var frame = $"title_{i:00}";
            other.Add(Pic.Centre(frame, 920, 360, c => Scenery.Title(c, 460, 180, 1f, t)));
            title.Add(frame);
        }
        clips.Add(new ClipRecipe("title", title, 8, true));

        // Played once, so Frames takes t all the way to 1 on frame 9, and the end event sits on
        // that last frame.
        clips.Add(Frames(seq, "eft3", 10, 20, false, 300, 300, (c, t) => Effects.Upgrade(c, 150, 150, t), [new AnimationEvent(9, UpgradeEnd)]));
        // The splash loops: its controller counts the end event of every pass and switches itself off.
        clips.Add(Frames(seq, "fountain_splash", 8, 16, true, 300, 220, (c, t) => Effects.Splash(c, 150, 210, t), [new AnimationEvent(7, EffectEnd)]));
        clips.Add(Frames(seq, "flower_effect", 8, 10, true, 220, 180, (c, t) => Effects.FlowerSparkle(c, 110, 100, t), []));
        // Over four frames the cosine gives 1, 0, −1, 0, a full wing beat that joins up when it
        // loops.
        clips.Add(Frames(seq, "LA_bird", 4, 8, true, 170, 140, (c, t) => Scenery.Bird(c, 80, 66, 1.3f, MathF.Cos(t * 2 * MathF.PI), Ink.Hex(0xFFE07A)), []));
        clips.Add(Frames(seq, "seoul_bird", 4, 8, true, 170, 140, (c, t) => Scenery.Bird(c, 80, 66, 1.3f, MathF.Cos(t * 2 * MathF.PI), Ink.Hex(0xFFB3C8)), []));

        for (var f = 1; f <= Fountains.Count; f++)
        {
            var no = f;
            for (var level = 0; level < Fountains.Levels; level++)
            {
                var lv = level;
                var count = lv == 0 ? 1 : 3;
                // Frames passes t = i / count, so t × count restores the frame index; rounding
                // guards against a product such as 1.9999999 being cut to 1.
                clips.Add(Frames(seq, $"fountain{no}_fill{lv}", count, 6, true, Fountains.Width, Fountains.Height,
                    (c, t) => Fountains.Draw(c, Fountains.Width / 2f, Fountains.Height - Fountains.Foot, no, lv, (int)MathF.Round(t * count)), [],
                    Fountains.Foot));
            }
        }
    }

    /// <summary>
    /// Adds count numbered pictures to seq and returns the clip that lists them in order. A
    /// negative foot, the default, means centred pictures.
    /// </summary>
    private static ClipRecipe Frames(List<SpriteRecipe> seq, string name, int count, float fps, bool loop, int w, int h,
        Action<SkiaSharp.SKCanvas, float> draw, AnimationEvent[] events, float foot = -1)
    {
        var frames = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // A loop divides by count so that its end does not repeat its start: 8 frames end at
            // 0.875. A single pass divides by count − 1 to reach 1, and a lone frame takes 0,
            // which avoids dividing by zero.
            var t = count == 1 ? 0 : i / (float)(loop ? count : count - 1);
            var frame = $"{name}_{i:00}";
            seq.Add(foot >= 0 ? Pic.Standing(frame, w, h, foot, c => draw(c, t)) : Pic.Centre(frame, w, h, c => draw(c, t)));
            frames.Add(frame);
        }
        return new ClipRecipe(name, frames, fps, loop, events);
    }
}
