using Microsoft.Xna.Framework;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Services;

public class FrameCaptureTests
{
    [Theory]
    [InlineData(0, 0, 0, 10)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 1911, 10, 10)]
    [InlineData(1000, 0, 81, 10)]
    public void Rectangles_outside_the_screen_are_refused(int x, int y, int w, int h)
    {
        var capture = new FrameCapture(() => (1080, 1920));
        Assert.Throws<ArgumentOutOfRangeException>(() => capture.Capture(new PixelRect(x, y, w, h), _ => { }));
    }

    [Fact]
    public void A_capture_waits_for_the_drawn_frame_and_reads_from_the_bottom_left()
    {
        // A 4 × 3 frame whose pixel (x, row from the top) is (x, row, 9).
        const int w = 4, h = 3;
        var frame = new Color[w * h];
        for (var row = 0; row < h; row++)
            for (var x = 0; x < w; x++) frame[row * w + x] = new Color(x, row, 9, 255);
        Color[] Read(Rectangle r)
        {
            var part = new Color[r.Width * r.Height];
            for (var j = 0; j < r.Height; j++)
                for (var i = 0; i < r.Width; i++) part[j * r.Width + i] = frame[(r.Y + j) * w + r.X + i];
            return part;
        }

        var capture = new FrameCapture(() => (w, h));
        RgbImage? got = null;
        capture.Capture(new PixelRect(1, 0, 2, 2), img => got = img); // the bottom two rows, columns 1–2
        Assert.Null(got);
        capture.FrameDrawn(w, h, Read);

        Assert.NotNull(got);
        Assert.Equal((2, 2), (got.Width, got.Height));
        // Rows from the bottom up: first the frame's last row (2), then row 1.
        Assert.Equal(new byte[] { 1, 2, 9, 2, 2, 9, 1, 1, 9, 2, 1, 9 }, got.Pixels);
        Assert.Equal(0, capture.PendingCount);
    }

    [Fact]
    public void A_frame_that_shrank_after_the_request_leaves_the_missing_part_black()
    {
        // Asked on a 4 × 4 screen, drawn on a 2 × 2 frame of white.
        var size = (4, 4);
        var capture = new FrameCapture(() => size);
        RgbImage? got = null;
        capture.Capture(new PixelRect(1, 0, 3, 2), img => got = img);
        capture.FrameDrawn(2, 2, r => Enumerable.Repeat(Color.White, r.Width * r.Height).ToArray());
        Assert.NotNull(got);
        Assert.Equal((3, 2), (got.Width, got.Height));
        // Each row: column 1 is inside the 2-wide frame, columns 2–3 are not.
        var row = new byte[] { 255, 255, 255, 0, 0, 0, 0, 0, 0 };
        Assert.Equal(row.Concat(row), got.Pixels);
    }
}
