using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop;

/// <summary>
/// The few calls of the window library that MonoGame does not pass on: every input event as it arrives, the
/// window's minimum size and showing it early. Each is a no-op when the library or the call cannot be found.
/// </summary>
internal static class Sdl
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];
    private static readonly Lazy<IntPtr> Library = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(EventFilter filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowMinimumSizeFn(IntPtr window, int width, int height);

    public static bool IsAvailable => Library.Value != IntPtr.Zero;

    /// <summary>Calls <paramref name="filter"/> for every event as it is queued; the caller keeps the delegate alive.</summary>
    public static bool AddEventWatch(EventFilter filter) => Call<AddEventWatchFn>("SDL_AddEventWatch", f => f(filter, IntPtr.Zero));

    /// <summary>Removes a watch added with <see cref="AddEventWatch"/>.</summary>
    public static bool DelEventWatch(EventFilter filter) => Call<AddEventWatchFn>("SDL_DelEventWatch", f => f(filter, IntPtr.Zero));

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowFn(IntPtr window);

    /// <summary>Shows the window now (MonoGame shows it only when its frame loop starts).</summary>
    public static bool ShowWindow(IntPtr window) => window != IntPtr.Zero && Call<WindowFn>("SDL_ShowWindow", f => f(window));

    public static bool SetWindowMinimumSize(IntPtr window, int width, int height) =>
        window != IntPtr.Zero && Call<SetWindowMinimumSizeFn>("SDL_SetWindowMinimumSize", f => f(window, width, height));

    private static bool Call<T>(string name, Action<T> call) where T : Delegate
    {
        if (Library.Value == IntPtr.Zero || !NativeLibrary.TryGetExport(Library.Value, name, out var address)) return false;
        call(Marshal.GetDelegateForFunctionPointer<T>(address));
        return true;
    }

    private static IntPtr Load()
    {
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, null, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
