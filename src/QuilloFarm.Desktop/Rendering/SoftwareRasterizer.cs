namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// Mesa's software rasterizer (llvmpipe), which draws where no GPU driver is available. It splits every batch of
/// drawing across one thread per core, whose waking and waiting cost more than the drawing of a mostly still frame.
/// </summary>
public static class SoftwareRasterizer
{
    /// <summary>The variable the rasterizer reads its thread count from, once, when the window's context is made.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// Threads it is given unless the user set a count: enough to keep a busy frame (the shop full of customers) at 60
    /// frames a second, few enough that a still frame does not wake every core.
    /// </summary>
    public const int Threads = 3;

    /// <summary>True for a graphics adapter that is the software rasterizer.</summary>
    public static bool IsIn(string? adapter) =>
        adapter != null && (adapter.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || adapter.Contains("softpipe", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether the window will be drawn by the software rasterizer: Mesa is told so, or (on Linux) there is no GPU
    /// device to draw with. Other drivers never read the thread count, so a wrong guess costs nothing.
    /// </summary>
    public static bool IsExpected(Func<string, string?> variable, Func<string, bool> directoryExists) =>
        OperatingSystem.IsLinux() && (variable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true" || variable("GALLIUM_DRIVER") is "llvmpipe" || !directoryExists("/dev/dri"));

    /// <summary>The thread count to set before the window opens, or null to leave the rasterizer's own choice.</summary>
    public static int? ThreadsFor(Func<string, string?> variable, Func<string, bool> directoryExists, int cores) =>
        string.IsNullOrEmpty(variable(ThreadsVariable)) && IsExpected(variable, directoryExists) && cores > Threads ? Threads : null;
}
