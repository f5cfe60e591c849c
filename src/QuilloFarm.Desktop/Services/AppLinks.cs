using System.Net.Sockets;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop.Services;

/// <summary>
/// The running game's end of the app-link channel: a later start of the game with a link hands it over (see
/// <see cref="AppLinkChannel.TrySend"/>) and the game takes it as if the desktop had opened it with the link.
/// Links carry credentials and are never logged.
/// </summary>
public static class AppLinks
{
    /// <summary>
    /// Listens for links sent to this game and raises them on <paramref name="app"/> through the main-thread
    /// queue <paramref name="post"/>. Null (with a warning) when the channel cannot open: the game still runs.
    /// </summary>
    public static IDisposable? Listen(string dataFolder, Action<Action> post, DesktopApp app, ILog log)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            return AppLinkChannel.Listen(dataFolder, link => post(() => app.RaiseLinkOpened(link)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException)
        {
            log.Warning($"App links from later starts cannot reach this game: {e.Message}");
            return null;
        }
    }
}
