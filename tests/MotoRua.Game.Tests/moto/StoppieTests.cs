/*
 * Checks that braking hard with the rear lift switched on raises the rear wheel, holds it and puts
 * it down without a crash. BrakeHard does the ride and returns its measurements, which the tests
 * compare with limits for one bike at several speeds and for the whole catalogue. The last test
 * takes the same path in town, through the HUD switch and the keyboard.
 */
using System.Numerics;
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

/// <summary>The rear lift as a player gets it: the switch on, up to speed, then the brake held hard.</summary>
public sealed class StoppieTests
{
    private readonly record struct Stoppie(float PeakPitch, float PeakRearUp, float SecondsUp, bool Crashed, float UpAfter);

    private static Stoppie BrakeHard(RideFixture ride, float displaySpeed)
    {
        // Without this switch the same braking does not lift the rear.
        ride.Moto.wheelieConfig.RL = true;
        Hold(ride.Input.Accelerate);
        ride.RunUntil(() => ride.Moto.fakeSpeed >= displaySpeed, 15f);
        Hold(ride.Input.Accelerate, false);
        Hold(ride.Input.brake);
        var rear = ride.Moto.motoGeometry.rPhysicsWheel;
        // The wheel's height as the brake goes on is the zero for the lift, so the measurement
        // needs level ground ahead.
        float rest = rear.Position.Y, pitch = 0f, up = 0f, seconds = 0f;
        for (float t = 0f; t < 4f; t += Step)
        {
            ride.Run(Step);
            // Pitch is positive with the nose down, so the largest value is the peak of the
            // stoppie.
            pitch = MathF.Max(pitch, ride.Pitch);
            up = MathF.Max(up, rear.Position.Y - rest);
            // Only a lift of more than 15 cm counts as up, which keeps suspension travel and small
            // bumps out of the time.
            if (rear.Position.Y - rest > 0.15f) seconds += Step;
        }
        // The upright value is taken after the full 4 s, when the rear should be down again: 1 is
        // exactly upright, 0 is lying on its side.
        return new Stoppie(pitch, up, seconds, ride.Moto.motoStatus!.dislodged, Vector3.Dot(ride.Moto.Node.Up, Vector3.UnitY));
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void A_hard_brake_lifts_the_rear_to_the_limit_holds_it_and_sets_it_down_upright(float displaySpeed)
    {
        using var ride = new RideFixture();
        var s = BrakeHard(ride, displaySpeed);
        Assert.InRange(s.PeakPitch, 30f, 37f);
        Assert.True(s.PeakRearUp > 0.6f, $"rear up only {s.PeakRearUp:0.00} m");
        Assert.True(s.SecondsUp > 1f, $"up for only {s.SecondsUp:0.00} s");
        Assert.False(s.Crashed);
        Assert.True(s.UpAfter > 0.98f, "not back on both wheels upright");
    }

    [Fact]
    public void Every_motorbike_of_the_catalogue_can_stoppie()
    {
        foreach (var model in MotorbikeCatalogue.Models)
        {
            // A fresh game for each model keeps speed, position and damage from carrying over to
            // the next one.
            using var ride = new RideFixture(model: model);
            var s = BrakeHard(ride, 50f);
            Assert.True(s.PeakPitch > 20f && s.PeakPitch < 40f && !s.Crashed && s.UpAfter > 0.98f, $"{model.Name}: {s}");
        }
    }

    [Fact]
    public void In_town_the_switch_and_the_brake_key_give_a_stoppie()
    {
        using var town = new TownRide();
        town.Hud.MotoRl("Empinar traseira");
        Assert.True(town.Moto.wheelieConfig.RL);
        var keys = town.Game.Input;
        keys.Press(Key.W);
        Assert.True(town.RunUntil(() => town.Moto.fakeSpeed >= 45f, 10f));
        keys.Release(Key.W);
        keys.Press(Key.S);
        float pitch = 0f;
        // The condition also stores the highest pitch so far, so the value survives for the
        // assertion even if the time runs out first.
        town.RunUntil(() => (pitch = MathF.Max(pitch, MathEx.Wrap180(town.Ride.EulerAngles.X))) > 30f, 3f);
        keys.Release(Key.S);
        Assert.True(pitch > 30f, $"the rear rose only to {pitch:0} degrees");
        // Two seconds give the rear time to come down before the bike is checked for standing
        // upright.
        town.Game.Run(2f);
        Assert.False(town.Status.dislodged);
        Assert.True(Vector3.Dot(town.Ride.Up, Vector3.UnitY) > 0.98f);
    }
}
