using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Waits until the GPU has finished every drawing command sent so far. Reading a render target back does not always
/// wait on its own: with the software rasterizer, a frame read right after it was drawn came back with some tiles
/// still holding what they showed halfway through the frame (the sky without the popup's dimming over it).
/// </summary>
internal static class GpuFinish
{
    private static readonly string[] SdlNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];
    private static Finish? _finish;
    private static bool _looked;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Finish();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    /// <summary>Blocks until drawing is done; returns false when the driver's finish call could not be found.</summary>
    public static bool Wait()
    {
        if (!_looked)
        {
            _looked = true;
            _finish = Find();
        }
        _finish?.Invoke();
        return _finish != null;
    }

    // The window's GL context is SDL's, so SDL finds the entry point of the driver in use.
    private static Finish? Find()
    {
        foreach (var name in SdlNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(GpuFinish).Assembly, null, out var sdl)) continue;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var lookup)) continue;
            var address = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(lookup)("glFinish");
            if (address != IntPtr.Zero) return Marshal.GetDelegateForFunctionPointer<Finish>(address);
        }
        return null;
    }
}
