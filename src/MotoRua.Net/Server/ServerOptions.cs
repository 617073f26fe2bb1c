using System.Net;
using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Server;

/// <summary>How a room server runs. The defaults are what the game's embedded server uses.</summary>
public sealed class ServerOptions
{
    /// <summary>The port the embedded server takes first and the dedicated server listens on unless told otherwise.</summary>
    public const int DefaultPort = 7350;

    public string AppId { get; set; } = RoomSettings.DefaultAppId;
    public int Version { get; set; } = Handshake.ProtocolVersion;
    public int Port { get; set; } = DefaultPort;

    /// <summary>Address to listen on: every interface by default, so a LAN can join; loopback for tests.</summary>
    public IPAddress Bind { get; set; } = IPAddress.Any;

    /// <summary>HOST:PORT that clients of other servers are sent to; null for the bind address and the port listened on.</summary>
    public string? PublicAddress { get; set; }

    public int MaxRooms { get; set; } = 256;
    public int MaxPeers { get; set; } = 2048;

    /// <summary>Stream relays per second.</summary>
    public int SendRate { get; set; } = 20;

    /// <summary>
    /// How long the server's loop sleeps between reads of the socket: a call or room event waits at most
    /// this long before it goes on. Each wake-up costs: at 1 ms a busy server needs about a fifth more CPU.
    /// </summary>
    public int PollMilliseconds { get; set; } = 2;

    /// <summary>Per peer: messages and bytes per second, and how many seconds of them may come at once.</summary>
    public double MessagesPerSecond { get; set; } = 100;
    public double BytesPerSecond { get; set; } = 32 * 1024;
    public double BurstSeconds { get; set; } = 2;

    /// <summary>Malformed, unknown or foreign messages a peer may send before it is dropped; one is forgiven per second.</summary>
    public int StrikeLimit { get; set; } = 8;

    /// <summary>How long a silent client lasts before it counts as gone.</summary>
    public int TimeoutMs { get; set; } = 5000;

    /// <summary>Answer LAN discovery requests.</summary>
    public bool Discoverable { get; set; } = true;

    /// <summary>Joins, leaves and refusals go here; null for none.</summary>
    public Log? Log { get; set; }
}
