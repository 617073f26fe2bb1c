/*
 * Joins a room as an ordinary client but keeps hold of the transport beneath it, so hand-made
 * bytes travel over the connection of a real member. The constructor asserts that the join
 * succeeded, so the room must have space. Send encodes through one reused writer; SendRaw passes
 * the bytes on as they are.
 */
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>A client that also sends hand-made bytes, around every check of the client API.</summary>
public sealed class HostileClient
{
    private readonly InMemoryClientTransport raw;
    private readonly WireWriter w = new();

    public HostileClient(RoomFixture f, string room)
    {
        raw = f.Network.CreateClient();
        Client = f.Start(raw);
        Client.JoinOrCreateRoom(room, 12);
        f.Pump();
        Assert.Equal(ClientState.InRoom, Client.State);
    }

    public RoomClient Client { get; }

    public void Send(Action<WireWriter> write, Delivery delivery = Delivery.ReliableOrdered)
    {
        w.Reset();
        write(w);
        raw.Send(w.Span, delivery);
    }

    public void SendRaw(byte[] bytes, Delivery delivery = Delivery.ReliableOrdered) => raw.Send(bytes, delivery);

    /// <summary>
    /// The batch holds one entry, which is the count that End is given.
    /// </summary>
    public static void Stream(WireWriter w, int viewId, ReadOnlySpan<byte> payload)
    {
        int at = StreamBatch.Begin(w, Opcode.Streams);
        StreamBatch.Add(w, viewId, payload);
        StreamBatch.End(w, at, 1);
    }

    public static byte[] Floats(int count)
    {
        var p = new WireWriter();
        for (int i = 0; i < count; i++) NetValue.Of(1f).Write(p);
        return p.ToArray();
    }
}
