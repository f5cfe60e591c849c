using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop;

/// <summary>
/// Notes when the window system may have lost what the window shows: shown again, uncovered, resized, restored. An
/// unchanged frame is not shown again (nothing is copied to the window), so after any of these the window must be.
/// </summary>
internal sealed class WindowWatch : IDisposable
{
    // The window library's window event and the kinds of it after which the window's pixels may be gone.
    internal const uint WindowEvent = 0x200;
    internal const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9;

    private readonly Sdl.EventFilter _filter;
    private volatile bool _stale = true;
    private bool _watching;

    private WindowWatch() => _filter = OnEvent;

    /// <summary>Starts watching, or null when the window library offers no event watch (then every frame is shown).</summary>
    public static WindowWatch? TryStart()
    {
        var watch = new WindowWatch();
        watch._watching = Sdl.AddEventWatch(watch._filter);
        return watch._watching ? watch : null;
    }

    /// <summary>True once the window may show less than the last frame shown; cleared by <see cref="WasShown"/>.</summary>
    public bool IsStale => _stale;

    /// <summary>The frame was shown whole again.</summary>
    public void WasShown() => _stale = false;

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (LosesPixels(sdlEvent)) _stale = true;
        return 0;
    }

    /// <summary>True for a window event after which the window must be drawn again.</summary>
    internal static bool LosesPixels(IntPtr sdlEvent) =>
        (uint)Marshal.ReadInt32(sdlEvent, 0) == WindowEvent
        && Marshal.ReadByte(sdlEvent, 12) is Shown or Exposed or Resized or SizeChanged or Maximized or Restored;

    public void Dispose()
    {
        if (!_watching) return;
        _watching = false;
        Sdl.DelEventWatch(_filter);
    }
}
