using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using MotoRua.Engine;
using MotoRua.Net.Server;

// The dedicated room server: the same server the game embeds, headless, until Ctrl+C or SIGTERM.
var port = new Option<int>("--port") { Description = "UDP port to listen on (0 picks a free one).", DefaultValueFactory = _ => ServerOptions.DefaultPort };
var maxRooms = new Option<int>("--max-rooms") { Description = "Rooms open at once.", DefaultValueFactory = _ => 256 };
var sendRate = new Option<int>("--send-rate") { Description = "Stream relays per second.", DefaultValueFactory = _ => 20 };
var maxPeers = new Option<int>("--max-connections") { Description = "Clients connected at once.", DefaultValueFactory = _ => 2048 };
var bind = new Option<string>("--bind") { Description = "Address to listen on.", DefaultValueFactory = _ => "0.0.0.0" };
var statusSeconds = new Option<double>("--status-interval") { Description = "Seconds between status lines.", DefaultValueFactory = _ => 60 };
var timeout = new Option<double>("--timeout") { Description = "Seconds of silence before a client counts as gone.", DefaultValueFactory = _ => 5 };
var logFile = new Option<string?>("--log") { Description = "Also append the log to this file." };
var noDiscovery = new Option<bool>("--no-discovery") { Description = "Do not answer LAN discovery." };

port.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 0 or > 65535) r.AddError("--port must be 0..65535"); });
maxRooms.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--max-rooms must be 1 or more"); });
sendRate.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 1 or > 60) r.AddError("--send-rate must be 1..60"); });
maxPeers.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--max-connections must be 1 or more"); });
statusSeconds.Validators.Add(r => { if (r.GetValueOrDefault<double>() is <= 0 or double.NaN) r.AddError("--status-interval must be above 0"); });
timeout.Validators.Add(r => { if (r.GetValueOrDefault<double>() is < 0.5 or > 120 or double.NaN) r.AddError("--timeout must be 0.5..120 seconds"); });
bind.Validators.Add(r => { if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out _)) r.AddError("--bind must be an IP address"); });

var root = new RootCommand("MotoRua room server: lobby and rooms for online play, over UDP.")
{
    port, maxRooms, sendRate, maxPeers, bind, statusSeconds, timeout, logFile, noDiscovery,
};
root.SetAction(parse =>
{
    using var log = new Log(parse.GetValue(logFile));
    var options = new ServerOptions
    {
        Port = parse.GetValue(port),
        MaxRooms = parse.GetValue(maxRooms),
        SendRate = parse.GetValue(sendRate),
        MaxPeers = parse.GetValue(maxPeers),
        Bind = IPAddress.Parse(parse.GetValue(bind)!),
        Discoverable = !parse.GetValue(noDiscovery),
        TimeoutMs = (int)(parse.GetValue(timeout) * 1000),
        Log = log,
    };
    using var host = ServerHost.Start(options);
    if (host == null)
    {
        log.Error($"cannot listen on {options.Bind}:{options.Port}: the port is taken");
        return 1;
    }
    var stop = new ManualResetEventSlim();
    void OnSignal(PosixSignalContext c)
    {
        c.Cancel = true;
        log.Info($"{c.Signal} received, shutting down");
        stop.Set();
    }
    using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    host.ReportStatus(parse.GetValue(statusSeconds), log.Info);
    log.Info($"room server {options.AppId} version {options.Version} listening on {options.Bind}:{host.Port} (UDP), " +
        $"send rate {options.SendRate}/s, at most {options.MaxRooms} rooms and {options.MaxPeers} connections");
    stop.Wait();
    host.Stop();
    log.Info("room server stopped");
    return 0;
});
return root.Parse(args).Invoke();
