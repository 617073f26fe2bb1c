using MotoRua.Engine;
using MotoRua.TownRide;

namespace MotoRua.Game.Tests;

public sealed class RideWarmUpTests
{
    [Fact]
    public void The_warm_up_rides_beside_the_players_ride_and_changes_nothing_of_it()
    {
        var quiet = ScriptedTownRide.Ride(seed: 11, seconds: 8f, menuStay: StayOnMenu);

        // The warm-up rides its own town on its own thread until the player's ride starts (and then stops): it
        // must not shift a single bit of the player's poses, add a node or a body, or store anything.
        var log = Log.CreateCapturing();
        RideWarmUp? warmUp = null;
        var warmed = ScriptedTownRide.Ride(seed: 11, seconds: 8f, log, host =>
        {
            host.StartWarmUp();
            warmUp = host.WarmUp!;
            StayOnMenu(host);
            // Riding already, so the two rides run side by side at the start.
            Assert.True(SpinWait.SpinUntil(() => warmUp.Frames > 0 || warmUp.Done.IsCompleted, TimeSpan.FromSeconds(60)));
        });

        Assert.True(warmUp!.Done.IsCompleted, "the warm-up was not stopped by the ride or with its game");
        Assert.True(warmUp.Frames > 0, string.Join('\n', log.Lines));
        Assert.Equal(0, log.ErrorCount);
        Assert.Contains(log.Lines, l => l.Contains("Warm-up ride: "));
        Assert.Equal(quiet.Count, warmed.Count);
        int split = quiet.Zip(warmed).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(split == quiet.Count, $"the rides split at record line {split}: '{quiet[Math.Min(split, quiet.Count - 1)]}' vs '{warmed[Math.Min(split, warmed.Count - 1)]}'");
    }

    private static void StayOnMenu(GameHost host)
    {
        for (int frame = 0; frame < 60; frame++) host.Tick(ScriptedTownRide.Frame);
    }

    [Fact]
    public void The_warm_up_rides_its_script_through_a_crash_to_the_end()
    {
        // Crashing and being seated again are the costly paths of a first ride; the warm-up must reach them.
        var input = new FakeInput();
        using var host = GameHost.Boot(new GameHostOptions { InMemory = true, Seed = 20, Input = input, ThrowOnCallbackError = true });
        host.Tick(RideWarmUp.Frame);
        host.StartAt("play");
        host.Tick(RideWarmUp.Frame);
        var status = host.Scene.FindFirst<MotoInstantiate>()!.moto!.Node.GetComponent<MotoStatus>()!;
        bool crashed = false, reseated = false;
        for (int frame = 0; frame < RideWarmUp.Round; frame++)
        {
            RideWarmUp.Script(input, frame);
            host.Tick(RideWarmUp.Frame);
            crashed |= status.dislodged;
            reseated |= crashed && !status.dislodged;
        }
        Assert.True(crashed, "the warm-up ride never crashed by itself");
        Assert.True(reseated, "the rider was not seated again within the round");
        Assert.Equal("", host.Scene.Prefs.Folder);
    }
}
