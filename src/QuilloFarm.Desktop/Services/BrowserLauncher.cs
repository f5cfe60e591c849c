namespace QuilloFarm.Desktop.Services;

/// <summary>
/// Hands a checked web address to the desktop's opener: xdg-open on Linux, open on macOS, the shell's default on
/// Windows. The address is passed as one argument to the opener itself, never through a shell.
/// </summary>
public static class BrowserLauncher
{
    public static Action<Uri> ForThisSystem()
    {
        if (OperatingSystem.IsWindows())
            return uri => System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        return With(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>Opens links with <paramref name="opener"/>, a program found on PATH or a full path.</summary>
    public static Action<Uri> With(string opener) => uri =>
    {
        var program = ProcessLauncher.Find(opener) ?? throw new InvalidOperationException($"{opener} is not installed.");
        ProcessLauncher.Start(program, uri.AbsoluteUri);
    };
}
