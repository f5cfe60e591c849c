using System.Numerics;
using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop.Input;

/// <summary>
/// Hands the window's left-button and Escape events to <see cref="DesktopInput"/> the moment they are queued, so that
/// a press released again before the next frame is not lost to polling.
/// </summary>
internal sealed class SdlInputWatch : IDisposable
{
    // The window library's event numbers and field offsets (its event union is laid out the same on every platform).
    internal const uint KeyDown = 0x300, KeyUp = 0x301, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    internal const int EscapeScancode = 41;
    internal const byte LeftButton = 1;

    private readonly DesktopInput _input;
    private readonly Sdl.EventFilter _filter;
    private bool _watching;

    private SdlInputWatch(DesktopInput input)
    {
        _input = input;
        _filter = OnEvent;
    }

    /// <summary>Starts watching, or null when the window library offers no event watch (then input is polled).</summary>
    public static SdlInputWatch? TryStart(DesktopInput input)
    {
        var watch = new SdlInputWatch(input);
        watch._watching = Sdl.AddEventWatch(watch._filter);
        return watch._watching ? watch : null;
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (Translate(sdlEvent) is { } e) _input.Enqueue(e);
        return 0;
    }

    /// <summary>The event at <paramref name="sdlEvent"/> as a device event, or null for any other event.</summary>
    internal static DeviceEvent? Translate(IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        switch (type)
        {
            case KeyDown or KeyUp:
                // A key held down repeats its down event; only the first one is a press.
                if (Marshal.ReadInt32(sdlEvent, 16) != EscapeScancode || (type == KeyDown && Marshal.ReadByte(sdlEvent, 13) != 0)) return null;
                return new DeviceEvent(type == KeyDown ? DeviceEventKind.EscapeDown : DeviceEventKind.EscapeUp);
            case MouseButtonDown or MouseButtonUp:
                if (Marshal.ReadByte(sdlEvent, 16) != LeftButton) return null;
                var at = new Vector2(Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
                return new DeviceEvent(type == MouseButtonDown ? DeviceEventKind.ButtonDown : DeviceEventKind.ButtonUp, at);
            default:
                return null;
        }
    }

    public void Dispose()
    {
        if (!_watching) return;
        _watching = false;
        Sdl.DelEventWatch(_filter);
    }
}
