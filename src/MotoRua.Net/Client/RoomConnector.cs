using System.Net;
using MotoRua.Engine;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Client;

/// <summary>A client on its way to a server, and the server this game hosts for others if it hosts one.</summary>
public sealed class OnlineConnection(RoomClient client, ServerHost? embedded, string server) : IDisposable
{
    public RoomClient Client { get; } = client;

    /// <summary>The server inside this game's process, or null when another one serves.</summary>
    public ServerHost? EmbeddedServer { get; } = embedded;

    /// <summary>HOST:PORT of the server, for the log.</summary>
    public string Server { get; } = server;

    /// <summary>Disconnects, then stops the embedded server (its members are told).</summary>
    public void Dispose()
    {
        Client.Dispose();
        EmbeddedServer?.Stop();
    }
}

/// <summary>
/// The game's online entry: the server the player picked, else one already running on this machine
/// or the LAN, else a server of its own inside the game on the default port, so a second game joins it.
/// </summary>
public static class RoomConnector
{
    public static OnlineConnection ConnectOrHost(RoomSettings settings, Log? log = null)
    {
        ServerHost? embedded = null;
        string host;
        int port = settings.Port;
        if (settings.Host != null) host = settings.Host;
        else
        {
            var answer = new LanDiscovery.Answer(settings.AppId, settings.Version);
            var found = LanDiscovery.Find(answer, [new IPEndPoint(IPAddress.Loopback, port)],
                settings.Discovery == DiscoveryScope.Lan ? port : null, settings.DiscoveryTimeout);
            if (found != null)
            {
                host = found.Address.ToString();
                port = found.Port;
            }
            else
            {
                embedded = ServerHost.Start(new ServerOptions
                {
                    AppId = settings.AppId,
                    Version = settings.Version,
                    Port = port,
                    SendRate = settings.SendRate,
                    Bind = settings.Discovery == DiscoveryScope.Lan ? IPAddress.Any : IPAddress.Loopback,
                    Log = log,
                });
                // Port taken and no answer: another server of ours that keeps quiet holds it.
                host = IPAddress.Loopback.ToString();
                if (embedded != null) log?.Info($"hosting the room server in this game on port {embedded.Port}");
            }
        }
        string where = RoomSettings.FormatServer(host, port);
        log?.Info($"connecting to the room server at {where}");
        var client = new RoomClient(settings, new LiteNetClientTransport(host, port, settings.TimeoutMs, log: log), log,
            (toHost, toPort) => new LiteNetClientTransport(toHost, toPort, settings.TimeoutMs, log: log));
        client.Connect();
        return new OnlineConnection(client, embedded, where);
    }
}
