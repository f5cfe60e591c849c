using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop.Tests;

public class WindowWatchTests
{
    [Theory]
    [InlineData(WindowWatch.WindowEvent, WindowWatch.Shown, true)]
    [InlineData(WindowWatch.WindowEvent, WindowWatch.Exposed, true)]
    [InlineData(WindowWatch.WindowEvent, WindowWatch.Resized, true)]
    [InlineData(WindowWatch.WindowEvent, WindowWatch.SizeChanged, true)]
    [InlineData(WindowWatch.WindowEvent, WindowWatch.Maximized, true)]
    [InlineData(WindowWatch.WindowEvent, WindowWatch.Restored, true)]
    [InlineData(WindowWatch.WindowEvent, 4, false)] // moved: the window system keeps its pixels
    [InlineData(WindowWatch.WindowEvent, 12, false)] // focus gained
    [InlineData(0x401u, WindowWatch.Exposed, false)] // a mouse button whose byte there happens to match
    public void Only_window_events_that_may_lose_the_windows_pixels_ask_for_the_frame_again(uint type, byte kind, bool loses)
    {
        // The window library's event: its type, a time stamp, the window's id, then the kind of window event.
        var sdlEvent = Marshal.AllocHGlobal(56);
        try
        {
            for (var i = 0; i < 56; i++) Marshal.WriteByte(sdlEvent, i, 0);
            Marshal.WriteInt32(sdlEvent, 0, (int)type);
            Marshal.WriteInt32(sdlEvent, 8, 1);
            Marshal.WriteByte(sdlEvent, 12, kind);
            Assert.Equal(loses, WindowWatch.LosesPixels(sdlEvent));
        }
        finally { Marshal.FreeHGlobal(sdlEvent); }
    }
}
