/*
 * Checks the room directory grain from both silos of an in-process cluster. Each silo gets an
 * OrleansRoomDirectory over its own grain factory, standing for one room server. The test first
 * lists rooms and races for a name through both, then kills the silo that holds the grain's
 * activation and lets the survivor's heartbeats fill a new one.
 */
using Microsoft.Extensions.DependencyInjection;
using MotoRua.Net.Server;
using MotoRua.Server.Cluster;
using Orleans.TestingHost;

namespace MotoRua.Server.Tests;

/// <summary>The directory grain on an in-process cluster of two silos, each with its room server's view of it.</summary>
public class OrleansRoomDirectoryTests
{
    private static ListedRoom Room(string name, string server) => new(name, server, true, true, 1, 8);

    [Fact]
    public async Task One_activation_settles_name_races_and_a_lost_directory_is_rebuilt_from_the_next_heartbeats()
    {
        var builder = new InProcessTestClusterBuilder(2);
        builder.ConfigureSilo((_, silo) => ClusterSilo.Tune(silo));
        await using var cluster = builder.Build();
        await cluster.DeployAsync();
        var servers = cluster.Silos.Select(s => (Silo: s, Dir: (IRoomDirectory)new OrleansRoomDirectory(s.ServiceProvider.GetRequiredService<IGrainFactory>()),
            Name: $"127.0.0.1:{7000 + s.SiloAddress.Endpoint.Port % 1000}")).ToList();

        await servers[0].Dir.Heartbeat(servers[0].Name, [Room("Praça", servers[0].Name)]);
        await servers[1].Dir.Heartbeat(servers[1].Name, [Room("Porto", servers[1].Name)]);
        // Even numbers claim through the first silo and odd ones through the second, 20 each.
        // Every claim must be answered with the same winning server.
        var claims = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => servers[i % 2].Dir.Register(Room("Feira", servers[i % 2].Name))));
        Assert.Single(claims.Select(c => c.Server).Distinct());
        Assert.Equal(["Feira", "Porto", "Praça"], (await servers[1].Dir.ListOpen()).Select(r => r.Name).Order());

        var grain = cluster.Client.GetGrain<IRoomDirectoryGrain>(0);
        var holder = await cluster.Client.GetGrain<IManagementGrain>(0).GetActivationAddress(grain);
        // Killing the other silo would leave the activation, and with it the list, untouched.
        var (dead, survivor) = servers[0].Silo.SiloAddress.Equals(holder) ? (servers[0], servers[1]) : (servers[1], servers[0]);
        await cluster.KillSiloAsync(dead.Silo);

        // the survivor keeps beating as its room server would; the dead server's rooms do not come back
        IReadOnlyList<ListedRoom> listed = [];
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            try
            {
                await survivor.Dir.Heartbeat(survivor.Name, [Room("Cais", survivor.Name)]);
                listed = await survivor.Dir.ListOpen();
                // Ends the wait once one room is listed; otherwise the last list read meets the
                // assertion after 30 s.
                if (listed.Count == 1) break;
            }
            catch (Exception) { } // calls to the dead silo's activation fail until the cluster knows
            await Task.Delay(100);
        }
        Assert.Equal([$"Cais@{survivor.Name}"], listed.Select(r => $"{r.Name}@{r.Server}"));
        // If the first silo died, this also shows that its hold on "Praça" is gone, since Register
        // answers with the server that has the name.
        Assert.Equal(survivor.Name, (await survivor.Dir.Register(Room("Praça", survivor.Name))).Server);
    }
}
