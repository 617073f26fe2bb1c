using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using MotoRua.Engine;
using MotoRua.Net.Server;
using Orleans.Configuration;

namespace MotoRua.Server.Cluster;

/// <summary>The Orleans silo a dedicated server runs beside its room server, holding its share of the cluster and its way to the directory.</summary>
public sealed class ClusterSilo : IAsyncDisposable
{
    private readonly IHost host;

    private ClusterSilo(IHost host)
    {
        this.host = host;
        Directory = new OrleansRoomDirectory(host.Services.GetRequiredService<IGrainFactory>());
    }

    public IRoomDirectory Directory { get; }

    /// <summary>
    /// Membership tuned so that a dead silo is declared dead, and the directory it held comes back on
    /// another, in about a second instead of about eleven (measured with 3 servers beating every second).
    /// </summary>
    public static void Tune(ISiloBuilder silo)
    {
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(1);
            o.NumMissedProbesLimit = 2;
            o.NumVotesForDeathDeclaration = 1;
            o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(2);
            // Dead silos stay in the membership table (and in every gossip line) for 7 days by default.
            o.DefunctSiloExpiration = TimeSpan.FromHours(1);
            o.DefunctSiloCleanupPeriod = TimeSpan.FromMinutes(10);
        });
        // A call the directory does not answer is given up by the room server after a few seconds anyway.
        silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
    }

    /// <summary>Starts the silo and joins the cluster; throws when the silo port is taken or Redis cannot be reached.</summary>
    public static async Task<ClusterSilo> StartAsync(ClusterSettings settings, Log? log, CancellationToken cancel = default)
    {
        // Orleans would listen on a taken port without a word, making a second cluster of one; refuse instead.
        EnsureFree(settings.ListenOnAny ? IPAddress.Any : settings.Advertised, settings.SiloPort, "silo");
        if (settings.GatewayPort != 0) EnsureFree(settings.ListenOnAny ? IPAddress.Any : settings.Advertised, settings.GatewayPort, "gateway");

        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        if (log != null)
            builder.Logging.AddProvider(new LogLoggerProvider(log)).SetMinimumLevel(LogLevel.Warning)
                .AddFilter("Orleans.Runtime.Silo", LogLevel.Error) // start-up notes on GC settings, not faults
                .AddFilter("Orleans.Runtime.MembershipService", LogLevel.Information); // who joined, left, was declared dead
        builder.UseOrleans(silo =>
        {
            silo.UseRedisClustering(settings.Redis);
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = settings.ClusterId;
                o.ServiceId = settings.ServiceId;
            });
            silo.ConfigureEndpoints(settings.Advertised, settings.SiloPort, settings.GatewayPort, settings.ListenOnAny);
            Tune(silo);
        });
        var host = builder.Build();
        try
        {
            await host.StartAsync(cancel);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new ClusterSilo(host);
    }

    private static void EnsureFree(IPAddress address, int port, string what)
    {
        try
        {
            using var probe = new TcpListener(address, port) { ExclusiveAddressUse = true };
            probe.Start();
            probe.Stop();
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException($"{what} port {address}:{port} is not free: {e.SocketErrorCode}");
        }
    }

    /// <summary>Leaves the cluster cleanly, so the others need not wait for probes to find it gone; throws when that cannot finish.</summary>
    public async ValueTask DisposeAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        // With Redis gone the silo's stop does not end, token or not: the process must still exit.
        var stop = host.StopAsync(limit.Token);
        if (await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(8))) != stop)
            throw new TimeoutException("the silo did not stop within 8 s (is Redis gone?)");
        await stop;
        host.Dispose();
    }
}
