using System.Diagnostics;
using System.Net;
using LiteNetLib;
using MotoRua.Engine;
using MotoRua.Net.Protocol;
using DisconnectInfo = MotoRua.Net.Protocol.DisconnectInfo;

namespace MotoRua.Net.Transport;

/// <summary>
/// The server end over LiteNetLib UDP. Events are queued by the library's threads and handed to the
/// handler in <see cref="Poll"/>; every handler call is guarded, since an exception inside the
/// library's event loop would lose the rest of the batch. Answers LAN discovery when asked to.
/// In manual mode the library starts no threads: the socket is read in <see cref="Poll"/> and
/// written in <see cref="Flush"/>, on the server's own thread.
/// </summary>
public sealed class LiteNetServerTransport : IServerTransport
{
    private readonly bool manualMode;
    private readonly int timeoutMs;
    private readonly Stopwatch clock = new();
    private double lastUpdateMs;
    private readonly IPAddress bind;
    private readonly int port;
    private readonly LanDiscovery.Answer? discovery;
    private readonly Log? log;
    private readonly Dictionary<int, NetPeer> peers = [];
    private NetManager? manager;
    private IServerTransportHandler? handler;

    /// <param name="discovery">The answer to LAN discovery requests; null to stay silent.</param>
    public LiteNetServerTransport(IPAddress bind, int port, LanDiscovery.Answer? discovery = null, Log? log = null, bool manualMode = false, int timeoutMs = 5000)
    {
        this.timeoutMs = timeoutMs;
        this.manualMode = manualMode;
        this.bind = bind;
        this.port = port;
        this.discovery = discovery;
        this.log = log;
        LiteNetLogger.Install(log);
    }

    public int Port => manager?.LocalPort ?? 0;

    public bool Start(IServerTransportHandler handler)
    {
        this.handler = handler;
        var listener = new EventBasedNetListener();
        manager = new NetManager(listener)
        {
            ChannelsCount = 1,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = discovery != null,
            BroadcastReceiveEnabled = discovery != null,
            DisconnectTimeout = timeoutMs,
            // A live client answers several pings within one time-out, however short it is set.
            PingInterval = Math.Clamp(timeoutMs / 4, 100, 1000),
            // A larger path MTU packs a room's eleven other rides into one datagram a tick.
            MtuDiscovery = true,
            // IPv4 only: each poll would also ask an IPv6 socket whether anything came (clients resolve names to IPv4 first).
            IPv6Enabled = false,
            // Sends go straight to the socket, without the managed socket's per-call work.
            UseNativeSockets = true,
        };
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += p => Guard(() =>
        {
            peers[p.Id] = p;
            handler.OnConnected(p.Id);
        });
        listener.NetworkReceiveEvent += (p, reader, _, method) => Guard(() =>
            handler.OnReceive(p.Id, reader.GetRemainingBytesSpan(), method == DeliveryMethod.Sequenced ? Delivery.Sequenced : Delivery.ReliableOrdered));
        listener.PeerDisconnectedEvent += (p, info) => Guard(() =>
        {
            if (peers.Remove(p.Id)) handler.OnDisconnected(p.Id, info.Reason == DisconnectReason.Timeout);
        });
        listener.NetworkReceiveUnconnectedEvent += (ep, reader, _) => Guard(() =>
        {
            if (discovery is { } answer && LanDiscovery.IsRequest(reader.GetRemainingBytesSpan(), answer))
                manager.SendUnconnectedMessage(LanDiscovery.Reply(answer, Port), ep);
        });
        clock.Restart();
        if (manualMode ? manager.StartInManualMode(bind, IPAddress.IPv6None, port) : manager.Start(bind, IPAddress.IPv6None, port)) return true;
        manager = null;
        return false;
    }

    private void OnRequest(ConnectionRequest request) => Guard(() =>
    {
        var refusal = handler!.Approve(request.Data.GetRemainingBytesSpan());
        if (refusal == null) request.Accept();
        else request.Reject(refusal);
    });

    private void Guard(Action body)
    {
        try { body(); }
        catch (Exception e) { log?.Error($"room server event failed: {e}"); }
    }

    /// <summary>
    /// In manual mode, how often a poll walks every peer for its timers (pings, acks, resends, timeouts) when
    /// nothing was sent: the walk costs more than the reading, which every poll does, and sends are flushed at once anyway.
    /// </summary>
    public double ManualUpdateEveryMs { get; set; } = 15;

    public void Poll()
    {
        if (manualMode && clock.Elapsed.TotalMilliseconds - lastUpdateMs >= ManualUpdateEveryMs) Advance();
        manager?.PollEvents();
    }

    private void Advance()
    {
        if (manager == null) return;
        double now = clock.Elapsed.TotalMilliseconds;
        manager.ManualUpdate((float)(now - lastUpdateMs));
        lastUpdateMs = now;
    }

    public void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!peers.TryGetValue(peer, out var p)) return;
        try { p.Send(data, 0, delivery == Delivery.Sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered); }
        catch (TooBigPacketException e) { log?.Error($"message of {data.Length} B to peer {peer} not sent: {e.Message}"); }
    }

    public int MaxDatagram(int peer) =>
        peers.TryGetValue(peer, out var p) ? p.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) : Limits.BatchBytes;

    public void Flush()
    {
        if (manualMode) Advance();
        else manager?.TriggerUpdate();
    }

    public void Disconnect(int peer, ReadOnlySpan<byte> reason)
    {
        if (peers.Remove(peer, out var p)) manager?.DisconnectPeer(p, reason);
    }

    public void Stop(ReadOnlySpan<byte> reason)
    {
        if (manager == null) return;
        manager.DisconnectAll(reason);
        manager.TriggerUpdate();
        manager.Stop(true);
        peers.Clear();
        manager = null;
    }

    public void Dispose() => Stop(new DisconnectInfo(DisconnectCause.ServerShutdown, "server stopped").ToBytes());
}
