using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using LiteNetLib;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Bench;

/// <summary>
/// The room server's relay cost: 160 clients in rooms of 12, each streaming a ride object's state at
/// 20 Hz (170 bytes of values, 115 on the wire with the rotations packed), against a bare LiteNetLib relay
/// of the same bytes that forwards every message on its own. Each server runs as a child process of this one, so its CPU time is its own; the clients
/// run here in LiteNetLib's manual mode, on one thread.
/// </summary>
public static partial class NetBench
{
    private const int Clients = 160, RoomSize = 12, Rate = 20;
    // Long enough for the path MTU to be found and the JIT to settle: the window measures relaying only.
    private const double WarmupSeconds = 8, WindowSeconds = 10;

    /// <summary>The parent: both servers in turn (and with --floor a plain socket relay first), then one JSON line.</summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--floor") && Measure("floor", RunRawClients) == null) return 1;
        var ours = Measure("ours", RunOurClients);
        var bare = Measure("bare", RunBareClients);
        if (ours == null || bare == null) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"clients\":{Clients},\"server_core_pct\":{ours.Value.CorePct:0.0},\"bare_core_pct\":{bare.Value.CorePct:0.0}," +
            $"\"up_bytes_per_s\":{ours.Value.Up:0},\"down_bytes_per_s\":{ours.Value.Down:0},\"call_rtt_ms\":{ours.Value.RttMs:0.00}}}"));
        return 0;
    }

    private readonly record struct Figures(double CorePct, double Up, double Down, double RttMs);

    private static Figures? Measure(string kind, Func<int, Func<double>, Figures> clients)
    {
        // This same program, through its app host or through `dotnet bench.dll`.
        string exe = Environment.ProcessPath!;
        string[] prefix = Path.GetFileNameWithoutExtension(exe) == "dotnet" ? [typeof(NetBench).Assembly.Location] : [];
        var start = new ProcessStartInfo(exe, [.. prefix, "net-server", kind])
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        // Without dynamic PGO the JIT is done within the warm-up; with it, code that runs once a second
        // (the directory's beat, pings) is still recompiled minutes later, and the window would count that.
        start.Environment["DOTNET_TieredPGO"] = "0";
        using var child = Process.Start(start)!;
        string? ready = child.StandardOutput.ReadLine();
        if (ready == null || !ready.StartsWith("port ", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"net: the {kind} server did not start: {ready}");
            return null;
        }
        int port = int.Parse(ready[5..], CultureInfo.InvariantCulture);
        try
        {
            var f = clients(port, () => child.TotalProcessorTime.TotalSeconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"net {kind}: server {f.CorePct:0.0} % of one core, per client up {f.Up:0} B/s down {f.Down:0} B/s (with IP/UDP headers), call round trip {f.RttMs:0.00} ms"));
            return f;
        }
        finally
        {
            child.StandardInput.Close();
            if (!child.WaitForExit(5000)) child.Kill();
        }
    }

    /// <summary>The child: a server on a free loopback port until its input closes.</summary>
    public static int RunServer(string[] args)
    {
        string kind = args.Length > 0 ? args[0] : "ours";
        Action stop;
        int port;
        if (kind == "floor")
        {
            var relay = new RawRelay();
            port = relay.Port;
            stop = relay.Stop;
        }
        else if (kind == "bare")
        {
            var relay = new BareRelay();
            port = relay.Port;
            stop = relay.Stop;
        }
        else
        {
            var host = ServerHost.Start(new ServerOptions { Port = 0, Bind = IPAddress.Loopback, Discoverable = false, SendRate = Rate })!;
            port = host.Port;
            stop = host.Stop;
        }
        Console.WriteLine($"port {port}");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        stop();
        return 0;
    }

    /// <summary>A ride object's state: two positions, seven rotations, three floats, five flags (107 bytes with their tags).</summary>
    private sealed class RideState(int[] callsAt, int client) : INetViewHandler
    {
        public void WriteStream(NetStreamWriter s)
        {
            s.Write(new Vector3(1, 2, 3));
            for (int i = 0; i < 7; i++) s.Write(Quaternion.Identity);
            s.Write(new Vector3(0, 0.1f, 0));
            for (int i = 0; i < 3; i++) s.Write(12.5f);
            for (int i = 0; i < 5; i++) s.Write((byte)1);
        }

        public void ReadStream(NetStreamReader stream) { }

        /// <summary>Counts the calls that reach this client, on any view.</summary>
        public void OnCall(string method, NetValue[] args, int sender) => callsAt[client]++;
    }

    private static Figures RunOurClients(int port, Func<double> serverCpu)
    {
        var transports = new List<LiteNetClientTransport>();
        var clients = new List<RoomClient>();
        var callsAt = new int[Clients];
        for (int i = 0; i < Clients; i++)
        {
            int index = i;
            var t = new LiteNetClientTransport("127.0.0.1", port, manualMode: true);
            var c = new RoomClient(new RoomSettings(), t);
            string room = $"sala{i / RoomSize}";
            c.ConnectedToMaster += () => c.JoinOrCreateRoom(room, RoomSize);
            c.JoinedRoom += () => c.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!.Handler = new RideState(callsAt, index);
            c.ViewCreated += v => { if (!v.IsMine) v.Handler = new RideState(callsAt, index); };
            c.Connect();
            transports.Add(t);
            clients.Add(c);
        }
        var clock = Stopwatch.StartNew();
        // Every client ticks at its own moment within the send period, as players' clocks would.
        void ServiceAll()
        {
            double now = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < clients.Count; i++) clients[i].Service(now + i * (1.0 / Rate) / Clients);
        }
        while (clock.Elapsed.TotalSeconds < WarmupSeconds) { ServiceAll(); Thread.Sleep(1); }
        if (clients.Any(c => c.State != ClientState.InRoom)) Console.Error.WriteLine($"net: {clients.Count(c => c.State != ClientState.InRoom)} clients not in a room");

        var before = transports.Select(t => t.Traffic).ToList();
        double cpu0 = serverCpu(), t0 = clock.Elapsed.TotalSeconds;
        // Client 0 calls client 1 in the same room; client 1's handler counts, and the round trip is the answer it sends back.
        var pinger = clients[0];
        var ponger = clients[1];
        var pingView = pinger.Views.Values.First(v => v.IsMine);
        var pongView = ponger.Views.Values.First(v => v.IsMine);
        var rtts = new List<double>();
        int pongSeen = 0;
        double sentAt = -1;
        while (clock.Elapsed.TotalSeconds - t0 < WindowSeconds)
        {
            ServiceAll();
            int pings = callsAt[1];
            if (sentAt < 0)
            {
                sentAt = clock.Elapsed.TotalMilliseconds;
                pinger.Rpc(pingView, "Ping", CallTarget.Others, false, 1);
                pinger.Service(clock.Elapsed.TotalSeconds);
            }
            else if (pings > pongSeen)
            {
                pongSeen = pings;
                ponger.Rpc(pongView, "Pong", CallTarget.Others, false, 1);
                ponger.Service(clock.Elapsed.TotalSeconds);
            }
            else if (callsAt[0] > rtts.Count)
            {
                rtts.Add(clock.Elapsed.TotalMilliseconds - sentAt);
                sentAt = -1;
            }
            Thread.Sleep(1);
        }
        double seconds = clock.Elapsed.TotalSeconds - t0, cpu = serverCpu() - cpu0;
        var after = transports.Select(t => t.Traffic).ToList();
        double up = 0, down = 0;
        for (int i = 0; i < Clients; i++)
        {
            up += after[i].BytesSent - before[i].BytesSent + 28.0 * (after[i].PacketsSent - before[i].PacketsSent);
            down += after[i].BytesReceived - before[i].BytesReceived + 28.0 * (after[i].PacketsReceived - before[i].PacketsReceived);
        }
        foreach (var c in clients) c.Dispose();
        rtts.Sort();
        return new Figures(100 * cpu / seconds, up / Clients / seconds, down / Clients / seconds, rtts.Count > 0 ? rtts[rtts.Count / 2] : double.NaN);
    }

    /// <summary>The bytes our clients send a tick: a stream message with one ride's state.</summary>
    private static int OurStreamMessageBytes()
    {
        var state = new NetStreamWriter();
        new RideState([], 0).WriteStream(state);
        return 2 + StreamBatch.EntrySize(state.Length);
    }

    private static Figures RunBareClients(int port, Func<double> serverCpu)
    {
        var managers = new List<NetManager>();
        var peers = new List<NetPeer?>();
        var payload = new byte[OurStreamMessageBytes()];
        for (int i = 0; i < Clients; i++)
        {
            var listener = new EventBasedNetListener();
            var m = new NetManager(listener) { AutoRecycle = true, EnableStatistics = true };
            m.StartInManualMode(0);
            managers.Add(m);
            peers.Add(m.Connect("127.0.0.1", port, ""));
        }
        var next = Enumerable.Range(0, Clients).Select(i => i * (1.0 / Rate) / Clients).ToArray();
        var last = new double[Clients];
        var (seconds, cpu) = DriveClients(serverCpu, (i, now, _) =>
        {
            if (now >= next[i] && peers[i] is { ConnectionState: ConnectionState.Connected } p)
            {
                p.Send(payload, DeliveryMethod.Sequenced);
                next[i] += 1.0 / Rate;
            }
            managers[i].ManualUpdate((float)((now - last[i]) * 1000));
            managers[i].PollEvents();
            last[i] = now;
        });
        // over warm-up and window both: only a check that the relay carried the whole load
        double up = managers.Sum(m => m.Statistics.BytesSent + 28.0 * m.Statistics.PacketsSent);
        double down = managers.Sum(m => m.Statistics.BytesReceived + 28.0 * m.Statistics.PacketsReceived);
        double all = WarmupSeconds + seconds;
        foreach (var m in managers) m.Stop();
        return new Figures(100 * cpu / seconds, up / Clients / all, down / Clients / all, double.NaN);
    }

    /// <summary>
    /// The clients' loop: each client's turn about every millisecond through the warm-up and the window;
    /// returns the window's length and the server's CPU seconds within it.
    /// </summary>
    private static (double Seconds, double Cpu) DriveClients(Func<double> serverCpu, Action<int, double, bool> turn)
    {
        var clock = Stopwatch.StartNew();
        double cpu0 = 0, t0 = 0;
        bool measuring = false;
        while (clock.Elapsed.TotalSeconds < WarmupSeconds + WindowSeconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (!measuring && now >= WarmupSeconds)
            {
                measuring = true;
                cpu0 = serverCpu();
                t0 = now;
            }
            for (int i = 0; i < Clients; i++) turn(i, now, measuring);
            Thread.Sleep(1);
        }
        return (clock.Elapsed.TotalSeconds - t0, serverCpu() - cpu0);
    }

    /// <summary>The comparison: every message forwarded to each other member of the sender's room as it arrives.</summary>
    private sealed class BareRelay
    {
        private readonly NetManager manager;
        private readonly List<List<NetPeer>> rooms = [];
        private readonly Dictionary<int, List<NetPeer>> roomOf = [];
        private readonly Thread thread;
        private volatile bool stopping;

        public BareRelay()
        {
            var listener = new EventBasedNetListener();
            manager = new NetManager(listener) { AutoRecycle = true };
            listener.ConnectionRequestEvent += r => r.Accept();
            listener.PeerConnectedEvent += p =>
            {
                if (rooms.Count == 0 || rooms[^1].Count == RoomSize) rooms.Add([]);
                rooms[^1].Add(p);
                roomOf[p.Id] = rooms[^1];
            };
            listener.NetworkReceiveEvent += (from, reader, _, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                foreach (var o in roomOf[from.Id])
                    if (o != from) o.Send(data, 0, method);
            };
            manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            thread = new Thread(() =>
            {
                while (!stopping) { manager.PollEvents(); Thread.Sleep(1); }
            }) { IsBackground = true };
            thread.Start();
        }

        public int Port => manager.LocalPort;

        public void Stop()
        {
            stopping = true;
            thread.Join();
            manager.Stop();
        }
    }
}
