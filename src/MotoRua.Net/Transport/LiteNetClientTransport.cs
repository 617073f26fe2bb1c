/*
 * Runs one LiteNetLib client connection and turns its events into handler calls. Connect begins at
 * once for a literal address, or starts a name lookup that a later Poll picks up. Failures to
 * start and the caller's own disconnect are parked in a pending field, which Poll delivers ahead
 * of the library's events. An ending goes through Closed, which clears the handler so that it is
 * reported once, and then Shut, which stops the library. The owner must keep polling after
 * Connect, or neither a finished lookup nor an event reaches the handler.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using MotoRua.Engine;
using MotoRua.Net.Protocol;
using DisconnectInfo = MotoRua.Net.Protocol.DisconnectInfo;

namespace MotoRua.Net.Transport;

/// <summary>
/// The client end over LiteNetLib UDP. Events wait in the library's queue until <see cref="Poll"/>, so
/// they reach the game on its own thread. In manual mode the library starts no threads of its own and
/// does all its work inside <see cref="Poll"/> and <see cref="Flush"/> (many clients in one process).
/// </summary>
public sealed class LiteNetClientTransport(string host, int port, int timeoutMs = 5000, bool manualMode = false, Log? log = null) : IClientTransport
{
    private readonly Stopwatch clock = new();
    private NetManager? manager;
    private NetPeer? server;
    private IClientTransportHandler? handler;
    private DisconnectInfo? pending;
    private double lastUpdateMs;
    private Task<IPAddress?>? resolving;
    /// <summary>
    /// A copy of the handshake bytes for the time a lookup runs, since the caller's span cannot
    /// outlive Connect.
    /// </summary>
    private byte[] request = [];

    public void Connect(ReadOnlySpan<byte> connectData, IClientTransportHandler handler)
    {
        this.handler = handler;
        LiteNetLogger.Install(log);
        var listener = new EventBasedNetListener();
        // With 8 attempts 250 ms apart, a server that never answers is reported as a failed
        // connection after roughly two seconds, well before the default 5000 ms time-out, which
        // applies to a connection already made.
        manager = new NetManager(listener)
        {
            ChannelsCount = 1,
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            ReconnectDelay = 250,
            MaxConnectAttempts = 8,
            EnableStatistics = true,
        };
        listener.PeerConnectedEvent += _ => Guard(handler.OnConnected);
        // With AutoRecycle the reader goes back to the library after this event, so the handler
        // must copy any bytes it wants to keep.
        listener.NetworkReceiveEvent += (_, reader, _, method) => Guard(() =>
            handler.OnReceive(reader.GetRemainingBytesSpan(), method == DeliveryMethod.Sequenced ? Delivery.Sequenced : Delivery.ReliableOrdered));
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            var data = info.AdditionalData != null ? info.AdditionalData.GetRemainingBytesSpan() : default;
            // Only a rejection or a close by the server carries bytes to parse; the other causes
            // get their text here.
            var gone = info.Reason switch
            {
                DisconnectReason.ConnectionRejected => DisconnectInfo.FromBytes(data, DisconnectCause.Refused),
                DisconnectReason.RemoteConnectionClose => DisconnectInfo.FromBytes(data, DisconnectCause.ServerShutdown),
                DisconnectReason.Timeout => new DisconnectInfo(DisconnectCause.Timeout, "no answer from the server"),
                DisconnectReason.ConnectionFailed => new DisconnectInfo(DisconnectCause.ConnectFailed, $"no server at {host}:{port}"),
                DisconnectReason.DisconnectPeerCalled => new DisconnectInfo(DisconnectCause.ClientDisconnect, ""),
                _ => new DisconnectInfo(DisconnectCause.NetworkError, $"{info.Reason} {info.SocketErrorCode}"),
            };
            Closed(gone);
        };

        // A name is looked up off the game's thread: a slow DNS must not freeze the frame.
        if (IPAddress.TryParse(host, out var ip)) Begin(ip, connectData);
        else
        {
            request = connectData.ToArray();
            resolving = Task.Run(() => Resolve(host));
        }
    }

    private void Begin(IPAddress? address, ReadOnlySpan<byte> connectData)
    {
        // Dispose may have run while the name was being looked up; then there is nothing left to
        // start.
        if (manager == null || handler == null) return;
        bool started = address != null && (manualMode ? manager.StartInManualMode(0) : manager.Start());
        if (!started)
        {
            // Parked rather than reported here, so the handler is not called from inside Connect.
            pending = new DisconnectInfo(address == null ? DisconnectCause.ConnectFailed : DisconnectCause.NetworkError,
                address == null ? $"unknown host {host}" : "no local socket");
            return;
        }
        clock.Restart();
        server = manager.Connect(new IPEndPoint(address!, port), connectData);
    }

    /// <summary>Bytes and datagrams sent and received so far, without the IP and UDP headers.</summary>
    public (long BytesSent, long PacketsSent, long BytesReceived, long PacketsReceived) Traffic =>
        manager?.Statistics is { } s ? (s.BytesSent, s.PacketsSent, s.BytesReceived, s.PacketsReceived) : default;

    /// <summary>
    /// Prefers the first IPv4 address and takes another family only when there is none. An ordinary
    /// lookup failure becomes null, so Poll can read the task's result without it throwing.
    /// </summary>
    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        try
        {
            var all = Dns.GetHostAddresses(host);
            return all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
        }
        catch (SocketException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// The field is cleared before the call, so a second ending finds no handler and reports
    /// nothing.
    /// </summary>
    private void Closed(DisconnectInfo gone)
    {
        server = null;
        var h = handler;
        handler = null;
        if (h != null) Guard(() => h.OnDisconnected(gone));
    }

    /// <summary>
    /// Logs and swallows what a handler throws, so one failing event does not break out of the
    /// library's event loop.
    /// </summary>
    private void Guard(Action body)
    {
        try { body(); }
        catch (Exception e) { log?.Error($"room client event failed: {e}"); }
    }

    public void Poll()
    {
        // Handled before the pending check, so a failure parked by Begin is delivered in this same
        // poll.
        if (resolving is { IsCompleted: true } lookup)
        {
            resolving = null;
            Begin(lookup.Result, request);
        }
        if (pending is { } gone)
        {
            pending = null;
            Closed(gone);
            Shut();
            return;
        }
        if (manager == null) return;
        if (manualMode) Advance();
        manager.PollEvents();
        // A null handler here means a disconnect was among the events just polled; the library is
        // stopped now, after its loop has returned, not from inside its callback.
        if (handler == null) Shut();
    }

    private void Advance()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        // The library wants the time since the last update, which Poll and Flush share: a poll at
        // 100 ms, a flush at 104 and a poll at 116 pass 4 and then 12.
        manager!.ManualUpdate((float)(now - lastUpdateMs));
        lastUpdateMs = now;
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Before the connection is made and after it ends, messages are dropped silently, not
        // queued.
        if (server is not { ConnectionState: ConnectionState.Connected } s) return;
        // The library splits large reliable messages but not sequenced ones, so an oversized
        // sequenced message throws and is logged instead of sent.
        try { s.Send(data, 0, delivery == Delivery.Sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered); }
        catch (TooBigPacketException e) { log?.Error($"message of {data.Length} B not sent: {e.Message}"); }
    }

    public void Flush()
    {
        if (manager == null) return;
        if (manualMode) Advance();
        else manager.TriggerUpdate();
    }

    /// <summary>Closes at once; the game hears of it at the next poll.</summary>
    public void Disconnect()
    {
        if (manager == null || handler == null) return;
        manager.DisconnectAll();
        // Poll delivers this and stops the library without reading its remaining events, so the
        // handler hears of one disconnect, with this cause.
        pending = new DisconnectInfo(DisconnectCause.ClientDisconnect, "");
    }

    private void Shut()
    {
        manager?.Stop(true);
        // From here on Traffic reads as zeros, so totals must be taken before the connection
        // shuts.
        manager = null;
    }

    public void Dispose()
    {
        Disconnect();
        Shut();
        // Disconnect has just parked an ending; without a handler, a later poll reports it to
        // nobody.
        handler = null;
    }
}
