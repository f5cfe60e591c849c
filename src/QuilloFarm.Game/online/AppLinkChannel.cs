using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace QuilloFarm.Game.Online;

/// <summary>
/// Hands an app link from a second start of the game to the instance already running, over loopback. The running
/// instance listens on a free port and writes the port with a random token to an owner-only file of the data
/// folder; a sender must present that token, so other users of the machine cannot push a login link in. Only
/// links of the login scheme are passed on, and they are never logged.
/// </summary>
public sealed class AppLinkChannel : IDisposable
{
    public const string FileName = "applink.port";

    private const int MaxLinkLength = 4096;

    private readonly TcpListener _listener;
    private readonly string _file;
    private readonly string _token;
    private readonly Action<string> _onLink;
    private readonly CancellationTokenSource _stop = new();

    private AppLinkChannel(TcpListener listener, string file, string token, Action<string> onLink)
    {
        _listener = listener;
        _file = file;
        _token = token;
        _onLink = onLink;
    }

    /// <summary>
    /// Starts listening for links sent to <paramref name="dataFolder"/>'s running game. <paramref name="onLink"/>
    /// runs on a background thread; the host posts it to the main thread.
    /// </summary>
    public static AppLinkChannel Listen(string dataFolder, Action<string> onLink)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var file = Path.Combine(dataFolder, FileName);
        var temp = file + ".tmp";
        File.WriteAllText(temp, "");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(temp, port + "\n" + token + "\n");
        File.Move(temp, file, overwrite: true);
        var channel = new AppLinkChannel(listener, file, token, onLink);
        _ = Task.Run(channel.AcceptLoopAsync);
        return channel;
    }

    /// <summary>Sends <paramref name="link"/> to the game running on <paramref name="dataFolder"/>; false when none took it.</summary>
    public static bool TrySend(string dataFolder, string link, TimeSpan? timeout = null)
    {
        try
        {
            var lines = File.ReadAllLines(Path.Combine(dataFolder, FileName));
            if (lines.Length < 2 || !int.TryParse(lines[0], out var port)) return false;
            using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(3));
            using var client = new TcpClient();
            client.ConnectAsync(IPAddress.Loopback, port, cts.Token).AsTask().GetAwaiter().GetResult();
            using var stream = client.GetStream();
            var bytes = Encoding.UTF8.GetBytes(lines[1] + "\n" + link + "\n");
            stream.Write(bytes);
            stream.ReadTimeout = (int)(timeout ?? TimeSpan.FromSeconds(3)).TotalMilliseconds;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadLine() == "ok";
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                cts.CancelAfter(TimeSpan.FromSeconds(3));
                var stream = client.GetStream();
                var token = await ReadLineAsync(stream, 128, cts.Token);
                var link = await ReadLineAsync(stream, MaxLinkLength, cts.Token);
                var accepted = token != null && link != null
                               && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(_token))
                               && link.StartsWith(BackendMgr.LoginScheme, StringComparison.Ordinal);
                await stream.WriteAsync(Encoding.UTF8.GetBytes(accepted ? "ok\n" : "no\n"), cts.Token);
                if (accepted) _onLink(link!);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // A sender that goes away or dawdles simply gets nothing.
            }
        }
    }

    // One line of at most maxLength characters, or null when the sender sends more or stops early.
    private static async Task<string?> ReadLineAsync(NetworkStream stream, int maxLength, CancellationToken ct)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count <= maxLength)
        {
            if (await stream.ReadAsync(one, ct) == 0) return null;
            if (one[0] == (byte)'\n') return Encoding.UTF8.GetString(bytes.ToArray());
            bytes.Add(one[0]);
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            if (File.Exists(_file) && File.ReadAllText(_file).Contains(_token, StringComparison.Ordinal)) File.Delete(_file);
        }
        catch (IOException)
        {
        }
    }
}
