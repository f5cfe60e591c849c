/*
 * Checks when the host picks a thread count for the software rasterizer; variables, device lookup
 * and core count are passed in, so the cases depend on the real machine just for its operating
 * system.
 */
using QuilloFarm.Desktop.Rendering;

namespace QuilloFarm.Desktop.Tests.Rendering;

public class SoftwareRasterizerTests
{
    // The variables set, whether a GPU device folder exists, the cores: the thread count the host sets (0: none).
    [Theory]
    [InlineData("", false, 16, SoftwareRasterizer.Threads)]
    [InlineData("", true, 16, 0)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=1", true, 16, SoftwareRasterizer.Threads)]
    [InlineData("GALLIUM_DRIVER=llvmpipe", true, 16, SoftwareRasterizer.Threads)]
    [InlineData("LP_NUM_THREADS=8", false, 16, 0)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=1", true, 16, 0)]
    [InlineData("", false, SoftwareRasterizer.Threads, 0)]
    public void The_software_rasterizer_gets_fewer_threads_unless_the_user_chose_or_a_gpu_draws(string set, bool gpu, int cores, int expected)
    {
        // An empty string gives an empty lookup, since empty parts are removed before the split at
        // the equals sign.
        var variables = set.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var threads = SoftwareRasterizer.ThreadsFor(name => variables.GetValueOrDefault(name), _ => gpu, cores);
        // An expected 0 means null, and off Linux the result is null in each case.
        Assert.Equal(OperatingSystem.IsLinux() && expected > 0 ? expected : null, threads);
    }
}
