/*
 * Finds or starts a room server on the local machine and checks how a picked server address is
 * read. In the first test two connectors share one port: the call that finds nobody embeds a
 * server, the next finds that server, and disposing the first ends the session for the other. The
 * second test calls discovery directly on one known endpoint, and the two theories fix which
 * address texts are accepted.
 */
using System.Net;
using System.Numerics;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

public class ConnectOrHostTests
{
    [Fact]
    public void The_first_game_hosts_and_the_second_finds_it_and_they_play_in_one_room()
    {
        // The settings object is shared, so the second call searches the very port the first one
        // hosts on.
        var settings = new RoomSettings { Port = Udp.FreePort(), Discovery = DiscoveryScope.Loopback };
        using var first = RoomConnector.ConnectOrHost(settings);
        using var second = RoomConnector.ConnectOrHost(settings);
        Assert.NotNull(first.EmbeddedServer);
        Assert.Null(second.EmbeddedServer);
        var a = first.Client;
        var b = second.Client;
        a.ConnectedToMaster += () => a.JoinOrCreateRoom("Praça", 4);
        b.ConnectedToMaster += () => b.JoinOrCreateRoom("Praça", 4);
        Assert.True(Udp.Until(() => a.State == ClientState.InRoom && b.State == ClientState.InRoom, 5, a, b));

        var views = Recorders.Attach(b);
        var ride = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        ride.Handler = new RecordingView { Sending = 42 };
        // The view may not have reached the second game yet, hence TryGetValue; once this wait has
        // passed, indexing by its id is sound.
        Assert.True(Udp.Until(() => views.TryGetValue(ride.ViewId, out var v) && v.Received.Contains(42), 5, a, b));
        a.Rpc(ride, "SetName", CallTarget.Others, true, "ana");
        Assert.True(Udp.Until(() => views[ride.ViewId].Calls.Count == 1, 5, a, b));

        // the host quits: the other game hears the server went away
        first.Dispose();
        Assert.True(Udp.Until(() => b.State == ClientState.Disconnected, 5, b));
        Assert.Equal(DisconnectCause.ServerShutdown, b.LastDisconnect?.Cause);
    }

    [Fact]
    public void Discovery_finds_a_server_of_the_same_application_and_version_only()
    {
        using var host = ServerHost.Start(new ServerOptions { Port = 0, Bind = IPAddress.Loopback })!;
        var at = new[] { new IPEndPoint(IPAddress.Loopback, host.Port) };
        var wait = TimeSpan.FromSeconds(1);
        Assert.Equal(host.Port, LanDiscovery.Find(new(RoomSettings.DefaultAppId, Handshake.ProtocolVersion), at, null, wait)?.Port);
        // A search meant to find nothing gets 200 ms instead of a second, which keeps the two
        // negative cases short.
        Assert.Null(LanDiscovery.Find(new(RoomSettings.DefaultAppId, Handshake.ProtocolVersion + 1), at, null, TimeSpan.FromMilliseconds(200)));
        Assert.Null(LanDiscovery.Find(new("outro", Handshake.ProtocolVersion), at, null, TimeSpan.FromMilliseconds(200)));
    }

    /// <summary>
    /// A text without a port gets 7350, an IPv6 address loses its brackets, and outer spaces are
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5:7400", "10.0.0.5", 7400)]
    [InlineData("servidor.lan", "servidor.lan", 7350)]
    [InlineData("[::1]:9000", "::1", 9000)]
    [InlineData(" host:1 ", "host", 1)]
    public void A_picked_server_is_read_as_host_and_port(string text, string host, int port)
    {
        Assert.True(RoomSettings.TryParseServer(text, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// Ports 0 and 70000 lie outside 1 to 65535; the rest lack a host, a numeric port or the
    /// closing bracket.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:abc")]
    [InlineData(":7350")]
    [InlineData("[::1")]
    public void A_bad_server_text_is_refused(string? text) => Assert.False(RoomSettings.TryParseServer(text, out _, out _));
}
