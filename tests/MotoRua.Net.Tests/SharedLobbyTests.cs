/*
 * Runs room servers that share a directory and checks that players see one lobby and reach a room
 * whichever server they are on. Server starts a host on a loopback port, and InLobby connects a
 * client to it and mirrors its room list into a dictionary. The tests then wait with Udp.Until,
 * since real sockets deliver in their own time. Hosts and lobby clients go into the owned list,
 * which Dispose unwinds. The join budget is checked separately on RoomFixture, where a burst can
 * be sent within one step of the fake clock.
 */
using System.Net;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>Two room servers over UDP on 127.0.0.1 sharing one directory: one lobby, and joins that follow the room to its server.</summary>
public sealed class SharedLobbyTests : IDisposable
{
    private readonly InMemoryRoomDirectory directory = new();
    private readonly List<IDisposable> owned = [];

    public ServerHost Server(Log? log = null)
    {
        // Port 0 lets the system choose a free port, so several hosts can run side by side;
        // clients read the chosen one from the host's Port.
        var host = ServerHost.Start(new ServerOptions { Port = 0, Bind = IPAddress.Loopback, Discoverable = false, Log = log }, directory)!;
        owned.Add(host);
        return host;
    }

    /// <summary>
    /// The last argument opens a transport to the address a redirect names; a client made without
    /// it cannot follow one.
    /// </summary>
    public static RoomClient Client(int port, string nick) =>
        new(new RoomSettings(), new LiteNetClientTransport("127.0.0.1", port), null, (h, p) => new LiteNetClientTransport(h, p)) { NickName = nick };

    private RoomClient InLobby(ServerHost server, string nick, Dictionary<string, RoomInfo> lobby)
    {
        var c = Client(server.Port, nick);
        owned.Add(c);
        c.ConnectedToMaster += () => c.JoinLobby();
        // The event carries changes, not the full list: a removed entry deletes its name and any
        // other adds or overwrites it.
        c.RoomListUpdated += list => { foreach (var r in list) if (r.Removed) lobby.Remove(r.Name); else lobby[r.Name] = r; };
        c.Connect();
        Assert.True(Udp.Until(() => c.State == ClientState.InLobby, 10, c));
        return c;
    }

    [Fact]
    public void A_room_on_one_server_is_listed_on_the_other_and_joined_there_through_a_redirect()
    {
        var log = Log.CreateCapturing();
        var a = Server();
        var b = Server(log);
        var aLobby = new Dictionary<string, RoomInfo>();
        var bLobby = new Dictionary<string, RoomInfo>();
        var ana = InLobby(a, "ana", aLobby);
        var bia = InLobby(b, "bia", bLobby);

        ana.JoinOrCreateRoom("Praça", 4);
        Assert.True(Udp.Until(() => ana.State == ClientState.InRoom, 10, ana, bia));
        // Waits until B's lobby shows the room made on A, so the join below asks for a name
        // already known through the directory.
        Assert.True(Udp.Until(() => bLobby.TryGetValue("Praça", out var r) && r.PlayerCount == 1 && r.MaxPlayers == 4, 15, ana, bia));

        var states = new List<ClientState>();
        int joined = 0, toMaster = 0;
        bia.JoinedRoom += () => joined++;
        bia.ConnectedToMaster += () => toMaster++;
        Assert.True(bia.JoinRoom("Praça"));
        // The condition also samples: it appends bia's state whenever it differs from the last one
        // noted. The first JoiningRoom is the request to B, Connecting is the move to A, and the
        // second JoiningRoom is the request repeated there.
        Assert.True(Udp.Until(() => { if (states.LastOrDefault() != bia.State) states.Add(bia.State); return bia.State == ClientState.InRoom && ana.Actors.Count == 2; }, 10, ana, bia));
        Assert.Equal([ClientState.JoiningRoom, ClientState.Connecting, ClientState.JoiningRoom, ClientState.InRoom], states);
        Assert.Equal((1, 0), (joined, toMaster)); // one join as the game sees it
        Assert.Equal("bia", ana.Actors[bia.LocalActor]);
        Assert.Contains(log.Lines.ToArray(), l => l.Contains($"sent to 127.0.0.1:{a.Port} for room \"Praça\""));

        // both now ride on A: calls and streams pass
        var anaViews = Recorders.Attach(ana);
        var ride = bia.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        ride.Handler = new RecordingView { Sending = 7 };
        bia.Rpc(ride, "SetName", CallTarget.Others, true, "bia");
        Assert.True(Udp.Until(() => anaViews.TryGetValue(ride.ViewId, out var v) && v.Calls.Count == 1 && v.Received.Contains(7), 10, ana, bia));

        // the room shows two players in B's lobby, and goes when it closes
        var carl = InLobby(b, "carl", bLobby);
        Assert.True(Udp.Until(() => bLobby.TryGetValue("Praça", out var r) && r.PlayerCount == 2, 15, ana, bia, carl));
        // Both have to leave, as the room closes when it is empty; its name must then vanish from
        // the lobbies of both servers.
        ana.LeaveRoom();
        bia.LeaveRoom();
        Assert.True(Udp.Until(() => !bLobby.ContainsKey("Praça") && !aLobby.ContainsKey("Praça"), 15, ana, bia, carl));
    }

    [Fact]
    public async Task Join_or_create_of_a_name_held_elsewhere_joins_that_room_instead_of_making_a_twin()
    {
        var a = Server();
        var b = Server();
        var ana = InLobby(a, "ana", []);
        var bia = InLobby(b, "bia", []);
        ana.JoinOrCreateRoom("Praça", 3);
        Assert.True(Udp.Until(() => ana.State == ClientState.InRoom, 10, ana));

        bia.JoinOrCreateRoom("Praça", 12);
        Assert.True(Udp.Until(() => bia.State == ClientState.InRoom && ana.Actors.Count == 2, 10, ana, bia));
        // The limit ana created the room with holds; the 12 that bia asked for would appear if B
        // had made a room of its own.
        Assert.Equal(3, bia.RoomMaxPlayers);
        Assert.Equal(["ana", "bia"], bia.Actors.Values.Order());

        // a name nobody holds is made where it is asked for; an unknown one is not found anywhere
        var carl = InLobby(b, "carl", []);
        JoinFailure? failed = null;
        carl.JoinRoomFailed += why => failed = why;
        carl.JoinRoom("Ninguém");
        Assert.True(Udp.Until(() => failed != null, 10, carl));
        Assert.Equal((JoinFailure.NotFound, ClientState.InLobby), (failed, carl.State));
        carl.JoinOrCreateRoom("Porto", 4);
        Assert.True(Udp.Until(() => carl.State == ClientState.InRoom, 10, carl));
        // The directory lists Porto under B, the server carl asked.
        Assert.Equal($"127.0.0.1:{b.Port}", (await directory.Find("Porto"))?.Server);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joins_that_ask_the_directory_are_held_to_the_join_budget(bool create)
    {
        // The messages are written straight to the raw transport, so nothing in the client can
        // hold back the burst, while the client still raises the failures that come back.
        var f = new RoomFixture();
        var raw = f.Network.CreateClient();
        var c = f.Start(raw);
        var failures = new List<JoinFailure>();
        c.JoinRoomFailed += failures.Add;
        var w = new WireWriter();
        for (int i = 0; i < 15; i++)
        {
            w.Reset();
            // names no server holds: every one is a lookup (or a claim)
            if (create) new JoinOrCreateRoomMessage($"Sala{i}", 0).Write(w);
            else new JoinRoomMessage($"Sala{i}").Write(w);
            raw.Send(w.Span, Delivery.ReliableOrdered);
            if (create)
            {
                // Leaving after each creation means that the next request does not come from
                // inside a room.
                w.Reset();
                w.Byte((byte)Opcode.LeaveRoom);
                raw.Send(w.Span, Delivery.ReliableOrdered);
            }
        }
        // A single round moves the clock by one send interval, so all 15 requests count against
        // the same budget.
        f.Pump(1);
        // Ten requests pass and 15 - 10 = 5 are refused as too fast. Those that pass end as
        // NotFound for a plain join, while a create succeeds and reports no failure.
        Assert.Equal(5, failures.Count(x => x == JoinFailure.TooFast));
        Assert.Equal(create ? 0 : 10, failures.Count(x => x == JoinFailure.NotFound));
    }

    public void Dispose()
    {
        // Reverse order closes clients before the servers they were connected to, since a server
        // is added to the list first.
        foreach (var o in Enumerable.Reverse(owned)) o.Dispose();
    }
}
