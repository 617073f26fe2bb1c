/*
 * Rides each catalogue motorbike through the same throttle and brake run and compares the results.
 * Run gives every model its own fixture and returns speed, stopping time and gear, which the test
 * then ranks and checks against ranges.
 */
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

public sealed class CatalogueRideTests
{
    // Full throttle on the test ground's runway for a few seconds, then a hard stop.
    private static (float Speed, float Stop, int Gear) Run(MotoModel model)
    {
        using var ride = new RideFixture(model: model);
        Hold(ride.Input.Accelerate);
        ride.Run(8f);
        float speed = ride.Moto.fakeSpeed;
        // Read with the speed while the throttle is still held, before braking can change it.
        int gear = ride.Moto.currGear;
        // The dot product is the cosine of the lean, so 0.95 allows about 18 degrees.
        Assert.True(Vector3Up(ride.Moto.Node) > 0.95f, $"{model.Name} fell over under throttle");
        Hold(ride.Input.Accelerate, false);
        Hold(ride.Input.brake);
        float stop = ride.RunUntil(() => ride.Moto.fakeSpeed < 1f, 15f);
        Assert.True(Vector3Up(ride.Moto.Node) > 0.95f, $"{model.Name} fell over braking");
        return (speed, stop, gear);
    }

    private static float Vector3Up(Node n) => System.Numerics.Vector3.Dot(n.Up, System.Numerics.Vector3.UnitY);

    [Fact]
    public void The_three_motorbikes_ride_upright_and_differently()
    {
        var runs = MotorbikeCatalogue.Models.ToDictionary(m => m.Name, Run);
        var (scooter, street, sport) = (runs["Scooter110"], runs[StreetBike160.TemplateName], runs["Sport600"]);
        Assert.True(scooter.Speed < street.Speed && street.Speed < sport.Speed,
            $"speeds after 8 s: scooter {scooter.Speed:0}, street {street.Speed:0}, sport {sport.Speed:0}");
        Assert.InRange(scooter.Speed, 60f, MotoVariants.Scooter110.TopSpeed + 1f);
        Assert.All(runs.Values, r => Assert.InRange(r.Stop, 0.5f, 10f));
        // A sport bike already in its top gear passes even when the street bike's gear number is
        // as high.
        Assert.True(sport.Gear > street.Gear || sport.Gear == MotoVariants.Sport600.NumOfGears);
    }
}
