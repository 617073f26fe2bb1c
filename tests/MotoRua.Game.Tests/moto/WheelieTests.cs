/*
 * Checks the wheelie from lift-off to landing, together with the handlebar twist, the rear lift
 * under braking and stunt mode in the air. Most tests ride a RideFixture up to speed and then hold
 * buttons; the handlebar tests use a bare controller with its fields set by hand. Order matters
 * within a frame: the fixed step runs first and the probes after it, so a flag written by hand
 * holds for one Scene.Tick and may then be overwritten.
 */
using System.Numerics;
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

public sealed class WheelieTests
{
    /// <summary>
    /// The throttle is still held on return, so a caller that wants to coast or brake has to
    /// release it.
    /// </summary>
    private static void GetGoing(RideFixture ride, float displaySpeed)
    {
        Hold(ride.Input.Accelerate);
        ride.RunUntil(() => ride.Moto.fakeSpeed >= displaySpeed, 15f);
    }

    [Fact]
    public void Throttle_and_wheelie_lift_the_front_the_balance_point_holds_it_and_letting_go_ends_it()
    {
        using var ride = new RideFixture();
        GetGoing(ride, 30f);
        Hold(ride.Input.wheelie);
        float lift = ride.RunUntil(() => ride.Moto.wheelieConfig.isOnWheelie, 3f);
        Assert.True(ride.Moto.wheelieConfig.isOnWheelie, "the front never came up");
        Assert.True(lift < 2f, $"took {lift} s to lift");
        // The steering limits change on a step after the wheelie flag is set, so one more step is
        // run.
        ride.Run(Step);
        Assert.Equal(new Vector2(1.2f, 1.2f), ride.Moto.steerControls);

        ride.RunUntil(() => ride.Moto.wheelieConfig.atBalancePoint, 3f);
        Assert.True(ride.Moto.wheelieConfig.atBalancePoint, "never reached the balance point");
        Assert.True(ride.Moto.wheelieConfig.WheelieHeight > 0f);
        Assert.True(ride.Pitch < -15f);

        // Beyond 30 degrees the twist target is negative unless steering right.
        Assert.True(ride.Pitch < -30f);
        Assert.True(ride.Moto.wheelieConfig.targetAng2 < 0f);
        Hold(ride.Input.right);
        // The steer axis builds up gradually, so the test waits until it is clearly to the right;
        // the step after that lets the twist target change sign.
        ride.RunUntil(() => ride.Moto.customSteerAxis > 0.25f, 1f);
        ride.Run(Step);
        Assert.True(ride.Moto.wheelieConfig.InvertAng2);
        Assert.True(ride.Moto.wheelieConfig.targetAng2 > 0f);
        Hold(ride.Input.right, false);

        // Off the throttle but still asking: the front stays up.
        Hold(ride.Input.Accelerate, false);
        ride.Run(1f);
        Assert.True(ride.Moto.wheelieConfig.isOnWheelie, "dropped while held at the balance point");
        // The chassis has an angular drag of 5 on a wheelie and 1 off it, so the drag shows
        // whether the wheelie state was entered and left properly.
        Assert.Equal(5f, ride.Chassis.AngularDrag);

        Hold(ride.Input.wheelie, false);
        ride.RunUntil(() => !ride.Moto.wheelieConfig.isOnWheelie, 3f);
        Assert.False(ride.Moto.wheelieConfig.isOnWheelie, "the front never came down");
        Assert.Equal(1f, ride.Chassis.AngularDrag);
        ride.Run(2f);
        Assert.True(ride.Moto.Node.Up.Y > 0.95f, "did not come back onto both wheels upright");
        Assert.Equal(0f, ride.Moto.wheelieConfig.wheelieInclination);
    }

    /// <summary>
    /// Nose up is negative: -85 is held at -77, -40 lies within the range and stays, and 6, which
    /// is nose down, is brought back to level.
    /// </summary>
    [Theory]
    [InlineData(-85f, -77f)]
    [InlineData(-40f, -40f)]
    [InlineData(6f, 0f)]
    public void On_a_wheelie_the_pitch_stays_between_level_and_77_degrees_nose_up(float pitch, float limited)
    {
        using var ride = new RideFixture();
        ride.Run(0.5f);
        var node = ride.Moto.Node;
        node.Rotation = MathEx.FromEuler(pitch, node.EulerAngles.Y, 0f);
        ride.Moto.wheelieConfig.isOnWheelie = true;
        ride.Scene.Tick(Step); // one fixed step; the probes run after it
        // Zero decimals compare whole degrees, which leaves room for the little the physics turns
        // the bike in that step.
        Assert.Equal(limited, ride.Pitch, 0);
    }

    [Theory]
    // locked, inclination, invert, expected handlebar factor
    [InlineData(true, -30f, false, 0f)]
    [InlineData(true, -45f, false, 0.6f)]
    [InlineData(true, -70f, true, 1.2f)]
    public void A_locked_handlebar_twists_with_the_wheelie_pitch(bool locked, float inclination, bool invert, float factor)
    {
        // No node or scene is attached, so the factor has to come from the controller's own fields
        // alone.
        var moto = new MotoController();
        moto.wheelieConfig.isOnWheelie = true;
        moto.wheelieConfig.LockedHandle = locked;
        moto.wheelieConfig.wheelieInclination = inclination;
        moto.wheelieConfig.InvertAng2 = invert;
        Assert.Equal(factor, moto.HandlebarFactor(), 4);
    }

    [Fact]
    public void The_handlebar_factor_follows_the_steer_axis_off_a_wheelie_and_reversed_on_one()
    {
        // Three cases in turn: off a wheelie the axis is used as it is; on one, ang2 is used with
        // its sign reversed; with WheelieHandle off, the axis is used again, but reversed.
        var moto = new MotoController { customSteerAxis = 0.4f };
        Assert.Equal(0.4f, moto.HandlebarFactor());
        moto.wheelieConfig.isOnWheelie = true;
        moto.wheelieConfig.ang2 = 0.7f;
        Assert.Equal(-0.7f, moto.HandlebarFactor());
        moto.wheelieConfig.WheelieHandle = false;
        Assert.Equal(-0.4f, moto.HandlebarFactor());
    }

    [Fact]
    public void Hard_braking_with_rear_lift_pitches_the_nose_down_and_locks_yaw_and_roll_while_the_rear_is_up()
    {
        using var ride = new RideFixture();
        GetGoing(ride, 40f);
        Hold(ride.Input.Accelerate, false);
        ride.Moto.wheelieConfig.RL = true;
        Hold(ride.Input.brake);
        ride.Run(0.5f);
        // An angular drag of 8 is the mark of an active rear lift.
        Assert.Equal(8f, ride.Chassis.AngularDrag);
        Assert.True(ride.Pitch > 3f, $"pitch {ride.Pitch}: nose not down");
        // The rear wheel on the ground: no locks.
        Assert.Equal(RigidBodyConstraints.None, ride.Chassis.Constraints);

        // Lifted (as the per-frame probe reports it): the next step locks yaw and roll.
        ride.Moto.wheelieConfig.raycastRL = true;
        ride.Scene.Tick(Step);
        Assert.Equal(RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ, ride.Chassis.Constraints);

        // Switching the lift off has to release the locks at once, or the bike could no longer
        // turn or lean.
        ride.Moto.wheelieConfig.RL = false;
        ride.Scene.Tick(Step);
        Assert.Equal(RigidBodyConstraints.None, ride.Chassis.Constraints);
    }

    [Theory]
    [InlineData(1.5f, false, false)] // too slow
    [InlineData(0f, true, false)]    // reversing
    [InlineData(30f, false, true)]   // on a wheelie
    public void Rear_lift_needs_speed_forward_motion_and_both_wheels_down(float displaySpeed, bool reversing, bool onWheelie)
    {
        using var ride = new RideFixture();
        ride.Moto.wheelieConfig.RL = true;
        if (reversing)
        {
            Hold(ride.Input.brake);
            // Waiting for more than 2 m/s backwards makes the direction of travel the reason for
            // the refusal, not standing still.
            ride.RunUntil(() => ride.Moto.isReversing && ride.Speed > 2f, 5f);
        }
        else
        {
            GetGoing(ride, displaySpeed);
            Hold(ride.Input.Accelerate, false);
            Hold(ride.Input.brake);
        }
        float drag = 0f;
        for (int i = 0; i < 50; i++)
        {
            // The probes run after the fixed step, so a wheelie set here holds for the step.
            if (onWheelie) ride.Moto.wheelieConfig.isOnWheelie = true;
            ride.Scene.Tick(Step);
            // The highest drag over half a second is kept, so a lift that starts and stops again
            // between checks is still noticed.
            drag = MathF.Max(drag, ride.Chassis.AngularDrag);
        }
        Assert.True(drag < 8f, "the rear lift started");
    }

    [Fact]
    public void Off_the_ramp_in_freestyle_the_throttle_pitches_the_nose_up_and_landing_ends_stunt_mode()
    {
        // The 90 m before the ramp are the run-up needed to leave it fast enough to fly.
        var start = new Vector3(TestGround.RampLane, 0f, TestGround.RampStartZ - 90f);
        using var ride = new RideFixture(start, tune: m => m.airTimeSettings.freestyle = true);
        Hold(ride.Input.Accelerate);
        ride.RunUntil(() => ride.Moto.stuntMode, 20f);
        Assert.True(ride.Moto.stuntMode, "never entered stunt mode");
        Assert.True(ride.Moto.isAirborne);
        // The pitch on entering stunt mode is the reference. The throttle is still held from the
        // run-up, so the next 0.2 s show its effect in the air.
        float pitch = ride.Pitch;
        ride.Run(0.2f);
        // Nose up is negative, so lifting the nose by more than 3 degrees lowers the value by more
        // than 3.
        Assert.True(ride.Pitch < pitch - 3f, $"pitch {pitch} -> {ride.Pitch}: throttle did not lift the nose");
        Hold(ride.Input.Accelerate, false);
        ride.RunUntil(() => !ride.Moto.stuntMode, 5f);
        Assert.False(ride.Moto.stuntMode, "stunt mode did not end on landing");
    }
}
