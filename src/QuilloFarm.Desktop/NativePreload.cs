using System.Runtime.InteropServices;
using QuilloFarm.Desktop.Rendering;

namespace QuilloFarm.Desktop;

/// <summary>
/// Loads the GL library, and Mesa's software driver where that will draw, on a worker from the game's first line:
/// MonoGame loads them on the frame thread while it makes the window, and the driver (with its compiler) takes
/// 15–20 ms of that. Loaded once, the loader hands the same library back. Nothing here is needed: a library not found
/// is left for MonoGame to look for (and report) as before.
/// </summary>
internal static class NativePreload
{
    private const string GlLibrary = "libGL.so.1";
    private const string MesaGlx = "libGLX_mesa.so.0";
    private const string SoftwareDriver = "swrast_dri.so";

    public static void Start(bool softwareExpected)
    {
        if (!OperatingSystem.IsLinux()) return;
        _ = Task.Run(() =>
        {
            NativeLibrary.TryLoad(GlLibrary, out _);
            if (!softwareExpected || !NativeLibrary.TryLoad(MesaGlx, out _)) return;
            foreach (var folder in DriverFolders())
            {
                var driver = Path.Combine(folder, SoftwareDriver);
                if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) return;
            }
        });
    }

    // Where Mesa looks: the folders its variable names, else "dri" beside its own GLX library.
    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } set)
            foreach (var folder in set.Split(':', StringSplitOptions.RemoveEmptyEntries)) yield return folder;
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { yield break; }
        catch (UnauthorizedAccessException) { yield break; }
        foreach (var line in maps)
        {
            // The file itself is named, not the link the loader was given (libGLX_mesa.so.0.0.0).
            var at = line.IndexOf('/', StringComparison.Ordinal);
            if (at < 0 || !Path.GetFileName(line.AsSpan(at)).StartsWith(MesaGlx, StringComparison.Ordinal)) continue;
            yield return Path.Combine(Path.GetDirectoryName(line[at..])!, "dri");
            yield break;
        }
    }
}
