/*
 * Runs two dedicated server processes against one Redis and drives real clients over UDP through
 * the life of a cluster. Server and InLobby do the setup, and the single test goes through its
 * stages in order, since later ones rely on the room, the views and the processes left by earlier
 * ones: a shared lobby, a redirected join, streams and calls both ways, the loss of B, its return,
 * and the loss of A. Clients advance only inside Udp.Until, which services the ones passed to it,
 * so each wait must list every client whose progress it needs.
 */
using System.Diagnostics;
using System.Numerics;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Tests;
using Xunit.Abstractions;

namespace MotoRua.Server.Tests;

/// <summary>Redis and dedicated server processes on 127.0.0.1 forming one cluster; the figures go to the test output.</summary>
public class ClusterEndToEndTests(ITestOutputHelper output)
{
    /// <summary>
    /// Port 0 leaves the choice of UDP port to the system, so the number is read from
    /// ServerProcess.Port once the server listens. The short status interval matters too: the test
    /// waits at most 5 s for new "status:" lines.
    /// </summary>
    private static ServerProcess Server(RedisServer redis) => ServerProcess.Start(
        "--port", "0", "--bind", "127.0.0.1", "--no-discovery", "--status-interval", "1",
        "--cluster", $"redis://127.0.0.1:{redis.Port}", "--silo-port", $"{RedisServer.FreeTcpPort()}");

    /// <summary>
    /// The handlers are attached before Connect, so the first connection already leads on to the
    /// lobby. The caller's dictionary keeps changing after this returns, whenever a later wait
    /// services the client.
    /// </summary>
    private static RoomClient InLobby(ServerProcess server, string nick, Dictionary<string, RoomInfo> lobby)
    {
        var c = SharedLobbyTests.Client(server.Port, nick);
        c.ConnectedToMaster += () => c.JoinLobby();
        // Updates are merged by room name: a removed entry drops its key, and a repeated one
        // overwrites the old value.
        c.RoomListUpdated += list => { foreach (var r in list) if (r.Removed) lobby.Remove(r.Name); else lobby[r.Name] = r; };
        c.Connect();
        Assert.True(Udp.Until(() => c.State == ClientState.InLobby, 10, c));
        return c;
    }

    private static long MemoryMb(ServerProcess p)
    {
        // Process caches its figures, so without Refresh the working set could be an old reading.
        // The shift by 20 turns bytes into whole mebibytes: 209,715,200 gives 200.
        p.Process.Refresh();
        return p.Process.WorkingSet64 >> 20;
    }

    [RedisFact]
    public void Two_servers_show_one_lobby_join_through_a_redirect_and_outlive_each_other()
    {
        using var redis = RedisServer.Start();
        var clock = Stopwatch.StartNew();
        using var a = Server(redis);
        using var b = Server(redis);
        Assert.True(a.WaitListening(30), a.Output);
        Assert.True(b.WaitListening(30), b.Output);
        output.WriteLine($"two clustered servers listening after {clock.ElapsedMilliseconds} ms (started side by side)");

        var bLobby = new Dictionary<string, RoomInfo>();
        using var bia = InLobby(b, "bia", bLobby);
        using var ana = SharedLobbyTests.Client(a.Port, "ana");
        ana.ConnectedToMaster += () => ana.JoinOrCreateRoom("Praça", 4);
        ana.Connect();
        Assert.True(Udp.Until(() => ana.State == ClientState.InRoom, 10, ana, bia));
        var step = Stopwatch.StartNew();
        Assert.True(Udp.Until(() => bLobby.ContainsKey("Praça"), 15, ana, bia), b.Output);
        output.WriteLine($"created on A, listed in B's lobby after {step.ElapsedMilliseconds} ms");

        step.Restart();
        Assert.True(bia.JoinRoom("Praça"));
        // Checks both ends, as bia's own state alone would not show that ana had been told of the
        // second actor.
        Assert.True(Udp.Until(() => bia.State == ClientState.InRoom && ana.Actors.Count == 2, 15, ana, bia), b.Output);
        output.WriteLine($"join on B to joined on A through the redirect: {step.ElapsedMilliseconds} ms");

        // streams and buffered calls both ways
        var anaViews = Recorders.Attach(ana);
        var biaViews = Recorders.Attach(bia);
        var anaRide = ana.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        // The two riders send different numbers, 1 here and 2 for bia, so a received value tells
        // whose stream it came from.
        anaRide.Handler = new RecordingView { Sending = 1 };
        ana.Rpc(anaRide, "SetName", CallTarget.Others, true, "ana");
        var biaRide = bia.Instantiate("Moto2", Vector3.One, Quaternion.Identity)!;
        biaRide.Handler = new RecordingView { Sending = 2 };
        bia.Rpc(biaRide, "SetName", CallTarget.Others, true, "bia");
        Assert.True(Udp.Until(() =>
            biaViews.TryGetValue(anaRide.ViewId, out var x) && x.Calls.Count == 1 && x.Received.Contains(1) &&
            anaViews.TryGetValue(biaRide.ViewId, out var y) && y.Calls.Count == 1 && y.Received.Contains(2), 10, ana, bia));
        output.WriteLine($"working sets with 2 clients: A {MemoryMb(a)} MB, B {MemoryMb(b)} MB");

        // B dies: A serves on, and a newcomer on A joins the room and is replayed its calls
        b.Signal(9);
        // From here bia is in no wait, since her server is gone.
        step.Restart();
        using var carl = SharedLobbyTests.Client(a.Port, "carl");
        var carlViews = Recorders.Attach(carl);
        carl.ConnectedToMaster += () => carl.JoinRoom("Praça");
        carl.Connect();
        Assert.True(Udp.Until(() => carl.State == ClientState.InRoom && carlViews.TryGetValue(anaRide.ViewId, out var v) && v.Calls.Count == 1, 10, ana, carl), a.Output);
        // The count is taken first and must then grow, because lines printed before B died would
        // prove nothing about A now.
        int statusLines = a.Lines.Count(l => l.Contains("status:"));
        Assert.True(Udp.Until(() => a.Lines.Count(l => l.Contains("status:")) > statusLines, 5, ana, carl), a.Output);
        Assert.Equal(ClientState.InRoom, ana.State);
        output.WriteLine($"after B was killed a newcomer joined on A in {step.ElapsedMilliseconds} ms");

        // B comes back; then A dies, and its room leaves B's lobby
        using var b2 = Server(redis);
        Assert.True(b2.WaitListening(30), b2.Output);
        var b2Lobby = new Dictionary<string, RoomInfo>();
        using var dave = InLobby(b2, "dave", b2Lobby);
        Assert.True(Udp.Until(() => b2Lobby.ContainsKey("Praça"), 15, ana, carl, dave), b2.Output);
        // The new B holds no room itself, so the one it reports elsewhere has to be A's.
        Assert.True(Udp.Until(() => b2.Lines.Any(l => l.Contains("status: 0 rooms (+1 on other servers)")), 5, ana, carl, dave), b2.Output);
        a.Signal(9);
        step.Restart();
        Assert.True(Udp.Until(() => !b2Lobby.ContainsKey("Praça"), 20, dave), b2.Output);
        output.WriteLine($"A killed: its room left B's lobby after {step.ElapsedMilliseconds} ms");
    }
}
