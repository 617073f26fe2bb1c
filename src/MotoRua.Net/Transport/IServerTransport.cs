namespace MotoRua.Net.Transport;

/// <summary>What a server transport reports, on the thread that calls <see cref="IServerTransport.Poll"/>.</summary>
public interface IServerTransportHandler
{
    /// <summary>A connection request with the client's handshake bytes; returns null to accept or the refusal bytes to send back.</summary>
    byte[]? Approve(ReadOnlySpan<byte> connectData);

    void OnConnected(int peer);

    void OnReceive(int peer, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The peer is gone; <paramref name="timedOut"/> when it went silent rather than closing.</summary>
    void OnDisconnected(int peer, bool timedOut);
}

/// <summary>The server side of a transport: peers by number, sends that queue until <see cref="Flush"/>.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>Starts listening; false when the port is taken.</summary>
    bool Start(IServerTransportHandler handler);

    /// <summary>The port listened on (the real one when 0 was asked for).</summary>
    int Port { get; }

    /// <summary>Delivers what arrived to the handler.</summary>
    void Poll();

    void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The largest sequenced message that reaches this peer in one datagram (grows as the path's MTU is found).</summary>
    int MaxDatagram(int peer);

    /// <summary>Sends everything queued now, rather than at the library's next send interval.</summary>
    void Flush();

    /// <summary>Drops one peer, telling it why.</summary>
    void Disconnect(int peer, ReadOnlySpan<byte> reason);

    /// <summary>Tells every peer why and stops listening.</summary>
    void Stop(ReadOnlySpan<byte> reason);
}
