/*
 * Relays UDP datagrams through a queue ordered by due time, so loss, delay and reordering can be
 * imposed in both directions. One thread reads what clients send to the front socket, one more per
 * client reads the server's replies, and both hand datagrams to Schedule, which drops or queues
 * them. A single send thread puts them back on the wire when due. The queue object doubles as the
 * lock for the client map, the random draws and the counter updates. The relay runs from
 * construction until Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MotoRua.Net.Transport;

/// <summary>
/// A bad network in a box, for tests of the UDP path: a relay on 127.0.0.1 between clients and a
/// server that drops, delays and (by uneven delays) reorders datagrams both ways. Clients connect to
/// <see cref="Port"/> instead of the server's.
/// </summary>
public sealed class FaultyLink : IDisposable
{
    private readonly IPEndPoint upstream;
    private readonly double delayMs;
    private readonly double jitterMs;
    private readonly Random random;
    private readonly Socket front;
    /// <summary>
    /// One loopback socket per client endpoint, so the server sees a separate source port for each
    /// client and a reply can be matched to its client.
    /// </summary>
    private readonly Dictionary<EndPoint, Socket> perClient = [];
    /// <summary>
    /// The priority is the due time in milliseconds on the clock; equal priorities leave in no
    /// guaranteed order.
    /// </summary>
    private readonly PriorityQueue<(Socket Via, EndPoint? To, byte[] Data), double> due = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<Thread> threads = [];
    private volatile bool stopping;

    /// <param name="loss">Share of datagrams dropped, each way.</param>
    /// <param name="delayMs">Delay of every datagram.</param>
    /// <param name="jitterMs">Extra delay from 0 to this, drawn per datagram, so later ones overtake earlier ones.</param>
    public FaultyLink(IPEndPoint upstream, double loss, double delayMs, double jitterMs, int seed = 1)
    {
        this.upstream = upstream;
        Loss = loss;
        this.delayMs = delayMs;
        this.jitterMs = jitterMs;
        random = new Random(seed);
        front = Bound();
        Spawn(FrontLoop);
        Spawn(SendLoop);
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    /// <summary>Share of datagrams dropped from now on; 1 cuts the line.</summary>
    public double Loss { get; set; }

    /// <summary>Datagrams dropped and passed so far.</summary>
    public int Dropped { get; private set; }
    public int Passed { get; private set; }

    private static Socket Bound()
    {
        // The 100 ms limit makes an idle read throw SocketException, which lets the receive loops
        // look at the stopping flag again.
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 100 };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void Spawn(Action loop)
    {
        var t = new Thread(() => loop()) { IsBackground = true, Name = "faulty link" };
        threads.Add(t);
        t.Start();
    }

    private void FrontLoop()
    {
        var buffer = new byte[2048];
        while (!stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = front.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            Socket? up;
            lock (due)
            {
                if (!perClient.TryGetValue(from, out up))
                {
                    up = Bound();
                    perClient[from] = up;
                    var client = from;
                    var socket = up;
                    Spawn(() => BackLoop(socket, client));
                }
            }
            Schedule(up, upstream, buffer.AsSpan(0, n));
        }
    }

    private void BackLoop(Socket up, EndPoint client)
    {
        var buffer = new byte[2048];
        while (!stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = up.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            // Replies leave through the front socket, so the client sees them come from the port
            // it sent to.
            Schedule(front, client, buffer.AsSpan(0, n));
        }
    }

    private void Schedule(Socket via, EndPoint to, ReadOnlySpan<byte> data)
    {
        lock (due)
        {
            // NextDouble is at least 0 and below 1, so a loss of 0 drops nothing and 1 drops
            // everything.
            if (random.NextDouble() < Loss)
            {
                Dropped++;
                return;
            }
            Passed++;
            // The bytes are copied because the caller reuses its buffer. With delay 50 and jitter
            // 20, a datagram read at 1000 ms drawing 0.9 is due at 1068, while one read at 1005
            // drawing 0.1 is due at 1057 and overtakes it.
            due.Enqueue((via, to, data.ToArray()), clock.Elapsed.TotalMilliseconds + delayMs + random.NextDouble() * jitterMs);
        }
    }

    private void SendLoop()
    {
        while (!stopping)
        {
            (Socket Via, EndPoint? To, byte[] Data) next = default;
            lock (due)
            {
                if (due.TryPeek(out _, out double at) && at <= clock.Elapsed.TotalMilliseconds) next = due.Dequeue();
            }
            if (next.Via == null)
            {
                Thread.Sleep(1);
                continue;
            }
            try { next.Via.SendTo(next.Data!, next.To!); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        stopping = true;
        Thread[] all;
        // The list is copied under the lock because the front loop may still add to it, but the
        // joins run outside, since the loops need that lock to finish.
        lock (due) all = [.. threads];
        foreach (var t in all) t.Join(1000);
        front.Dispose();
        lock (due)
            foreach (var s in perClient.Values) s.Dispose();
    }
}
