/*
 * Paints every picture at fixed pixel positions on one 512×512 canvas, turns the canvas into a
 * texture, then names rectangles of it as sprites. The painting and the sprite rectangles repeat
 * the same coordinates, so moving a picture means changing both.
 */
using System.Numerics;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Demo;

/// <summary>The demo's pictures, painted into one atlas texture at start-up.</summary>
internal static class DemoArt
{
    public static SpriteAtlas Make()
    {
        var p = new DemoPainter(512, 512);
        // ground 0,0 128×128
        p.VerticalGradient(0, 0, 128, 128, Color.FromBytes(120, 190, 90), Color.FromBytes(80, 150, 60));
        // flower 128,0 128×128
        var petal = Color.FromBytes(250, 120, 160);
        for (var k = 0; k < 6; k++)
        {
            // Petals sit 60° apart on a circle of radius 30: k = 0 is centred at (222, 56), k = 1
            // at about (207, 82).
            var a = k * MathF.PI / 3;
            p.Ellipse(192 + MathF.Cos(a) * 30, 56 + MathF.Sin(a) * 30, 22, 22, petal);
        }
        p.Ellipse(192, 56, 18, 18, Color.FromBytes(255, 215, 80));
        p.Rect(189, 80, 6, 48, Color.FromBytes(70, 140, 60));
        // sun 256,0 128×128
        p.Ellipse(320, 64, 60, 60, Color.FromBytes(255, 220, 120, 120));
        p.Ellipse(320, 64, 44, 44, Color.FromBytes(255, 210, 70));
        // truck body 384,0 128×80 and wheel 384,80 48×48
        p.Rect(388, 20, 80, 50, Color.FromBytes(70, 120, 220));
        p.Rect(468, 36, 40, 34, Color.FromBytes(240, 90, 70));
        p.Rect(476, 42, 20, 14, Color.FromBytes(200, 230, 255));
        p.Ellipse(408, 104, 22, 22, Color.FromBytes(40, 40, 50));
        p.Ellipse(408, 104, 9, 9, Color.FromBytes(180, 180, 190));
        // cloud strip 0,136 512×120 (kept clear of the pictures above: filtering reads a pixel past the edge): a seamless row of clouds for scrolling
        var cloud = Color.FromBytes(255, 255, 255, 230);
        for (var k = 0; k < 4; k++)
        {
            // Each cloud spans cx - 56 to cx + 60, so 12 pixels separate neighbours. The strip's
            // ends leave 8 and 4 pixels, again 12, which keeps the spacing even when it repeats.
            var cx = 64 + k * 128;
            p.Ellipse(cx, 200, 50, 26, cloud);
            p.Ellipse(cx - 26, 210, 30, 18, cloud);
            p.Ellipse(cx + 28, 208, 32, 20, cloud);
        }
        // white square 0,264 16×16 (flat fills)
        p.Rect(0, 264, 16, 16, Color.White);

        var texture = p.ToTexture("demo_atlas");
        var atlas = new SpriteAtlas("demo");
        void Add(string name, int x, int y, int w, int h, float px = 0.5f, float py = 0.5f) =>
            atlas.Add(new Sprite(name, texture, new RectInt(x, y, w, h), new Vector2(px, py)));
        // The 2-pixel inset leaves painted ground around the sprite, so filtering at its edge does
        // not pick up the flower's cell.
        Add("ground", 2, 2, 124, 124);
        Add("flower", 128, 0, 128, 128, 0.5f, 0f);
        Add("sun", 256, 0, 128, 128);
        Add("truck", 384, 0, 128, 80, 0.5f, 0f);
        Add("wheel", 384, 80, 48, 48);
        Add("clouds", 0, 136, 512, 120);
        Add("white", 0, 264, 16, 16);
        return atlas;
    }
}
