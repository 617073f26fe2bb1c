using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>A server and clients over the in-memory transport, driven by one fake clock.</summary>
public sealed class RoomFixture
{
    public InMemoryNetwork Network { get; }
    public Log Log { get; } = Log.CreateCapturing();
    public RoomServer Server { get; }
    public ServerOptions Options { get; }
    public List<RoomClient> Clients { get; } = [];
    public double Now { get; private set; } = 1;
    private readonly int settle;

    public RoomFixture(Action<ServerOptions>? configure = null, LinkFaults? faults = null)
    {
        Network = new InMemoryNetwork(faults);
        settle = 3 + 3 * (faults?.MaxDelay ?? 0);
        Options = new ServerOptions { Log = Log };
        configure?.Invoke(Options);
        Server = new RoomServer(Options, Network.CreateServer());
        Assert.True(Server.Start());
    }

    /// <summary>A client over <paramref name="transport"/> (a fresh one if null), connect asked for and pumped.</summary>
    public RoomClient Start(InMemoryClientTransport? transport = null, RoomSettings? settings = null, string nick = "")
    {
        var c = new RoomClient(settings ?? new RoomSettings(), transport ?? Network.CreateClient()) { NickName = nick };
        Clients.Add(c);
        c.Connect();
        Pump();
        return c;
    }

    /// <summary>A client connected and in the lobby.</summary>
    public RoomClient Connect(string nick = "")
    {
        var c = Start(nick: nick);
        if (c.State == ClientState.Connected) c.JoinLobby();
        Pump();
        return c;
    }

    /// <summary>A client in the named room.</summary>
    public RoomClient InRoom(string room, string nick = "", int maxPlayers = 4)
    {
        var c = Connect(nick);
        Assert.True(c.JoinOrCreateRoom(room, maxPlayers));
        Pump();
        Assert.Equal(ClientState.InRoom, c.State);
        return c;
    }

    /// <summary>Runs server and clients rounds at the send rate; by default enough that everything sent gets delivered.</summary>
    public void Pump(int rounds = 0)
    {
        if (rounds == 0) rounds = settle;
        for (int i = 0; i < rounds; i++)
        {
            Now += 1.0 / Options.SendRate;
            foreach (var c in Clients) c.Service(Now);
            Server.Update(Now);
            foreach (var c in Clients) c.Service(Now);
        }
    }
}

/// <summary>Records what reaches one view and streams a value of the test's choosing.</summary>
public sealed class RecordingView : INetViewHandler
{
    public List<(string Method, NetValue[] Args, int Sender)> Calls { get; } = [];
    public List<float> Received { get; } = [];
    public float Sending { get; set; }
    public Func<NetStreamWriter, bool>? Writer { get; set; }

    public void WriteStream(NetStreamWriter stream)
    {
        if (Writer != null) Writer(stream);
        else stream.Write(Sending);
    }

    public void ReadStream(NetStreamReader stream) => Received.Add(stream.ReadFloat());

    public void OnCall(string method, NetValue[] args, int sender) => Calls.Add((method, args, sender));
}

/// <summary>Gives every view a client creates or receives its own recorder.</summary>
public static class Recorders
{
    public static Dictionary<int, RecordingView> Attach(RoomClient c)
    {
        var map = new Dictionary<int, RecordingView>();
        foreach (var v in c.Views.Values) v.Handler = map[v.ViewId] = new RecordingView();
        c.ViewCreated += v => v.Handler = map[v.ViewId] = new RecordingView();
        return map;
    }
}
