using System.Numerics;
using QuilloFarm.Desktop.Rendering;

namespace QuilloFarm.Desktop.Tests.Rendering;

public class FrameLayoutTests
{
    [Theory]
    // window, frame the game gets, where it lands in the window
    [InlineData(540, 960, 1080, 1920, 0, 0, 540, 960)]      // the default window: exact 9:16, half scale
    [InlineData(1080, 1920, 1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 480, 1080, 1920, 265, 0, 270, 480)]    // landscape: bars at the sides
    [InlineData(540, 1170, 1080, 2340, 0, 0, 540, 1170)]    // a tall phone's 9:19.5: a taller frame, no bars
    public void The_frame_fills_the_window_at_the_games_aspect(int ww, int wh, int fw, int fh, float dx, float dy, float dw, float dh)
    {
        var l = FrameLayout.For(ww, wh);
        Assert.Equal(fw, l.FrameWidth);
        Assert.Equal(fh, l.FrameHeight);
        Assert.Equal(new RectF(dx, dy, dw, dh), l.Destination);
    }

    [Fact]
    public void A_window_narrower_than_the_narrowest_frame_gets_bars_above_and_below()
    {
        var l = FrameLayout.For(400, 1000); // 9:22.5, past 9:20
        Assert.Equal((1080, 2400), (l.FrameWidth, l.FrameHeight));
        Assert.Equal(400, l.Destination.Width, 3);
        Assert.Equal(2400 * 400f / 1080, l.Destination.Height, 3);
        Assert.Equal((1000 - 2400 * 400f / 1080) / 2, l.Destination.Y, 3);
    }

    [Theory]
    [InlineData(300, 900)]
    [InlineData(540, 1170)]
    public void Held_to_the_games_own_aspect_a_narrow_window_gets_bars_and_the_whole_frame(int ww, int wh)
    {
        var l = FrameLayout.For(ww, wh, FrameLayout.GameAspect);
        Assert.Equal((1080, 1920), (l.FrameWidth, l.FrameHeight));
        Assert.Equal(ww, l.Destination.Width, 3);
        Assert.Equal((wh - ww * 16f / 9) / 2, l.Destination.Y, 3);
        Assert.Equal(ww / 1080f, l.DrawScale, 5);
    }

    [Fact]
    public void A_window_larger_than_the_frame_is_drawn_at_the_frames_size() => Assert.Equal(1, FrameLayout.For(2160, 3840).DrawScale);

    [Theory]
    [InlineData(540, 960, 0, 0, 0, 1920)]          // top-left corner is the frame's top: y counts up from the bottom
    [InlineData(540, 960, 270, 480, 540, 960)]
    [InlineData(540, 960, 540, 960, 1080, 0)]
    [InlineData(800, 480, 265, 480, 0, 0)]         // the bottom-left of the pillarboxed frame
    [InlineData(800, 480, 400, 240, 540, 960)]
    [InlineData(800, 480, 10, 240, 0, 960)]        // on the left bar: clamped to the frame's edge
    [InlineData(800, 480, 790, 500, 1080, 0)]
    public void Window_points_map_back_through_the_scaling(int ww, int wh, float x, float y, float fx, float fy)
    {
        var p = FrameLayout.For(ww, wh).WindowToFrame(new Vector2(x, y));
        Assert.Equal(fx, p.X, 3);
        Assert.Equal(fy, p.Y, 3);
    }

    [Fact]
    public void Bars_are_not_part_of_the_frame()
    {
        var l = FrameLayout.For(800, 480);
        Assert.False(l.Contains(new Vector2(100, 240)));
        Assert.True(l.Contains(new Vector2(400, 240)));
        Assert.False(l.Contains(new Vector2(700, 240)));
    }
}
