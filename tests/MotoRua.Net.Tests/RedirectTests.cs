/*
 * Checks how a RoomClient reacts when the server it asks for a room answers with a redirect. Chain
 * starts four fake servers, each on its own in-memory network, and brings a client into the lobby
 * of the first. A redirect's port serves as an index into the server list, so the client's connect
 * callback can pick the next network and note the address in the asked list. Pump then moves
 * client and servers in turn, and the tests compare the failures raised, the addresses asked for
 * and the opcodes each server heard.
 */
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>How a client takes redirects from servers that send it on, each server its own in-memory network.</summary>
public class RedirectTests
{
    /// <summary>Welcomes, and answers every join with a redirect to the next server under the room name <see cref="SendTo"/> gives.</summary>
    private sealed class RedirectingServer(int next, Func<string, string> sendTo) : IServerTransportHandler
    {
        public InMemoryNetwork Network { get; } = new();
        public InMemoryServerTransport Transport { get; private set; } = null!;

        public void Start()
        {
            Transport = Network.CreateServer();
            Assert.True(Transport.Start(this));
        }

        public List<Opcode> Heard { get; } = [];
        private readonly WireWriter w = new();

        public byte[]? Approve(ReadOnlySpan<byte> connectData) => null;

        public void OnConnected(int peer)
        {
            w.Reset();
            new WelcomeMessage(20).Write(w);
            Transport.Send(peer, w.Span, Delivery.ReliableOrdered);
        }

        /// <summary>
        /// The first byte is the opcode and the reader starts after it. Opcodes other than the two
        /// joins are recorded in Heard but get no answer.
        /// </summary>
        public void OnReceive(int peer, ReadOnlySpan<byte> data, Delivery delivery)
        {
            var code = (Opcode)data[0];
            Heard.Add(code);
            var r = new WireReader(data[1..]);
            w.Reset();
            if (code == Opcode.JoinLobby) w.Byte((byte)Opcode.LobbyJoined);
            else if (code == Opcode.JoinRoom && JoinRoomMessage.Read(ref r, out var m)) new RedirectMessage("10.0.0.9", next, sendTo(m.Name), false, 0).Write(w);
            else return;
            Transport.Send(peer, w.Span, Delivery.ReliableOrdered);
        }

        public void OnDisconnected(int peer, bool timedOut) { }
    }

    private static (RoomClient Client, List<RedirectingServer> Servers, List<string> Asked) Chain(
        Func<string, string> sendTo, bool follows = true, bool reachable = true)
    {
        var servers = new List<RedirectingServer>();
        var asked = new List<string>();
        // Server i redirects to port i + 1. Two hops end at servers[2], whose own redirect to port
        // 3 still names an existing server, so the client's limit is what stops the chain.
        for (int i = 0; i < 4; i++)
        {
            var s = new RedirectingServer(i + 1, sendTo);
            s.Start();
            servers.Add(s);
        }
        // With reachable false the new transport belongs to a fresh network on which no server was
        // created, so connecting there cannot succeed.
        var client = new RoomClient(new RoomSettings(), servers[0].Network.CreateClient(), null,
            follows ? (host, port) => { asked.Add($"{host}:{port}"); return (reachable ? servers[port].Network : new InMemoryNetwork()).CreateClient(); } : null);
        client.ConnectedToMaster += () => client.JoinLobby();
        client.Connect();
        Pump(client, servers);
        Assert.Equal(ClientState.InLobby, client.State);
        return (client, servers, asked);
    }

    private static void Pump(RoomClient c, List<RedirectingServer> servers)
    {
        for (int i = 0; i < 20; i++)
        {
            c.Service(i);
            foreach (var s in servers) { s.Transport.Poll(); s.Transport.Flush(); }
        }
    }

    [Theory]
    [InlineData("same name, servers that keep sending it on", false, 2)]
    [InlineData("another room than asked", true, 0)]
    [InlineData("a client made without a way to connect elsewhere", false, 0)]
    public void A_join_follows_at_most_two_redirects_and_only_for_the_room_asked(string what, bool otherRoom, int hops)
    {
        var (client, servers, asked) = Chain(name => otherRoom ? "Outra" : name, follows: what != "a client made without a way to connect elsewhere");
        var failed = new List<JoinFailure>();
        client.JoinRoomFailed += failed.Add;
        // Counted from here on, after Chain has connected, so a welcome from a redirect's target
        // would show up as a nonzero count.
        int toMaster = 0;
        client.ConnectedToMaster += () => toMaster++;

        Assert.True(client.JoinRoom("Praça"));
        Pump(client, servers);

        Assert.Equal([JoinFailure.NotFound], failed);
        Assert.Equal(Enumerable.Range(1, hops).Select(i => $"10.0.0.9:{i}"), asked);
        Assert.Equal(0, toMaster);
        // the player waits in the lobby of the server it ended on
        Assert.Equal(ClientState.InLobby, client.State);
        // With two hops this shows that the client entered the lobby of servers[2] by itself; with
        // none it is the join made in Chain.
        Assert.Contains(Opcode.JoinLobby, servers[hops].Heard);
    }

    [Fact]
    public void A_room_server_that_cannot_be_reached_leaves_the_player_in_the_lobby_of_the_one_that_sent_it()
    {
        var (client, servers, asked) = Chain(name => name, reachable: false);
        var failed = new List<JoinFailure>();
        client.JoinRoomFailed += failed.Add;
        // A disconnect would add a second entry to the same list and break the comparison below,
        // so the failed hop must not surface as one.
        client.Disconnected += _ => failed.Add(0);

        Assert.True(client.JoinRoom("Praça"));
        Pump(client, servers);

        Assert.Equal([JoinFailure.Unreachable], failed);
        Assert.Equal(["10.0.0.9:1"], asked);
        Assert.Equal(ClientState.InLobby, client.State);
        // still served by the first server: a new join reaches it
        Assert.True(client.JoinRoom("Porto"));
        Pump(client, servers);
        // One join for Praça and one for Porto.
        Assert.Equal(2, servers[0].Heard.Count(c => c == Opcode.JoinRoom));
    }
}
