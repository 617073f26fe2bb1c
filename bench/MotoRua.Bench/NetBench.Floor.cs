/*
 * Relays UDP datagrams between clients on one background thread, and holds the client loop that
 * loads it. RunServer builds a RawRelay, prints its Port and later calls Stop, while RunRawClients
 * runs in the parent and sends through DriveClients. Clients have no handshake: the first datagram
 * from an address gives it the next index, and that index decides its room. Once the thread
 * starts, the lists and the dictionary belong to Loop, and only the stopping flag is written from
 * outside.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MotoRua.Bench;

/// <summary>
/// What relaying the same traffic costs this machine with no library at all: one plain UDP socket that
/// reads every client's datagram in the same 1 ms loop and sends each member one datagram a tick with the
/// others' latest states. The kernel's share (one send per recipient per tick, one receive per update,
/// the loop's wake-ups) is the floor under both relays.
/// </summary>
public static partial class NetBench
{
    private sealed class RawRelay
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Dictionary<SocketAddress, int> index = [];
        private readonly List<SocketAddress> members = [];
        private readonly List<byte[]> latest = [];
        private readonly List<int> lengths = [];
        private readonly Thread thread;
        private volatile bool stopping;

        public RawRelay()
        {
            // Binding comes before the thread starts, so Port can be read and Loop can receive as
            // soon as the constructor returns.
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            thread = new Thread(Loop) { IsBackground = true };
            thread.Start();
        }

        public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

        private void Loop()
        {
            var from = new SocketAddress(AddressFamily.InterNetwork);
            var buffer = new byte[2048];
            var batch = new byte[RoomSize * 2048];
            var clock = Stopwatch.StartNew();
            double nextTick = 0;
            while (!stopping)
            {
                while (socket.Available > 0)
                {
                    int n = socket.ReceiveFrom(buffer, SocketFlags.None, from);
                    if (!index.TryGetValue(from, out int i))
                    {
                        // Each receive overwrites from, so the dictionary needs its own copy; a
                        // key that changed after insertion could no longer be found.
                        var key = new SocketAddress(from.Family, from.Size);
                        from.Buffer.CopyTo(key.Buffer);
                        index[key] = i = members.Count;
                        members.Add(key);
                        latest.Add(new byte[2048]);
                        lengths.Add(0);
                    }
                    // Only the newest state is kept: a second datagram from the same client before
                    // the tick replaces the first.
                    buffer.AsSpan(0, n).CopyTo(latest[i]);
                    lengths[i] = n;
                }
                if (clock.Elapsed.TotalSeconds >= nextTick)
                {
                    // Advancing by a fixed 50 ms instead of from the current time keeps the
                    // average rate when a wake-up is late.
                    nextTick += 1.0 / Rate;
                    for (int to = 0; to < members.Count; to++)
                    {
                        // Integer division finds the room's first member: for to = 17 it is 17 /
                        // 12 * 12 = 12. With 160 clients the last room starts at 156 and holds
                        // four.
                        int first = to / RoomSize * RoomSize, size = 0;
                        for (int m = first; m < Math.Min(first + RoomSize, members.Count); m++)
                        {
                            if (m == to) continue;
                            latest[m].AsSpan(0, lengths[m]).CopyTo(batch.AsSpan(size));
                            size += lengths[m];
                        }
                        if (size > 0) socket.SendTo(batch.AsSpan(0, size), SocketFlags.None, members[to]);
                    }
                }
                Thread.Sleep(1);
            }
        }

        public void Stop()
        {
            stopping = true;
            // The thread must be out of Loop before the socket it uses is disposed.
            thread.Join();
            socket.Dispose();
        }
    }

    private static Figures RunRawClients(int port, Func<double> serverCpu)
    {
        var server = new IPEndPoint(IPAddress.Loopback, port);
        var sockets = Enumerable.Range(0, Clients).Select(_ =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            return s;
        }).ToList();
        var payload = new byte[OurStreamMessageBytes()];
        var buffer = new byte[RoomSize * 2048];
        // Spreads the first sends over one period: 50 ms / 160 puts clients 0.3125 ms apart, so
        // client 80 starts at 25 ms.
        var next = Enumerable.Range(0, Clients).Select(i => i * (1.0 / Rate) / Clients).ToArray();
        double up = 0, down = 0;
        var (seconds, cpu) = DriveClients(serverCpu, (i, now, measuring) =>
        {
            if (now >= next[i])
            {
                sockets[i].SendTo(payload, server);
                next[i] += 1.0 / Rate;
                // The 28 bytes are the IPv4 header (20) and the UDP header (8), which the payload
                // length leaves out.
                if (measuring) up += payload.Length + 28;
            }
            while (sockets[i].Available > 0)
            {
                int n = sockets[i].Receive(buffer);
                if (measuring) down += n + 28;
            }
        });
        foreach (var s in sockets) s.Dispose();
        return new Figures(100 * cpu / seconds, up / Clients / seconds, down / Clients / seconds, double.NaN);
    }
}
