using System.Diagnostics;

namespace QuilloFarm.Engine.Services;

/// <summary>
/// Opens links in the desktop's default browser. Only absolute http and https addresses are opened: links come
/// from downloaded data, and handing the shell any other address could start a local program or open a file.
/// A refused or failed link is logged, never thrown, so a bad link in the data cannot stop the game.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly ILog _log;
    private readonly Action<Uri> _launch;

    /// <param name="log">Receives refused and failed links.</param>
    /// <param name="launch">Test seam: what opens a checked address; the shell by default.</param>
    public SystemBrowser(ILog log, Action<Uri>? launch = null)
    {
        _log = log;
        _launch = launch ?? Launch;
    }

    public void Open(string url) => TryOpen(url);

    public bool TryOpen(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Not opening '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            _launch(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"The browser could not be started for {uri.GetLeftPart(UriPartial.Path)}: {e.Message}");
            return false;
        }
    }

    private static void Launch(Uri uri)
    {
        // AbsoluteUri is escaped, so the shell gets one argument whatever the link holds.
        using var process = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
    }
}
