/*
 * Plays whole sessions through real sockets, against a separate server process in the first test
 * and a ServerHost inside the test process in the others. Client builds a player on a port,
 * JoinBoth brings two of them into one room, and Udp.Until then waits for a condition with the
 * clients it is given. Where the network has to misbehave, a FaultyLink sits between client and
 * server, and the clients connect to its port instead of the server's.
 */
using System.Net;
using System.Numerics;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>The service over real UDP on 127.0.0.1.</summary>
public class EndToEndTests
{
    private static RoomClient Client(int port, string nick) =>
        new(new RoomSettings(), new LiteNetClientTransport("127.0.0.1", port)) { NickName = nick };

    /// <summary>
    /// Both clients ask to join or create, so whichever request arrives first makes the room and
    /// the other joins it. Callers may rely on both being in the room on return, but not on which
    /// one came first.
    /// </summary>
    private static void JoinBoth(RoomClient a, RoomClient b, string room)
    {
        foreach (var c in new[] { a, b })
        {
            // The handler goes on before Connect, so the event cannot be missed. The loop variable
            // is new in each pass, so each lambda keeps its own client.
            c.ConnectedToMaster += () => c.JoinOrCreateRoom(room, 4);
            c.Connect();
        }
        Assert.True(Udp.Until(() => a.State == ClientState.InRoom && b.State == ClientState.InRoom, 10, a, b));
    }

    [Fact]
    public void Dedicated_server_process_relays_two_clients_logs_them_and_tells_them_when_it_stops()
    {
        // Port 0 lets the system choose, so the real number is read only after WaitListening has
        // succeeded. The status interval of 1 lets the status line awaited below turn up within
        // its five seconds.
        using var server = ServerProcess.Start("--port", "0", "--bind", "127.0.0.1", "--status-interval", "1", "--no-discovery");
        var lines = server.Lines;
        Assert.True(server.WaitListening(20), server.Output);
        int port = server.Port;
        using var a = Client(port, "ana");
        using var b = Client(port, "bia");
        JoinBoth(a, b, "Praça");

        var bViews = Recorders.Attach(b);
        var ride = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        var mine = new RecordingView { Sending = 1 };
        ride.Handler = mine;
        a.Rpc(ride, "SetName", CallTarget.All, true, "ana");
        Assert.True(Udp.Until(() => bViews.TryGetValue(ride.ViewId, out var v) && v.Calls.Count == 1 && v.Received.Contains(1), 5, a, b));
        // Changing the value only after 1 has arrived shows that the stream goes on and was not a
        // single delivery.
        mine.Sending = 2;
        Assert.True(Udp.Until(() => bViews[ride.ViewId].Received.Contains(2), 5, a, b));
        Assert.Equal("ana", bViews[ride.ViewId].Calls[0].Args[0].AsString);
        Assert.True(Udp.Until(() => lines.Any(l => l.Contains("status: 1 rooms, 2 actors")), 5, a, b), string.Join("\n", lines));

        server.Signal(15); // SIGTERM
        Assert.True(Udp.Until(() => a.State == ClientState.Disconnected && b.State == ClientState.Disconnected, 5, a, b));
        Assert.Equal(DisconnectCause.ServerShutdown, b.LastDisconnect?.Cause);
        // A wait with a time limit can return before redirected output has been read to its end;
        // the log is therefore joined only after the second wait, which has no limit.
        Assert.True(server.Process.WaitForExit(10_000));
        Assert.Equal(0, server.Process.ExitCode);
        server.Process.WaitForExit(); // the rest of the output
        var log = string.Join("\n", lines);
        Assert.Contains("\"ana\" of room \"Praça\" joined", log);
        Assert.Contains("\"bia\" of room \"Praça\" joined", log);
        Assert.Contains("joined (2/4)", log);
        Assert.Contains("shutting down: 2 peers told", log);
        Assert.Contains("room server stopped", log);
    }

    [Fact]
    public void Over_a_lossy_reordering_link_every_reliable_call_arrives_once_in_order_and_streams_converge()
    {
        using var host = ServerHost.Start(new ServerOptions { Port = 0, Bind = IPAddress.Loopback, Discoverable = false })!;
        // The jitter of 15 ms is longer than the 5 ms between two calls, so a later packet can
        // overtake an earlier one.
        using var link = new FaultyLink(new IPEndPoint(IPAddress.Loopback, host.Port), loss: 0.10, delayMs: 5, jitterMs: 15, seed: 15);
        using var a = Client(link.Port, "ana");
        using var b = Client(link.Port, "bia");
        JoinBoth(a, b, "Praça");

        var bViews = Recorders.Attach(b);
        var ride = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        var mine = new RecordingView();
        ride.Handler = mine;
        const int calls = 200;
        for (int i = 0; i < calls; i++)
        {
            mine.Sending = i;
            a.Rpc(ride, "Seq", CallTarget.Others, false, i);
            // The condition is never true, so this just runs both clients for 5 ms; 200 passes
            // spread the calls over about a second.
            Udp.Until(() => false, 0.005, a, b);
        }
        // The count is compared with >=, so a duplicate does not stall the wait but fails the
        // exact comparison below. LastOrDefault gives 0 on an empty list, which cannot pass for
        // the awaited 199.
        Assert.True(Udp.Until(() => bViews.TryGetValue(ride.ViewId, out var v) && v.Calls.Count >= calls && v.Received.LastOrDefault() == calls - 1, 20, a, b));
        Udp.Until(() => false, 0.3, a, b); // nothing more may come
        var got = bViews[ride.ViewId];
        Assert.Equal(Enumerable.Range(0, calls), got.Calls.Select(c => c.Args[0].AsInt));
        // stream updates may be lost but never go back in time
        Assert.Equal(got.Received.Order(), got.Received);
        // Had the link dropped nothing, the checks above would say nothing about loss.
        Assert.InRange(link.Dropped, 1, int.MaxValue);
    }

    [Fact]
    public void A_server_given_by_name_is_looked_up_off_the_callers_thread_and_joined()
    {
        // "localhost" comes from the hosts file: no query leaves the machine.
        using var server = ServerHost.Start(new ServerOptions { Port = 0, Bind = IPAddress.Loopback, Discoverable = false })!;
        using var c = new RoomClient(new RoomSettings(), new LiteNetClientTransport("localhost", server.Port));
        c.Connect();
        // Connect has returned with the state still Connecting, so the name lookup did not hold up
        // the caller.
        Assert.Equal(ClientState.Connecting, c.State);
        // Either outcome ends the wait, so a failed lookup shows at once; the null LastDisconnect
        // then tells success from failure.
        Assert.True(Udp.Until(() => c.State is ClientState.Connected or ClientState.Disconnected, 10, c));
        Assert.Null(c.LastDisconnect);
    }

    [Fact]
    public void A_cut_line_is_a_time_out_on_both_ends_and_the_others_see_the_rider_go()
    {
        var log = MotoRua.Engine.Log.CreateCapturing();
        using var host = ServerHost.Start(new ServerOptions { Port = 0, Bind = IPAddress.Loopback, Discoverable = false, Log = log, TimeoutMs = 1000 })!;
        using var link = new FaultyLink(new IPEndPoint(IPAddress.Loopback, host.Port), loss: 0, delayMs: 0, jitterMs: 0);
        using var a = new RoomClient(new RoomSettings { TimeoutMs = 1000 }, new LiteNetClientTransport("127.0.0.1", link.Port, timeoutMs: 1000)) { NickName = "ana" };
        // Only ana goes through the link; bia connects straight to the host, so cutting the link
        // leaves her in play to see ana go.
        using var b = Client(host.Port, "bia");
        JoinBoth(a, b, "Praça");
        var ride = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(Udp.Until(() => b.Views.ContainsKey(ride.ViewId), 5, a, b));

        link.Loss = 1;
        Assert.True(Udp.Until(() => a.State == ClientState.Disconnected, 5, a, b));
        Assert.Equal(DisconnectCause.Timeout, a.LastDisconnect?.Cause);
        // the server waits its own time-out, then removes the rider for the others
        Assert.True(Udp.Until(() => b.Views.Count == 0 && b.Actors.Count == 1, 10, b));
        Assert.Contains(log.Lines, l => l.Contains("\"ana\" of room \"Praça\" timed out"));
    }
}
