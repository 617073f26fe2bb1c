using System.Diagnostics;
using MotoRua.TownRide;

namespace MotoRua.Game.Tests;

/// <summary>Replays, ghost riders and network checks rely on one seed and one input giving one ride.</summary>
public sealed class RepeatableRideTests
{
    [Fact]
    public async Task A_minute_in_town_repeats_bit_for_bit_in_another_process()
    {
        // Another process, because a ride can repeat exactly within one process and still not in the next.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TownRide.dll"), "11", "60" }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var childErr = child.StandardError.ReadToEndAsync();
        var childOut = child.StandardOutput.ReadToEndAsync();

        var here = ScriptedTownRide.Ride(seed: 11, seconds: 60f);

        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3))) await child.WaitForExitAsync(limit.Token);
        Assert.True(child.ExitCode == 0, await childErr);
        var there = (await childOut).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(here.Count, there.Length);
        int split = here.Zip(there).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(split == here.Count, $"the rides split at record line {split}: '{here[Math.Min(split, here.Count - 1)]}' vs '{there[Math.Min(split, there.Length - 1)]}'");
    }

    [Fact]
    public void The_scripted_ride_crashes_and_rides_on()
    {
        // The repeat test is only worth something if the ride touches the hard parts: contacts, a crash, the recovery.
        var (host, input, prefs) = ScriptedTownRide.Start(seed: 11);
        try
        {
            var moto = host.Scene.FindFirst<MotoInstantiate>()!.moto!;
            bool crashed = false, rodeOn = false;
            for (int frame = 0; frame < 60 * 60; frame++)
            {
                ScriptedTownRide.Script(input, frame);
                host.Tick(ScriptedTownRide.Frame);
                crashed |= moto.motoStatus!.dislodged;
                // Seated again after a crash (the script may well crash again later in the minute).
                rodeOn |= crashed && !moto.motoStatus.dislodged;
            }
            Assert.True(crashed, "the script never threw the rider off");
            Assert.True(rodeOn, "the rider was never seated again");
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }
}
