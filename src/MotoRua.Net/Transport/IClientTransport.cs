using MotoRua.Net.Protocol;

namespace MotoRua.Net.Transport;

/// <summary>What a client transport reports, on the thread that calls <see cref="IClientTransport.Poll"/>.</summary>
public interface IClientTransportHandler
{
    void OnConnected();

    void OnReceive(ReadOnlySpan<byte> data, Delivery delivery);

    void OnDisconnected(DisconnectInfo info);
}

/// <summary>The client side of a transport: one connection to one server.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting, with the handshake bytes in the request.</summary>
    void Connect(ReadOnlySpan<byte> connectData, IClientTransportHandler handler);

    void Poll();

    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    void Flush();

    /// <summary>Closes the connection at once; the handler hears of it as a client disconnect.</summary>
    void Disconnect();
}
