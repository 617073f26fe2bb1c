using MotoRua.Net.Protocol;

namespace MotoRua.Net.Transport;

/// <summary>
/// A server and its clients in one process, with no sockets and no threads: a send lands in the other
/// side's queue and is delivered at that side's next poll, so a test decides exactly what happens when.
/// </summary>
public sealed class InMemoryNetwork(LinkFaults? faults = null)
{
    /// <summary>The bad network every link of this network suffers, or null for a perfect one.</summary>
    public LinkFaults? Faults { get; } = faults;

    /// <summary>The largest sequenced message one datagram carries: by default what a LAN's found MTU of 1392 leaves.</summary>
    public int MaxDatagram { get; init; } = 1388;

    internal InMemoryServerTransport? Server { get; set; }

    public InMemoryServerTransport CreateServer() => new(this);

    public InMemoryClientTransport CreateClient() => new(this);
}

/// <summary>The server end of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork network;
    private readonly InMemoryInbox<(InMemoryClientTransport From, int? Peer, byte[] Data, Delivery Delivery, int Kind)> inbox;
    private readonly Dictionary<int, InMemoryClientTransport> peers = [];
    private IServerTransportHandler? handler;
    private int nextPeer = 1;

    private const int Request = 0, Message = 1, Closed = 2, Vanished = 3;

    internal InMemoryServerTransport(InMemoryNetwork network)
    {
        this.network = network;
        inbox = new(network.Faults);
    }

    public int Port => 0;

    public bool Running => handler != null;

    public bool Start(IServerTransportHandler handler)
    {
        if (network.Server is { Running: true }) return false;
        this.handler = handler;
        network.Server = this;
        return true;
    }

    // The peer number is taken when sent: a client that has already given up still counts as who it was.
    internal void Arrive(InMemoryClientTransport from, byte[] data, Delivery delivery, int kind) =>
        inbox.Add(from, (from, from.PeerId, data, delivery, kind), delivery == Delivery.Sequenced);
    internal void ArriveRequest(InMemoryClientTransport from, byte[] data) => Arrive(from, data, Delivery.ReliableOrdered, Request);
    internal void ArriveMessage(InMemoryClientTransport from, byte[] data, Delivery d) => Arrive(from, data, d, Message);
    internal void ArriveClose(InMemoryClientTransport from, bool vanished) => Arrive(from, [], Delivery.ReliableOrdered, vanished ? Vanished : Closed);

    public void Poll()
    {
        foreach (var e in inbox.Poll())
        {
            if (handler == null) return;
            switch (e.Kind)
            {
                case Request:
                    var refusal = handler.Approve(e.Data);
                    if (refusal != null)
                    {
                        e.From.Arrive(DisconnectInfo.FromBytes(refusal, DisconnectCause.Refused));
                        break;
                    }
                    int id = nextPeer++;
                    peers[id] = e.From;
                    e.From.Accepted(id);
                    handler.OnConnected(id);
                    break;
                case Message when e.Peer is int p && peers.ContainsKey(p):
                    handler.OnReceive(p, e.Data, e.Delivery);
                    break;
                case Closed or Vanished when e.Peer is int p && peers.Remove(p):
                    handler.OnDisconnected(p, e.Kind == Vanished);
                    break;
            }
        }
    }

    public void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peers.TryGetValue(peer, out var client)) client.Arrive(data.ToArray(), delivery);
    }

    public int MaxDatagram(int peer) => network.MaxDatagram;

    public void Flush() { }

    public void Disconnect(int peer, ReadOnlySpan<byte> reason)
    {
        if (!peers.Remove(peer, out var client)) return;
        client.Arrive(DisconnectInfo.FromBytes(reason, DisconnectCause.Kicked));
        handler?.OnDisconnected(peer, false);
    }

    public void Stop(ReadOnlySpan<byte> reason)
    {
        foreach (var (id, client) in peers.ToArray()) Disconnect(id, reason);
        handler = null;
        if (network.Server == this) network.Server = null;
    }

    public void Dispose() => Stop(new DisconnectInfo(DisconnectCause.ServerShutdown, "").ToBytes());
}

/// <summary>A client end of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork network;
    private readonly InMemoryInbox<(byte[]? Data, Delivery Delivery, DisconnectInfo? Gone, bool Connected)> inbox;
    private InMemoryServerTransport? server;
    private IClientTransportHandler? handler;

    internal InMemoryClientTransport(InMemoryNetwork network)
    {
        this.network = network;
        inbox = new(network.Faults);
    }

    /// <summary>The server's number for this client once accepted.</summary>
    public int? PeerId { get; private set; }

    public void Connect(ReadOnlySpan<byte> connectData, IClientTransportHandler handler)
    {
        this.handler = handler;
        server = network.Server;
        if (server == null) inbox.Add(network, (null, default, new DisconnectInfo(DisconnectCause.ConnectFailed, "no server"), false), false);
        else server.ArriveRequest(this, connectData.ToArray());
    }

    internal void Accepted(int id)
    {
        PeerId = id;
        inbox.Add(network, (null, default, null, true), false);
    }

    internal void Arrive(byte[] data, Delivery delivery) => inbox.Add(network, (data, delivery, null, false), delivery == Delivery.Sequenced);

    internal void Arrive(DisconnectInfo gone)
    {
        PeerId = null;
        server = null;
        inbox.Add(network, (null, default, gone, false), false);
    }

    public void Poll()
    {
        foreach (var e in inbox.Poll())
        {
            if (handler == null) return;
            if (e.Connected) handler.OnConnected();
            else if (e.Gone is DisconnectInfo gone) handler.OnDisconnected(gone);
            else handler.OnReceive(e.Data!, e.Delivery);
        }
    }

    /// <summary>Any bytes at all, as a hostile client would send them.</summary>
    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (PeerId == null) return;
        if (stalled) held.Add((data.ToArray(), delivery));
        else server?.ArriveMessage(this, data.ToArray(), delivery);
    }

    private bool stalled;
    private readonly List<(byte[] Data, Delivery Delivery)> held = [];

    /// <summary>
    /// While true, what this client sends waits, as behind a lag spike on its uplink; set back to false, all of it
    /// goes out at once, in the order it was sent.
    /// </summary>
    public bool Stalled
    {
        get => stalled;
        set
        {
            stalled = value;
            if (value) return;
            foreach (var (data, delivery) in held) server?.ArriveMessage(this, data, delivery);
            held.Clear();
        }
    }

    public void Flush() { }

    public void Disconnect()
    {
        if (server == null) return;
        server.ArriveClose(this, vanished: false);
        Arrive(new DisconnectInfo(DisconnectCause.ClientDisconnect, ""));
    }

    /// <summary>Goes silent without a word, as a crashed game or a pulled cable: the server sees a time-out.</summary>
    public void Vanish()
    {
        server?.ArriveClose(this, vanished: true);
        Arrive(new DisconnectInfo(DisconnectCause.Timeout, ""));
    }

    public void Dispose() => Disconnect();
}
