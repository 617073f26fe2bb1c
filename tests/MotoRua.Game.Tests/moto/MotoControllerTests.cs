/*
 * Rides a complete motorbike on the test ground and checks what its controller does with throttle,
 * brake, steering and gears. A test builds a RideFixture, holds or releases on-screen buttons,
 * advances the scene in steps of 0.01 s, then reads the controller's public fields and the chassis
 * body. Some tests write those fields by hand to reach a state without riding there. The keyboard
 * test swaps in a fake input backend and switches the on-screen controls off, so that keys drive
 * the controller instead.
 */
using System.Numerics;
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

public sealed class MotoControllerTests
{
    [Fact]
    public void At_rest_without_input_it_stands_upright_in_first_gear_with_full_grip_and_drag()
    {
        using var ride = new RideFixture();
        var start = ride.Moto.Node.Position;
        // Looking once a second for ten seconds catches a slow tip-over and tells in which second
        // it began.
        for (int i = 0; i < 10; i++)
        {
            ride.Run(1f);
            Assert.True(ride.Moto.Node.Up.Y > 0.995f, $"leaning at {i + 1} s: up {ride.Moto.Node.Up}");
        }
        Assert.Equal(0f, ride.Moto.fakeSpeed, 1);
        Assert.Equal(1, ride.Moto.currGear);
        Assert.Equal(2f, ride.Chassis.Drag);
        Assert.Equal(new Vector2(150f, 150f), ride.Moto.wheelFrictionSettings.rFriction);
        Assert.Equal(new Vector2(150f, 150f), ride.Moto.wheelFrictionSettings.fFriction);
        // Height is left out of the distance, because the bike may settle vertically after it is
        // spawned; only creeping along the ground counts.
        Assert.True(Vector3.Distance(start with { Y = 0f }, ride.Moto.Node.Position with { Y = 0f }) < 0.05f);
    }

    [Fact]
    public void Braking_at_a_standstill_reverses_slowly_and_the_brake_stops_pushing_once_reversing()
    {
        using var ride = new RideFixture();
        ride.Run(0.5f);
        Hold(ride.Input.brake);
        float t = ride.RunUntil(() => ride.Moto.isReversing, 2f);
        // RunUntil also returns when its limit runs out, so the flag is checked before the time
        // means anything.
        Assert.True(ride.Moto.isReversing, "never reversed");
        Assert.True(t < 1f, $"took {t} s to start reversing");
        ride.Run(4f);
        // The projection on the forward axis carries the direction, which the plain speed below
        // cannot show: negative is backwards.
        float along = Vector3.Dot(ride.Chassis.Velocity, ride.Moto.Node.Forward);
        Assert.True(along < 0f, "moving forwards");
        // Only the reverse push acts, and only below the reversing speed.
        Assert.InRange(ride.Speed, 0.3f, ride.Moto.engineSettings.reversingSpeed + 0.5f);
    }

    /// <summary>
    /// The switch includes its threshold: 9.99 m/s still has the full 150, 10 m/s already has 4 at
    /// the rear and 0.85 at the front. A burnout at standstill takes the rear grip away altogether
    /// and leaves 20 at the front.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 150f, 150f)]
    [InlineData(false, 9.99f, 150f, 150f)]
    [InlineData(false, 10f, 4f, 0.85f)]
    [InlineData(false, 30f, 4f, 0.85f)]
    [InlineData(true, 0f, 0f, 20f)]
    public void Grip_switches_at_ten_metres_per_second(bool burnout, float speed, float rear, float front)
    {
        MotoController.GripFor(burnout, speed, out var r, out var f);
        Assert.Equal(new Vector2(rear, rear), r);
        Assert.Equal(new Vector2(front, front), f);
    }

    [Fact]
    public void Full_throttle_reaches_the_authored_top_speed_on_the_flat_and_the_drive_stops_there()
    {
        using var ride = new RideFixture();
        Hold(ride.Input.Accelerate);
        float top = 0f;
        // NaN means 60 has not been reached yet, so only the first crossing is stored. If it is
        // never reached, NaN fails the range check below.
        float timeTo60 = float.NaN;
        // 3000 steps are 30 s of full throttle, long enough to run through the gears and settle at
        // the top speed.
        for (int i = 1; i <= 3000; i++)
        {
            ride.Run(Step);
            top = MathF.Max(top, ride.Moto.fakeSpeed);
            if (float.IsNaN(timeTo60) && ride.Moto.fakeSpeed >= 60f) timeTo60 = i * Step;
        }
        float authored = ride.Moto.engineSettings.topSpeed;
        Assert.InRange(top, authored - 1.5f, authored + 1f);
        Assert.InRange(timeTo60, 1f, 6f);
        Assert.Equal(ride.Moto.engineSettings.numOfGears, ride.Moto.currGear);
    }

    [Fact]
    public void Each_gear_change_cuts_the_drive_for_a_moment_and_overlapping_changes_end_with_the_first()
    {
        using var ride = new RideFixture();
        // The first step picks gear 1 and the second starts a change: the drive is cut for 0.15 s.
        ride.Scene.Tick(Step);
        ride.Scene.Tick(Step);
        Assert.Equal(0, ride.Moto.engineSettings.currentGear);
        // The change began at 0.02 s, so the drive is due back at about 0.17 s. The flag comes
        // first; the gear is read one step later.
        ride.RunUntil(() => ride.Moto.changeGear, 1f);
        Assert.InRange(ride.Scene.Time.Time, 0.16f, 0.18f);
        ride.Run(Step);
        Assert.Equal(1, ride.Moto.engineSettings.currentGear);

        // Two changes 0.1 s apart: the drive comes back 0.15 s after the first.
        float t0 = ride.Scene.Time.Time;
        // A previous gear that cannot match the current one makes the next step start another gear
        // change, with no need to ride through a shift.
        ride.Moto.prevGear = 99;
        ride.Run(0.1f);
        Assert.Equal(0, ride.Moto.engineSettings.currentGear);
        ride.Moto.prevGear = 99;
        float back = ride.RunUntil(() => ride.Moto.engineSettings.currentGear == 1, 1f);
        Assert.InRange(ride.Scene.Time.Time - t0, 0.15f, 0.18f);
        // The second change is only about 0.05 s old when the drive returns. Had it restarted the
        // wait, this would be about 0.15 s.
        Assert.True(back < 0.1f);
        // By now the second change has run out as well, and it must not disturb the restored gear.
        ride.Run(0.2f);
        Assert.Equal(1, ride.Moto.engineSettings.currentGear);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_burnout_the_rear_wheel_spins_without_grip(bool burnout)
    {
        using var ride = new RideFixture(tune: m => m.states.burnout = burnout);
        Hold(ride.Input.Accelerate);
        ride.Run(1f);
        // Angular velocity times wheel radius is the speed of the tyre's surface, which can be
        // compared directly with the speed of the bike.
        float rim = MathF.Abs(ride.Moto.deltaAngularVelocity) * StreetBike160.Model.WheelRadius;
        Assert.Equal(burnout ? Vector2.Zero : new Vector2(150f, 150f), ride.Moto.wheelFrictionSettings.rFriction);
        // The extra 1 m/s keeps a wheel that hardly turns under a standing bike from passing as a
        // spin. Without a burnout the rim has to match the road speed within a tenth.
        if (burnout) Assert.True(rim > 3f * ride.Speed + 1f, $"rim {rim} m/s, bike {ride.Speed} m/s");
        else Assert.InRange(rim, ride.Speed * 0.9f, ride.Speed * 1.1f + 0.1f);
    }

    [Fact]
    public void Viewing_holds_the_motorbike_still_and_upright_whatever_the_input()
    {
        using var ride = new RideFixture();
        ride.Moto.states.isViewing = true;
        Hold(ride.Input.Accelerate);
        Hold(ride.Input.right);
        ride.Run(3f);
        Assert.True(ride.Speed < 0.05f);
        Assert.True(ride.Moto.Node.Up.Y > 0.999f);
        Assert.Equal(Quaternion.Identity, ride.Moto.motoGeometry.handles.LocalRotation);
        Assert.Equal(0f, ride.Moto.LateralZ);
    }

    [Fact]
    public void Steering_at_speed_turns_and_leans_into_the_turn()
    {
        using var ride = new RideFixture();
        Hold(ride.Input.Accelerate);
        ride.RunUntil(() => ride.Moto.fakeSpeed > 40f, 10f);
        // Throttle off, so the turn and lean come from steering while coasting.
        Hold(ride.Input.Accelerate, false);
        float heading = ride.Moto.Node.EulerAngles.Y;
        Hold(ride.Input.right);
        ride.Run(1.5f);
        // DeltaAngle copes with the wrap at 360 degrees: from a heading of 355 to one of 10 is a
        // turn of 15, not -345. To the right, the heading grows while the roll goes negative.
        Assert.True(MathEx.DeltaAngle(heading, ride.Moto.Node.EulerAngles.Y) > 10f, "did not turn right");
        Assert.True(ride.Moto.AngleZ < -5f, $"roll {ride.Moto.AngleZ}: not leaning right");
        Assert.True(ride.Moto.LateralZ > 0.2f);
    }

    [Fact]
    public void Past_the_edge_of_the_world_the_air_flags_keep_their_values()
    {
        // Beside the plaza: the air-check ray finds nothing under the falling bike.
        using var ride = new RideFixture(new Vector3(TestGround.Width, 5f, 0f));
        ride.Run(1f);
        // The fall speed proves that the bike really is in the air, so the two false flags are
        // kept values and not a sign of ground contact.
        Assert.True(ride.Chassis.Velocity.Y < -5f);
        Assert.False(ride.Moto.isAirborne);
        Assert.False(ride.Moto.stuntMode);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // authored without gears: rides in one
    public void A_single_gear_bike_stays_in_first_and_rides(int gears)
    {
        // The tune callback runs before the first step, so the controller never rides with the
        // model's own number of gears.
        using var ride = new RideFixture(tune: m => m.engineSettings.numOfGears = gears);
        Hold(ride.Input.Accelerate);
        ride.Run(6f);
        Assert.Equal(1, ride.Moto.currGear);
        Assert.Equal(1f, ride.Moto.engineSettings.gearRatio);
        Assert.True(ride.Moto.fakeSpeed > 40f);
        Assert.True(MathEx.IsFinite(ride.Moto.Node.Position));
    }

    [Fact]
    public void Broken_input_values_never_reach_the_pose()
    {
        using var ride = new RideFixture();
        Hold(ride.Input.Accelerate);
        ride.Run(2f);
        // With the on-screen input still running, its own values could replace the bad ones before
        // the controller reads them.
        ride.Input.Enabled = false;
        // The last value is finite, so a check for NaN and infinity alone would let it through; it
        // has to be limited in size too.
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, -1e30f })
        {
            ride.Moto.customAccelerationAxis = bad;
            ride.Moto.rawCustomAccelerationAxis = bad;
            ride.Moto.customSteerAxis = bad;
            ride.Moto.customLeanAxis = bad;
            ride.Run(0.5f);
            Assert.True(MathEx.IsFinite(ride.Moto.Node.Position) && MathEx.IsFinite(ride.Moto.Node.Rotation));
            Assert.True(float.IsFinite(ride.Moto.fakeSpeed));
        }
    }
}

public sealed class KeyboardPathTests
{
    [Fact]
    public void Without_on_screen_controls_the_arrow_keys_and_left_shift_ride_the_motorbike()
    {
        using var ride = new RideFixture();
        var keys = new FakeInput();
        ride.Scene.Input.Backend = keys;
        ride.Input.Enabled = false;
        // With no on-screen controller attached, the motorbike reads its axes from the scene's
        // input backend, here the fake keys.
        ride.Moto.mobileController = null;
        keys.Press(Key.Up);
        keys.Press(Key.Right);
        ride.Run(0.2f);
        Assert.Equal(1f, ride.Moto.rawCustomAccelerationAxis);
        // Keys are not doubled: 0.2 s at sensitivity 1 and 1.5.
        Assert.Equal(0.2f, ride.Moto.customAccelerationAxis, 2);
        Assert.Equal(0.3f, ride.Moto.customSteerAxis, 2);
        Assert.Equal(ride.Moto.customSteerAxis, ride.Moto.customLeanAxis);
        Assert.False(ride.Moto.wheelieInput);
        keys.Press(Key.LeftShift);
        // Releasing the key lets the steer axis fall back from 0.3, while the throttle key stays
        // down to the end.
        keys.Release(Key.Right);
        ride.Run(0.1f);
        Assert.True(ride.Moto.wheelieInput);
        Assert.True(ride.Moto.customSteerAxis < 0.3f);
        Assert.True(ride.Speed > 0.3f, "the keyboard throttle did not pull away");
    }
}
