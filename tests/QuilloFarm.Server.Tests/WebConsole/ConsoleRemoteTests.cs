/*
 * Checks that the console refuses callers from outside loopback unless the settings allow them.
 * Each case starts a server of its own on this machine's network address and requests the sign-in
 * page through it, so the connection does not arrive from loopback.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using QuilloFarm.Server.Hosting;

namespace QuilloFarm.Server.Tests.WebConsole;

/// <summary>The console seen from another address than loopback: this machine's own network address.</summary>
public sealed class ConsoleRemoteTests
{
    /// <summary>
    /// Takes the first IPv4 address of an interface that is up. With none the test fails with this
    /// exception and does not pass unproved.
    /// </summary>
    static IPAddress NetworkAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
        ?? throw new InvalidOperationException("this machine has no network address besides loopback");

    static async Task<HttpStatusCode> SignInPageStatusAsync(bool allowRemote)
    {
        // A fresh folder per call keeps the two cases from sharing data.
        var folder = Path.Combine(Path.GetTempPath(), "quillofarm-server-tests", Guid.NewGuid().ToString("N"));
        var settings = new ServerSettings
        {
            DataFolder = Path.Combine(folder, "data"), TablesFolder = TestTables.Write(Path.Combine(folder, "tables")),
            PasswordIterations = 1000, AllowRemoteConsole = allowRemote,
        };
        var address = NetworkAddress();
        // Port 0 lets the system choose a free port.
        await using var app = ServerApp.Build(settings, [], $"http://{address}:0");
        await app.StartAsync();
        try
        {
            // The real port is known only after StartAsync, so the address is read back from the
            // server.
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var http = new HttpClient();
            return (await http.GetAsync(url.TrimEnd('/') + "/console/signin")).StatusCode;
        }
        finally
        {
            await app.StopAsync();
        }
    }

    [Theory]
    [InlineData(false, HttpStatusCode.Forbidden)]
    [InlineData(true, HttpStatusCode.OK)]
    public async Task Callers_from_the_network_are_refused_unless_remote_use_is_configured(bool allowRemote, HttpStatusCode expected) =>
        Assert.Equal(expected, await SignInPageStatusAsync(allowRemote));
}
