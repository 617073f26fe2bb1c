/*
 * Turns the command line into ServerOptions and, with --cluster, ClusterSettings, then runs a
 * headless room server until SIGINT or SIGTERM. Validators check the values while the arguments
 * are parsed, so the action can convert them without checking again. The silo starts before the
 * room server because it supplies the directory that ServerHost.Start receives; without --cluster
 * that directory is null. The signal handlers merely set an event the action waits on, and
 * shutdown then runs in reverse: room server first, silo second. The exit code is 1 when joining
 * the cluster or taking the UDP port fails, and 0 after a signalled stop.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Server;
using MotoRua.Server.Cluster;

// The dedicated room server: the same server the game embeds, headless, until Ctrl+C or SIGTERM.
var port = new Option<int>("--port") { Description = "UDP port to listen on (0 picks a free one).", DefaultValueFactory = _ => ServerOptions.DefaultPort };
var maxRooms = new Option<int>("--max-rooms") { Description = "Rooms open at once.", DefaultValueFactory = _ => 256 };
var sendRate = new Option<int>("--send-rate") { Description = "Stream relays per second.", DefaultValueFactory = _ => 20 };
var pollMs = new Option<int>("--poll-ms") { Description = "Milliseconds between reads of the socket: the most a call waits.", DefaultValueFactory = _ => 2 };
var maxPeers = new Option<int>("--max-connections") { Description = "Clients connected at once.", DefaultValueFactory = _ => 2048 };
var bind = new Option<string>("--bind") { Description = "IPv4 address to listen on.", DefaultValueFactory = _ => "0.0.0.0" };
var statusSeconds = new Option<double>("--status-interval") { Description = "Seconds between status lines.", DefaultValueFactory = _ => 60 };
var timeout = new Option<double>("--timeout") { Description = "Seconds of silence before a client counts as gone.", DefaultValueFactory = _ => 5 };
var logFile = new Option<string?>("--log") { Description = "Also append the log to this file." };
var noDiscovery = new Option<bool>("--no-discovery") { Description = "Do not answer LAN discovery." };
var cluster = new Option<string?>("--cluster") { Description = "Share one lobby with the servers whose cluster membership is in this Redis (redis://HOST:PORT)." };
// Also the second choice for the silo's address, see SiloAddress: its host part is used when
// --silo-address is absent.
var publicAddress = new Option<string?>("--public-address") { Description = "HOST:PORT players of other servers are sent to (default: the bind address and port)." };
var siloAddress = new Option<string?>("--silo-address") { Description = "IP the other servers reach this one's silo at (default: the public address' host)." };
var siloPort = new Option<int>("--silo-port") { Description = "TCP port for the other servers of the cluster.", DefaultValueFactory = _ => ClusterSettings.DefaultSiloPort };
var gatewayPort = new Option<int>("--gateway-port") { Description = "TCP port for Orleans clients outside the servers (0: none).", DefaultValueFactory = _ => 0 };

port.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 0 or > 65535) r.AddError("--port must be 0..65535"); });
maxRooms.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--max-rooms must be 1 or more"); });
sendRate.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 1 or > 60) r.AddError("--send-rate must be 1..60"); });
pollMs.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 1 or > 15) r.AddError("--poll-ms must be 1..15"); });
maxPeers.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--max-connections must be 1 or more"); });
// NaN needs its own pattern: it compares false with any number, so "<= 0" alone would let it
// through.
statusSeconds.Validators.Add(r => { if (r.GetValueOrDefault<double>() is <= 0 or double.NaN) r.AddError("--status-interval must be above 0"); });
timeout.Validators.Add(r => { if (r.GetValueOrDefault<double>() is < 0.5 or > 120 or double.NaN) r.AddError("--timeout must be 0.5..120 seconds"); });
bind.Validators.Add(r =>
{
    // TryParse takes IPv6 text as well, so the address family is checked too: "::1" parses but is
    // refused.
    if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out var a) || a.AddressFamily != AddressFamily.InterNetwork) r.AddError("--bind must be an IPv4 address");
});
// ParseRedis gives null for a URL without a port, since Uri knows no default for the redis scheme
// and reports -1.
cluster.Validators.Add(r => { if (ClusterSettings.ParseRedis(r.GetValueOrDefault<string>() ?? "") == null) r.AddError("--cluster must be redis://HOST:PORT"); });
publicAddress.Validators.Add(r => { if (!RoomSettings.TryParseServer(r.GetValueOrDefault<string>(), out _, out _)) r.AddError("--public-address must be HOST:PORT"); });
siloAddress.Validators.Add(r => { if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out _)) r.AddError("--silo-address must be an IP address"); });
// Unlike --port and --gateway-port, 0 is refused here: this number is advertised to the other
// silos, so it must be known beforehand.
siloPort.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 1 or > 65535) r.AddError("--silo-port must be 1..65535"); });
gatewayPort.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 0 or > 65535) r.AddError("--gateway-port must be 0..65535"); });

var root = new RootCommand("MotoRua room server: lobby and rooms for online play, over UDP.")
{
    port, maxRooms, sendRate, pollMs, maxPeers, bind, statusSeconds, timeout, logFile, noDiscovery,
    cluster, publicAddress, siloAddress, siloPort, gatewayPort,
};
root.SetAction(parse =>
{
    // Declared first and so disposed last, after the signal registrations and the host, which can
    // still write to it while they are put away.
    using var log = new Log(parse.GetValue(logFile));
    // The timeout changes from seconds to whole milliseconds: 0.5 becomes 500 and the upper limit
    // of 120 becomes 120000, well within an int.
    var options = new ServerOptions
    {
        Port = parse.GetValue(port),
        MaxRooms = parse.GetValue(maxRooms),
        SendRate = parse.GetValue(sendRate),
        PollMilliseconds = parse.GetValue(pollMs),
        MaxPeers = parse.GetValue(maxPeers),
        Bind = IPAddress.Parse(parse.GetValue(bind)!),
        Discoverable = !parse.GetValue(noDiscovery),
        TimeoutMs = (int)(parse.GetValue(timeout) * 1000),
        PublicAddress = parse.GetValue(publicAddress),
        Log = log,
    };
    ClusterSilo? silo = null;
    if (parse.GetValue(cluster) is { } redisUrl)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var settings = new ClusterSettings
            {
                Redis = ClusterSettings.ParseRedis(redisUrl)!,
                Advertised = SiloAddress(parse.GetValue(siloAddress), options),
                ListenOnAny = options.Bind.Equals(IPAddress.Any),
                SiloPort = parse.GetValue(siloPort),
                GatewayPort = parse.GetValue(gatewayPort),
            };
            // Blocks until the silo has joined, because the action is synchronous and the room
            // server needs the directory next.
            silo = ClusterSilo.StartAsync(settings, log).GetAwaiter().GetResult();
            log.Info($"joined the cluster at {redisUrl} as silo {settings.Advertised}:{settings.SiloPort} in {clock.ElapsedMilliseconds} ms");
        }
        catch (Exception e)
        {
            // Failures of SiloAddress land here too, such as a host without an IPv4 address.
            // Nothing is left to stop: StartAsync disposes its own host when starting fails, and
            // the room server is not yet running.
            log.Error($"cannot join the cluster at {redisUrl}: {e.GetBaseException().Message}");
            return 1;
        }
    }
    using var host = ServerHost.Start(options, silo?.Directory);
    if (host == null)
    {
        log.Error($"cannot listen on {options.Bind}:{options.Port}: the port is taken");
        // The silo has already joined, so it leaves properly rather than have the other servers
        // find it gone by probing.
        silo?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 1;
    }
    var stop = new ManualResetEventSlim();
    void OnSignal(PosixSignalContext c)
    {
        // Without this the runtime would carry on with the signal's default action and end the
        // process before the shutdown below has run.
        c.Cancel = true;
        log.Info($"{c.Signal} received, shutting down");
        stop.Set();
    }
    using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    host.ReportStatus(parse.GetValue(statusSeconds), log.Info);
    // Prints host.Port, not options.Port, because --port 0 lets the system choose.
    log.Info($"room server {options.AppId} version {options.Version} listening on {options.Bind}:{host.Port} (UDP), " +
        $"send rate {options.SendRate}/s, at most {options.MaxRooms} rooms and {options.MaxPeers} connections");
    stop.Wait();
    // Goes before the silo's stop, since the room server's directory calls travel through that
    // silo.
    host.Stop();
    if (silo != null)
    {
        // DisposeAsync throws when the silo does not stop in time, for instance with Redis gone.
        // That is logged, and the exit code stays 0 because the room server itself has stopped.
        try
        {
            silo.DisposeAsync().AsTask().GetAwaiter().GetResult();
            log.Info("left the cluster");
        }
        catch (Exception e) { log.Error($"leaving the cluster failed: {e.GetBaseException().Message}"); }
    }
    log.Info("room server stopped");
    return 0;
});
return root.Parse(args).Invoke();

// The silo's address for the other servers: given, else the public address' host, else the bind address.
static IPAddress SiloAddress(string? given, ServerOptions options)
{
    if (given != null) return IPAddress.Parse(given);
    // A literal IP is used as it stands; a name is looked up and its first IPv4 address taken. The
    // port is ignored, as the silo has its own.
    if (options.PublicAddress != null && RoomSettings.TryParseServer(options.PublicAddress, out var host, out _))
        return IPAddress.TryParse(host, out var ip) ? ip
            : Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
              ?? throw new InvalidOperationException($"{host} has no IPv4 address; give --silo-address");
    if (!options.Bind.Equals(IPAddress.Any)) return options.Bind;
    throw new InvalidOperationException("listening on every address, the cluster needs --public-address or --silo-address");
}
