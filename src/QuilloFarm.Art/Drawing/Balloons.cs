/*
 * Supplies the recipes for the speech balloons: square ones with an icon or a face, and wide ones
 * with a short text. Recipes yields them one at a time; Make and Wide wrap the content in a
 * closure that first paints the Bubble and then draws on top of it. Bubble and Face take their
 * position and size as arguments, so other drawings can use them too.
 */
using QuilloFarm.Art.Atlases;
using SkiaSharp;
using static QuilloFarm.Art.Drawing.Ink;
using static QuilloFarm.Art.Drawing.Palette;

namespace QuilloFarm.Art.Drawing;

/// <summary>Speech balloons over fields, customers and the shop character.</summary>
internal static class Balloons
{
    /// <summary>
    /// Canvas of the icon balloons in pixels; Make derives the body's size and the icon's centre
    /// from it.
    /// </summary>
    private const int W = 140, H = 150;

    public static IEnumerable<SpriteRecipe> Recipes()
    {
        yield return Make("balloon_lock", (c, x, y) => Icons.Lock(c, x, y, 40));
        yield return Make("balloon_dig", (c, x, y) => Icons.Shovel(c, x, y + 4, 40));
        yield return Make("balloon_seed", (c, x, y) => Icons.SeedBag(c, x, y + 2, 40));
        yield return Make("balloon_check", (c, x, y) => Icons.Check(c, x, y, 44));
        yield return Make("balloon_water", (c, x, y) => Icons.Drop(c, x, y + 4, 42));
        for (var no = 1; no <= Flowers.Count; no++)
        {
            // Captured by the deferred icon closure in place of the shared loop variable, which
            // has moved on by the time a picture is painted.
            var n = no;
            yield return Make($"balloon_flower{n:00}", (c, x, y) => Flowers.Head(c, n, x, y, 36));
        }
        yield return Wide("balloon_text_hello", "Hello!", Hex(0xFFF7E6));
        yield return Wide("balloon_text_sorry", "Sorry…", Hex(0xE9F1FF));
        yield return Wide("balloon_text_thanks", "Thanks!", Hex(0xFFEAF1));
        yield return Make("balloon_emo_angry", (c, x, y) => Face(c, x, y, 40, Hex(0xFF8A7A), Mood.Angry));
        yield return Make("balloon_emo_sad", (c, x, y) => Face(c, x, y, 40, Hex(0x9CCBFF), Mood.Sad));
        yield return Make("balloon_emo_smile", (c, x, y) => Face(c, x, y, 40, Hex(0xFFD966), Mood.Smile));
    }

    /// <summary>
    /// The icon routine receives the centre of the balloon's body, not of the canvas: x 70 and y 6
    /// + 110 / 2 = 61, which leaves the tail out of the centring.
    /// </summary>
    private static SpriteRecipe Make(string name, Action<SKCanvas, float, float> icon) =>
        Pic.Standing(name, W, H, 6, c =>
        {
            Bubble(c, 8, 6, W - 16, H - 40, Cream);
            // Has to follow Bubble, whose filled body would cover the icon.
            icon(c, W / 2f, 6 + (H - 40) / 2f);
        });

    /// <summary>
    /// The body height of 90 keeps the same layout as Make: the shadow lies at 6 + 90 + 28 = 124,
    /// which is 6 pixels above the bottom of the 130-pixel canvas, matching the foot passed to
    /// Pic.Standing.
    /// </summary>
    private static SpriteRecipe Wide(string name, string text, SKColor color) =>
        Pic.Standing(name, 260, 130, 6, c =>
        {
            Bubble(c, 8, 6, 244, 90, color);
            Text(c, text, 130, 66, 38, Outline);
        });

    /// <summary>A rounded balloon with a little tail pointing down at the middle.</summary>
    public static void Bubble(SKCanvas c, float x, float y, float w, float h, SKColor color)
    {
        // Painted first so the body and tail lie over it. Callers need at least 28 pixels plus the
        // shadow's half height free below y + h.
        Shadow(c, x + w / 2, y + h + 28, w * 0.18f, 4, 0.15f);
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), h * 0.4f, h * 0.4f, SKPathDirection.Clockwise);
        using var tail = new SKPathBuilder();
        var mx = x + w / 2;
        // The tail starts 6 pixels inside the body so the two shapes overlap and the union has one
        // continuous outline, with no line across the joint. Its tip reaches 24 pixels below the
        // body.
        tail.MoveTo(mx - 16, y + h - 6);
        tail.QuadTo(mx - 4, y + h + 10, mx - 2, y + h + 24);
        tail.QuadTo(mx + 10, y + h + 8, mx + 18, y + h - 6);
        tail.Close();
        using var body = b.Detach();
        using var t = tail.Detach();
        // Op returns null when the path operation fails; the balloon is then drawn without its
        // tail.
        using var joined = body.Op(t, SKPathOp.Union) ?? body;
        Fill(c, joined, color, Stroke, shade: 0.08f);
    }

    public enum Mood { Smile, Sad, Angry }

    /// <summary>
    /// Features are placed and sized as fractions of r, but the line widths are fixed in pixels, so
    /// a much smaller face looks heavier.
    /// </summary>
    public static void Face(SKCanvas c, float cx, float cy, float r, SKColor color, Mood mood)
    {
        using var face = Circle(cx, cy, r);
        Fill(c, face, color, 4, gloss: true);
        switch (mood)
        {
            case Mood.Smile:
                HappyEye(c, cx - r * 0.35f, cy - r * 0.12f, r * 0.18f);
                HappyEye(c, cx + r * 0.35f, cy - r * 0.12f, r * 0.18f);
                Smile(c, cx, cy + r * 0.25f, r * 0.6f, 4);
                Cheek(c, cx - r * 0.6f, cy + r * 0.2f, r * 0.16f);
                Cheek(c, cx + r * 0.6f, cy + r * 0.2f, r * 0.16f);
                break;
            case Mood.Sad:
                Eye(c, cx - r * 0.35f, cy - r * 0.1f, r * 0.13f);
                Eye(c, cx + r * 0.35f, cy - r * 0.1f, r * 0.13f);
                // Canvas y grows downward, so a middle point at 0.3r between ends at 0.45r bends
                // the mouth into a frown.
                using (var m = Curve(new SKPoint(cx - r * 0.3f, cy + r * 0.45f), new SKPoint(cx, cy + r * 0.3f), new SKPoint(cx + r * 0.3f, cy + r * 0.45f)))
                    Line(c, m, Outline, 4);
                Icons.Drop(c, cx + r * 0.55f, cy + r * 0.15f, r * 0.22f);
                break;
            case Mood.Angry:
                // The brows slope down towards the nose: with r = 40 the outer ends sit 16 pixels
                // above the centre and the inner ends 8.8.
                Line(c, cx - r * 0.55f, cy - r * 0.4f, cx - r * 0.15f, cy - r * 0.22f, Outline, 4);
                Line(c, cx + r * 0.55f, cy - r * 0.4f, cx + r * 0.15f, cy - r * 0.22f, Outline, 4);
                Eye(c, cx - r * 0.33f, cy, r * 0.12f);
                Eye(c, cx + r * 0.33f, cy, r * 0.12f);
                using (var m = Curve(new SKPoint(cx - r * 0.3f, cy + r * 0.5f), new SKPoint(cx, cy + r * 0.35f), new SKPoint(cx + r * 0.3f, cy + r * 0.5f)))
                    Line(c, m, Outline, 4);
                // Offsets of 0.7r both ways put the star's centre about 0.99r from the middle, on
                // the rim of the face, so it is drawn after the face to overlap the outline.
                using (var vein = Star(cx + r * 0.7f, cy - r * 0.7f, r * 0.28f, r * 0.1f, 4, 0))
                    Fill(c, vein, Red, 2.5f);
                break;
        }
    }
}
