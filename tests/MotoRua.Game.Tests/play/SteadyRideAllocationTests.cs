using System.Numerics;
using MotoRua.Engine;
using MotoRua.TownRide;

namespace MotoRua.Game.Tests;

/// <summary>Riding on must not feed the garbage collector: every collection is a stutter in the ride.</summary>
[Collection(AllocationCounting.Name)]
public sealed class SteadyRideAllocationTests
{
    [Fact]
    public void After_the_first_lap_riding_through_town_crash_and_recovery_included_allocates_nothing()
    {
        // The script's first round (a crash and a recovery in it) grows the game's lists and the physics'
        // bookkeeping once; the second rides other streets, crashes again and stands up again, and must allocate
        // nothing on the game's thread, the bests it beats saved to disk included.
        var (host, input, prefs) = ScriptedTownRide.Start(seed: 11);
        try
        {
            var status = host.Scene.FindFirst<MotoInstantiate>()!.moto!.motoStatus!;
            for (int frame = 0; frame < ScriptedTownRide.Round; frame++)
            {
                ScriptedTownRide.Script(input, frame);
                host.Tick(ScriptedTownRide.Frame);
            }
            // Forgotten bests, so the second round's stunts beat them and each is saved within a second.
            int motorbike = MenuGarage.Instance!.GetCurrentMotorbike.ID;
            foreach (var measure in Enum.GetValues<StuntMeasure>()) host.Scene.Prefs.DeleteKey(PrefKeys.Best(motorbike, measure).Key);
            bool crashed = false, rodeOn = false;
            long allocated = 0;
            int allocatingFrames = 0, first = -1;
            for (int frame = ScriptedTownRide.Round; frame < 2 * ScriptedTownRide.Round; frame++)
            {
                ScriptedTownRide.Script(input, frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Tick(ScriptedTownRide.Frame);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0 && allocatingFrames++ == 0) first = frame;
                allocated += bytes;
                crashed |= status.dislodged;
                rodeOn |= crashed && !status.dislodged;
            }
            Assert.True(crashed && rodeOn, "the second round never threw the rider off and seated them again");
            Assert.True(allocated == 0, $"{allocated} B in {allocatingFrames} frames of the second round, the first at frame {first}");
            // What the round beat reached the disk meanwhile (the store is not closed yet).
            host.Scene.Prefs.Flush();
            var stored = new PreferenceStore(prefs, Log.CreateCapturing());
            Assert.Contains(Enum.GetValues<StuntMeasure>(), m => stored.GetFloat(PrefKeys.Best(motorbike, m).Key) > 0f);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }

    [Fact]
    public void Clearing_the_lane_for_a_wreck_stood_up_with_more_traffic_about_than_ever_allocates_nothing()
    {
        using var game = new GameFixture();
        game.Tick();
        var template = game.Host.Town.Traffic.Controller.vehiclesToInstantiate[2].vehiclePrefab!;
        var at = game.Host.Town.SpawnPoints.Spawns[0].Position;
        long allocated = -1;
        int cleared = -1;
        // On a thread of its own, whose scratch lists start as empty as the game's thread's do at launch.
        var thread = new Thread(() =>
        {
            SpawnPoints.ClearLane(game.Scene, at, Vector3.UnitZ);
            // Twice the traffic's cap, all of it off the lane, so none is taken away.
            for (int i = 0; i < 2 * TrafficBuilder.MaxVehicles; i++)
                game.Scene.Instantiate(template, at + new Vector3(50f + 10f * i, 0f, 0f), Quaternion.Identity);
            long before = GC.GetAllocatedBytesForCurrentThread();
            cleared = SpawnPoints.ClearLane(game.Scene, at, Vector3.UnitZ);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal((0, 0L), (cleared, allocated));
    }
}
