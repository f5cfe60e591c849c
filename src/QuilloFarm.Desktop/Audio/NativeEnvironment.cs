using System.Runtime.InteropServices;

namespace QuilloFarm.Desktop.Audio;

/// <summary>
/// Sets variables in the process's native environment. The sound library reads its settings with getenv, which does
/// not see <see cref="Environment.SetEnvironmentVariable(string, string)"/> on Unix.
/// </summary>
public static class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException($"setenv({name}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
