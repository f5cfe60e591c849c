/*
 * Checks the geometry that the rest of the UI rests on: how the canvas fits the screen and camera,
 * how a rect follows from its anchors, and what an image draws. Expected values are worked out in
 * UI units, while WorldRect and Position are in world units, 100 to 1 when the canvas is 1920
 * high. Most tests set properties and read the result at once; a changed screen or camera and the
 * animator are read after a host frame.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

public class RectAndCanvasTests
{
    /// <summary>
    /// The reference size is 1080×1920; match 1 scales by height and match 0 by width. For
    /// 1080×2340 at match 1 the factor is 2340 / 1920 = 1.21875 and the canvas width 1080 / 1.21875
    /// = 886.15.
    /// </summary>
    [Theory]
    // screen, match, scale factor, canvas size
    [InlineData(1080, 1920, 1f, 1f, 1080, 1920)]
    [InlineData(1440, 2560, 1f, 1.3333333f, 1080, 1920)]
    [InlineData(1080, 2340, 0f, 1f, 1080, 2340)]
    [InlineData(1080, 2340, 1f, 1.21875f, 886.1538f, 1920)]
    [InlineData(1536, 2048, 1f, 1.0666667f, 1440, 1920)]
    public void Canvas_measures_the_screen_through_its_scaler_and_covers_the_camera_view(
        int w, int h, float match, float factor, float cw, float ch)
    {
        var ui = new UiWorld(w, h, match);
        var canvas = ui.Canvas;
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);

        var view = ui.Camera.ViewSize;
        var rect = canvas.RectTransform.WorldRect;
        Assert.Equal(view.X, rect.Size.X, 3);
        Assert.Equal(view.Y, rect.Size.Y, 3);
        Assert.Equal(Vector2.Zero, rect.Center);
        Assert.Equal(0f, canvas.Transform.Position.Z);
        // The canvas is stretched over a fixed view height, so a canvas 2340 high has a smaller
        // world scale and is left out here.
        if (ch == 1920) Assert.Equal(0.01f, canvas.WorldScale, 5); // 100 UI units per world unit
    }

    [Fact]
    public void Canvas_follows_a_screen_change_and_the_camera_at_the_next_frame()
    {
        var ui = new UiWorld(1080, 1920);
        // The new factor is 2400 / 1920 = 1.25, which gives a width of 1080 / 1.25 = 864. The
        // canvas takes the camera's x and y but stays on the plane z = 0.
        ui.World.Screen = new ScreenInfo(1080, 2400);
        ui.Camera.Transform.Position = new Vector3(3, 1, -10);
        ui.Host.Frame();
        Assert.Equal(1920, ui.Canvas.Size.Y, 3);
        Assert.Equal(864, ui.Canvas.Size.X, 3);
        Assert.Equal(new Vector3(3, 1, 0), ui.Canvas.Transform.Position);
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta; the anchored position
    /// runs from the anchor point to the pivot. In the last case the width is 1080 + 0, the top
    /// edge is 1920 - 100 = 1820, and a height of 200 puts the bottom at 1620.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored pos, size delta → world rect min and size in UI units from the canvas's bottom-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 970, 1850, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 1060, 1880)]
    [InlineData(0, 1, 1, 1, 0.5f, 1f, 0, -100, 0, 200, 0, 1620, 1080, 200)]
    public void Rect_is_placed_by_anchors_pivot_anchored_position_and_size_delta(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float sx, float sy,
        float minX, float minY, float w, float h)
    {
        var ui = new UiWorld();
        var rt = ui.World.CreateUi("r", ui.Canvas.Transform).Rect();
        rt.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sx, sy);
        rt.AnchoredPosition = new Vector2(x, y);

        var world = rt.WorldRect;
        var canvasMin = ui.Canvas.RectTransform.WorldRect.Min;
        var min = (world.Min - canvasMin) * 100;
        Assert.Equal(minX, min.X, 2);
        Assert.Equal(minY, min.Y, 2);
        Assert.Equal(w, world.Size.X * 100, 2);
        Assert.Equal(h, world.Size.Y * 100, 2);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_world_moves_write_back_the_anchored_position()
    {
        var ui = new UiWorld();
        var panel = ui.Rect("panel", Vector2.Zero, new Vector2(400, 400));
        var fill = ui.World.CreateUi("fill", panel.Transform).Rect();
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        fill.SizeDelta = Vector2.Zero;
        var corner = ui.World.CreateUi("corner", fill).Rect();
        corner.SetAnchors(Vector2.One);
        corner.SizeDelta = new Vector2(10, 10);

        // The fill spans its parent with no size delta, so it takes the new size, and the corner
        // moves to the panel's top right at (300, 100) units, or (3, 1) in the world.
        panel.Rect().SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector2(600, 200), fill.Size);
        Near.Equal(new Vector3(3, 1, 0), corner.Position);

        // Setting the world position is turned back into an offset from the anchor: (200, 50) -
        // (300, 100) = (-100, -50).
        corner.Position = new Vector3(2, 0.5f, 0);
        Assert.Equal(-100, corner.AnchoredPosition.X, 3);
        Assert.Equal(-50, corner.AnchoredPosition.Y, 3);

        var other = ui.Rect("other", new Vector2(-300, 0), new Vector2(100, 100));
        // Reparenting keeps the world position and recomputes the offset. The new anchor is the
        // top right corner of other, (-250, 50), so the offset becomes (450, 0). The tolerance is
        // wider because these are UI units.
        corner.SetParent(other.Transform);
        Near.Equal(new Vector3(2, 0.5f, 0), corner.Position);
        Near.Equal(new Vector2(2, 0.5f) * 100 - new Vector2(-300 + 50, 50), corner.AnchoredPosition, 1e-2f);
    }

    [Fact]
    public void Objects_made_under_a_rect_are_rects_and_a_mirrored_scale_still_gives_an_ordered_world_rect()
    {
        var ui = new UiWorld();
        var panel = ui.Rect("panel", new Vector2(100, 0), new Vector2(200, 100));
        // Plain Create is used here, not CreateUi, so the rect comes from the parent's kind.
        var child = ui.World.Create("child", panel.Transform);
        Assert.IsType<RectTransform>(child.Transform);

        // A new rect starts at its anchors whatever the parent's pivot.
        panel.Rect().Pivot = new Vector2(0.5f, 1);
        var fresh = ui.World.CreateUi("fresh", panel.Transform).Rect();
        Assert.Equal(Vector2.Zero, fresh.AnchoredPosition);
        Near.Equal(panel.Rect().WorldRect.Center, fresh.WorldRect.Center);
        // With the pivot left at the top edge the panel would hang below y = 0, and the expected
        // range of -0.5 to 0.5 would not hold.
        panel.Rect().Pivot = new Vector2(0.5f, 0.5f);

        // Mirroring about the centre maps the x range 0 to 2 onto itself with its ends swapped, so
        // Min and Max must be put back in order.
        panel.Transform.LocalScale = new Vector3(-1, 1, 1);
        var r = panel.Rect().WorldRect;
        Near.Equal(new Vector2(0, -0.5f), r.Min);
        Near.Equal(new Vector2(2, 0.5f), r.Max);
    }

    [Fact]
    public void Image_native_size_is_its_sprite_in_pixels_and_a_fill_shows_its_fraction()
    {
        var ui = new UiWorld();
        var tex = new Texture("t", 64, 32, new byte[64 * 32 * 4]);
        var img = ui.Image("img", Vector2.Zero, new Vector2(10, 10));
        img.Sprite = new Sprite("s", tex, new RectInt(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform.Size);

        // A quarter of the 0.64 world width is 0.16, measured from the left edge at -0.32. The
        // second result is the part of the sprite shown, cut by the same fraction so that the
        // picture is not squeezed.
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var (area, frac) = img.DrawnArea;
        Assert.Equal(0.16f, area.Size.X, 4);
        Assert.Equal(-0.32f, area.Min.X, 4);
        Assert.Equal(new Vector2(0.25f, 1), frac.Size);

        // Origin 1 fills from the right edge, so the strip runs from 0.32 - 0.16 = 0.16 to 0.32.
        img.FillOrigin = 1;
        Assert.Equal(0.32f, img.DrawnArea.World.Max.X, 4);
        Assert.Equal(0.16f, img.DrawnArea.World.Min.X, 4);
        // Amounts above 1 are stored as 1.
        img.FillAmount = 2;
        Assert.Equal(1, img.FillAmount);
    }

    [Fact]
    public void An_animator_plays_its_frames_into_an_image()
    {
        var ui = new UiWorld();
        var img = ui.Image("portrait", Vector2.Zero, new Vector2(100, 100));
        var clip = Animation.AnimFixture.Clip("wave", 3, rate: 60);
        img.GameObject.AddComponent(new Animator { Controller = Animation.AnimFixture.Controller(clip) });
        var shown = new List<string?>();
        for (var i = 0; i < 3; i++) { ui.Host.Frame(); shown.Add(img.Sprite?.Name); }
        // Three distinct names mean that the sprite changed on each frame. A missing sprite would
        // also count as distinct, so the prefix check rules that out.
        Assert.Equal(3, shown.Distinct().Count());
        Assert.All(shown, s => Assert.StartsWith("wave#", s));
    }
}
