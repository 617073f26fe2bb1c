/*
 * Checks how wheelies, stoppies and jumps are measured, and which results are kept as records.
 * Script feeds a StuntMeter by hand along a straight path, so distance and time are known exactly;
 * the later tests read the meter fitted to a ridden bike. The meter raises Ended for a stunt that
 * counts, and offers its results to a StuntRecords, which stores a best per motorbike and measure
 * in the preferences. The tests therefore look at the event, at the running stunt and at the
 * stored bests.
 */
using System.Numerics;
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

public sealed class StuntMeterTests
{
    private const int MotorbikeId = 7;

    // A meter fed step by step: idle, then the stunt for `steps` steps at `speed` m/s along a diagonal, then idle.
    private static (List<Stunt> Ended, StuntMeter Meter) Script(StuntKind kind, int steps, float speed, int crashAtStep = -1, StuntRecords? records = null)
    {
        var meter = new StuntMeter { records = records };
        var ended = new List<Stunt>();
        meter.Ended += (stunt, _) => ended.Add(stunt);
        // Normalising gives (0.6, 0, 0.8), of length 1, so a step covers exactly speed × Step
        // metres along the road.
        var heading = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        var at = new Vector3(10f, 0.4f, -20f);
        // Five idle steps come before the stunt and five after it. The meter needs the ones after
        // it to see that the stunt is over.
        for (int i = -5; i < steps + 5; i++)
        {
            bool on = i >= 0 && i < steps;
            // The meter takes the speed in display units, hence the factor. Once the crash step is
            // reached the flag stays set to the end of the script.
            meter.Sample(on ? kind : null, at, speed * MotoController.DisplaySpeedFactor, crashed: crashAtStep >= 0 && i >= crashAtStep, Step);
            // A wheelie bobs up and down; only the distance along the road counts.
            at += heading * speed * Step + Vector3.UnitY * (on ? 0.002f : 0f);
        }
        return (ended, meter);
    }

    [Theory]
    [InlineData(StuntKind.Wheelie, 300, 12f)]
    [InlineData(StuntKind.Stoppie, 80, 9f)]
    [InlineData(StuntKind.Jump, 140, 20f)]
    public void A_scripted_stunt_gives_its_distance_and_time(StuntKind kind, int steps, float speed)
    {
        var (ended, _) = Script(kind, steps, speed);
        var stunt = Assert.Single(ended);
        Assert.Equal(kind, stunt.Kind);
        Assert.Equal(steps * Step, stunt.Seconds, Step);
        // For the wheelie that is 300 × 0.01 × 12 = 36 m; the tolerance is smaller than one step
        // of travel.
        Assert.Equal(steps * Step * speed, stunt.Metres, 0.03f);
    }

    [Fact]
    public void A_stunt_that_ends_in_a_crash_or_is_too_short_counts_for_nothing()
    {
        // A new, empty folder makes the bests start at 0, so the zeros asserted below show that
        // nothing was written.
        var prefs = new PreferenceStore(Directory.CreateTempSubdirectory("motorua-test-").FullName, Log.CreateCapturing());
        var records = new StuntRecords(prefs, MotorbikeId);
        // The crash comes 2.5 s into a 3 s wheelie, long past the minimum, so the crash alone is
        // what disqualifies it.
        var (crashed, meter) = Script(StuntKind.Wheelie, 300, 12f, crashAtStep: 250, records);
        Assert.Empty(crashed);
        Assert.Null(meter.Running);
        Assert.Equal(0f, records.Best(StuntMeasure.WheelieMetres));
        Assert.Equal(0f, records.Best(StuntMeasure.WheelieSeconds));
        // The crash ended a clean ride of 2.5 s: that is kept, and the clean time starts again after it.
        Assert.Equal(2.55f, records.Best(StuntMeasure.CleanSeconds), Step);
        Assert.Equal(12f * MotoController.DisplaySpeedFactor, records.Best(StuntMeasure.TopSpeed), 0.01f);

        // One step short of the shortest stunt that counts.
        var (bump, _) = Script(StuntKind.Jump, (int)(StuntMeter.MinSeconds / Step) - 1, 12f, records: records);
        Assert.Empty(bump);
    }

    [Fact]
    public void A_new_best_is_stored_and_survives_a_restart_and_a_worse_one_is_not()
    {
        string folder;
        using (var game = new GameFixture())
        {
            folder = game.PrefsFolder;
            var records = new StuntRecords(game.Scene.Prefs, MotorbikeId);
            // Metres and seconds are separate bests. 84 m in 6 s sets both, 60 m in 5 s beats
            // neither, and 90 m in 5 s beats the distance only.
            Assert.True(records.Offer(new Stunt(StuntKind.Wheelie, 84f, 6f)));
            Assert.False(records.Offer(new Stunt(StuntKind.Wheelie, 60f, 5f)));
            // Further but not longer is still a best.
            Assert.True(records.Offer(new Stunt(StuntKind.Wheelie, 90f, 5f)));
            Assert.False(records.Offer(StuntMeasure.TopSpeed, float.NaN));
            // Each motorbike has its own.
            Assert.True(new StuntRecords(game.Scene.Prefs, MotorbikeId + 1).Offer(new Stunt(StuntKind.Wheelie, 10f, 1f)));
        }
        // The first game is disposed by now, so the values below can only come from what it left
        // in the folder.
        using var restarted = new GameFixture(folder);
        var kept = new StuntRecords(restarted.Scene.Prefs, MotorbikeId);
        Assert.Equal(90f, kept.Best(StuntMeasure.WheelieMetres));
        // The 6 s are from the first wheelie and the 90 m from the third: a best need not come
        // from the same ride.
        Assert.Equal(6f, kept.Best(StuntMeasure.WheelieSeconds));
        Assert.Equal(0f, kept.Best(StuntMeasure.StoppieMetres));
        Assert.Equal(10f, new StuntRecords(restarted.Scene.Prefs, MotorbikeId + 1).Best(StuntMeasure.WheelieMetres));
    }

    [Fact]
    public void A_real_wheelie_is_measured_from_lift_off_to_touchdown_and_a_crash_on_one_records_nothing()
    {
        using var ride = new RideFixture();
        var meter = ride.Moto.Node.GetComponent<StuntMeter>()!;
        var ended = new List<(Stunt Stunt, bool Best)>();
        meter.Ended += (stunt, best) => ended.Add((stunt, best));

        Hold(ride.Input.Accelerate);
        ride.RunUntil(() => ride.Moto.fakeSpeed >= 30f, 15f);
        Hold(ride.Input.wheelie);
        ride.RunUntil(() => ride.Moto.wheelieConfig.isOnWheelie, 3f);
        // The meter sees the lift on the next fixed step, from where the chassis is then.
        ride.Run(Step);
        Assert.Equal(StuntKind.Wheelie, meter.Running);
        var liftOff = ride.Moto.Node.Position;
        int steps = 0;
        float path = 0f;
        var last = liftOff;
        // The cap of 1000 steps, 10 s, ends the loop if the front never comes down.
        while (meter.Running == StuntKind.Wheelie && steps < 1000)
        {
            // Held for a second and a half, then let down.
            if (steps == 150)
            {
                Hold(ride.Input.wheelie, false);
                Hold(ride.Input.Accelerate, false);
            }
            ride.Run(Step);
            var at = ride.Moto.Node.Position;
            // Only X and Z are summed, as the meter ignores height too.
            path += Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(last.X, last.Z));
            last = at;
            steps++;
        }
        var (stunt, best) = Assert.Single(ended);
        Assert.True(best, "the first wheelie on a fresh store is a best");
        Assert.Equal(steps * Step, stunt.Seconds, Step);
        Assert.Equal(path, stunt.Metres, 0.05f);
        var records = meter.records!;
        Assert.Equal(stunt.Metres, records.Best(StuntMeasure.WheelieMetres));

        // Up again, then thrown off: nothing more is recorded.
        Hold(ride.Input.Accelerate);
        Hold(ride.Input.wheelie);
        ride.RunUntil(() => meter.Running == StuntKind.Wheelie, 3f);
        // Staying up for twice the minimum means that shortness cannot be why this wheelie is
        // dropped.
        ride.Run(StuntMeter.MinSeconds * 2f);
        Assert.Equal(StuntKind.Wheelie, meter.Running);
        // Setting the flag by hand stands for being thrown off, so no real crash has to be staged.
        ride.Moto.motoStatus!.dislodged = true;
        ride.Run(1f);
        // The single entry is still the first wheelie; the second one ended without raising the
        // event.
        Assert.Single(ended);
        Assert.Null(meter.Running);
    }

    [Fact]
    public void A_hop_of_the_rear_wheel_on_a_wheelie_does_not_split_it()
    {
        // Seed 7's street, drawn at 13 frames a second as a loaded machine draws it: near the balance point the
        // rear wheel leaves the road for a step or two while the front wheel stays up.
        const float frame = 1f / 13f;
        using var town = new TownRide(7);
        var meter = town.Ride.GetComponent<StuntMeter>()!;
        var ended = new List<Stunt>();
        meter.Ended += (stunt, _) => ended.Add(stunt);
        town.Hold(town.Hud.Accelerate);
        town.Game.Host.Run(2.5f, frame);
        town.Hold(town.Hud.wheelie);
        bool hopped = false;
        float seconds = 0f;
        // 39 frames at 13 a second are 3 s of wheelie.
        for (int i = 0; i < 3 * 13; i++)
        {
            town.Game.Host.Tick(frame);
            hopped |= town.Moto.isAirborne && town.Moto.wheelieConfig.isOnWheelie;
            if (meter.Running == StuntKind.Wheelie)
            {
                // A split would start a new stunt with its counter at zero, so a falling counter
                // gives it away even when no event was seen.
                Assert.True(meter.Seconds >= seconds, $"the wheelie's counter went back from {seconds:0.0} s to {meter.Seconds:0.0} s");
                seconds = meter.Seconds;
            }
        }
        // Without a hop the checks below would pass and prove nothing.
        Assert.True(hopped, "the rear wheel never left the road: the ride no longer shows the hop");
        Assert.True(town.Moto.wheelieConfig.isOnWheelie);
        Assert.Empty(ended);
        Assert.Equal(StuntKind.Wheelie, meter.Running);
    }
}
