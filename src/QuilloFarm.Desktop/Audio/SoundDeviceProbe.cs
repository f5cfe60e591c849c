namespace QuilloFarm.Desktop.Audio;

/// <summary>
/// Guesses, before any sound is made, whether this Linux machine has somewhere to send sound: a sound server's socket
/// or an ALSA playback device. Without one the sound library fails once and never retries, so the host then selects
/// its null output up front and plays muted.
/// </summary>
public static class SoundDeviceProbe
{
    /// <param name="env">Reads an environment variable.</param>
    /// <param name="exists">Tells whether a file or socket exists.</param>
    /// <param name="listDevices">Lists the file names in a folder (empty when it is missing).</param>
    public static bool HasOutput(Func<string, string?> env, Func<string, bool> exists, Func<string, IEnumerable<string>> listDevices)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // ALSA playback devices are named pcmC<card>D<device>p.
        return listDevices("/dev/snd").Any(n => n.StartsWith("pcmC", StringComparison.Ordinal) && n.EndsWith('p'));
    }

    /// <summary>Selects the null output when no device is found and the user has not chosen an output.</summary>
    /// <returns>True when the null output was selected.</returns>
    public static bool PrepareEnvironment()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) return false;
        var hasOutput = HasOutput(Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p),
            dir => Directory.Exists(dir) ? Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).OfType<string>() : []);
        if (hasOutput) return false;
        NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
        return true;
    }
}
