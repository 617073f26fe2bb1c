using System.Diagnostics;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Server;

/// <summary>
/// Runs a <see cref="RoomServer"/> over UDP on a thread of its own: the embedded server of a game
/// and the dedicated server are both this. The room server itself is touched only by that thread.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private readonly ServerOptions options;
    private readonly RoomServer server;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stopped = new();
    private volatile bool stopping;
    private double statusEvery;
    private Action<string>? status;

    private ServerHost(ServerOptions options, RoomServer server)
    {
        this.options = options;
        this.server = server;
        thread = new Thread(Run) { IsBackground = true, Name = "room server" };
    }

    /// <summary>Listens on the options' address and port and starts serving; null when the port is taken.</summary>
    public static ServerHost? Start(ServerOptions options, IRoomDirectory? directory = null)
    {
        var answer = options.Discoverable ? new LanDiscovery.Answer(options.AppId, options.Version) : (LanDiscovery.Answer?)null;
        var transport = new LiteNetServerTransport(options.Bind, options.Port, answer, options.Log, manualMode: true, options.TimeoutMs);
        var server = new RoomServer(options, transport, directory);
        if (!server.Start()) return null;
        var host = new ServerHost(options, server);
        host.thread.Start();
        return host;
    }

    /// <summary>The port the server listens on.</summary>
    public int Port => server.Port;

    /// <summary>Prints <see cref="StatusLine"/> through <paramref name="write"/> every <paramref name="seconds"/>.</summary>
    public void ReportStatus(double seconds, Action<string> write)
    {
        statusEvery = seconds;
        status = write;
    }

    /// <summary>Rooms (and those the lobby lists from other servers), actors, and messages and bytes per second over the last period.</summary>
    public static string StatusLine(int rooms, int elsewhere, int actors, int peers, ServerStats now, ServerStats before, double seconds) =>
        $"status: {rooms} rooms{(elsewhere > 0 ? $" (+{elsewhere} on other servers)" : "")}, {actors} actors, {peers} connections; " +
        $"in {(now.MessagesIn - before.MessagesIn) / seconds:0} msg/s {(now.BytesIn - before.BytesIn) / seconds:0} B/s, " +
        $"out {(now.MessagesOut - before.MessagesOut) / seconds:0} msg/s {(now.BytesOut - before.BytesOut) / seconds:0} B/s; " +
        $"dropped {now.Dropped - before.Dropped}, over budget {now.OverBudget - before.OverBudget}, kicked {now.Kicked - before.Kicked}";

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        double nextStatus = double.NaN;
        var before = server.Stats.Copy();
        while (!stopping)
        {
            double now = clock.Elapsed.TotalSeconds;
            try
            {
                server.Update(now);
                if (status != null && statusEvery > 0)
                {
                    if (double.IsNaN(nextStatus)) nextStatus = now + statusEvery;
                    else if (now >= nextStatus)
                    {
                        var stats = server.Stats.Copy();
                        status(StatusLine(server.RoomCount, server.RoomsElsewhere, server.ActorCount, server.PeerCount, stats, before, statusEvery));
                        before = stats;
                        nextStatus += statusEvery;
                    }
                }
            }
            catch (Exception e)
            {
                // A fault of ours must not end everyone's game: log it and serve on.
                options.Log?.Error($"room server update failed: {e}");
            }
            Thread.Sleep(options.PollMilliseconds);
        }
        try { server.Shutdown(); }
        catch (Exception e) { options.Log?.Error($"room server shutdown failed: {e}"); }
        stopped.Set();
    }

    /// <summary>Tells every member, stops listening and waits for the loop to end.</summary>
    public void Stop()
    {
        stopping = true;
        if (thread.IsAlive) stopped.Wait(TimeSpan.FromSeconds(5));
    }

    public void Dispose() => Stop();
}
