/*
 * Holds the street bike still in a wheelie, plays one stunt pose at a time and checks where the
 * limbs end up. Hold starts the trick and lets it settle, after which the tests read bone
 * positions, mostly in the bike's own frame, so the limits stay valid however the bike is pitched.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>Each stunt pose, held on a wheelie, puts the body where its name says.</summary>
public sealed class StuntPoseTests : IDisposable
{
    private readonly RiderRigFixture rig = new();
    private Node Bike => rig.Moto.Node;

    public StuntPoseTests()
    {
        // One frame runs with everything live. Only then are the chassis and controller frozen, so
        // the speed and wheelie values written below are not overwritten by the controller.
        rig.Frames();
        rig.Ride.Chassis.IsKinematic = true;
        rig.Moto.Enabled = false;
        rig.Moto.fakeSpeed = 40f;
        rig.Moto.wheelieConfig.isOnWheelie = true;
        rig.Moto.wheelieConfig.WheelieHeight = 0.9f;
    }

    public void Dispose() => rig.Dispose();

    private Vector3 World(HumanBone bone) => rig.Rider.Find(rig.Animator.Avatar!.GetPath(bone)!)!.Position;

    /// <summary>In the bike's frame: x right, y up, z forward.</summary>
    private Vector3 Local(HumanBone bone) => Bike.InverseTransformPoint(World(bone));

    private Vector3 LocalOf(Node n) => Bike.InverseTransformPoint(n.Position);

    /// <summary>
    /// Runs the pose for 60 frames, one second, then confirms the animator is in that pose's state,
    /// so a trick that never started fails here and not as an odd limb position.
    /// </summary>
    private void Hold(int pose, float noseUp = 0f)
    {
        if (noseUp > 0f)
        {
            // Stand the bike on its rear wheel: the axle stays where it is.
            var axle = rig.Moto.motoGeometry.rPhysicsWheel.Position;
            // A negative X turn lifts the nose. The offset from the axle is rotated but the
            // rotation is set outright, so the two agree only for a bike that starts unrotated.
            var turn = MathEx.FromEuler(-noseUp, 0f, 0f);
            var fromAxle = Bike.Position - axle;
            Bike.SetPositionAndRotation(axle + Vector3.Transform(fromAxle, turn), turn);
        }
        rig.Animation.EnableTrick(pose);
        rig.Frames(60);
        Assert.Equal(RiderStates.PoseParameters[pose], rig.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Hand_on_the_ground_reaches_down_beside_the_rear_wheel()
    {
        // Road height is the rear axle less the wheel radius. It can be taken before the bike is
        // tipped because Hold turns it about that axle.
        float ground = rig.Moto.motoGeometry.rPhysicsWheel.Position.Y - StreetBike160.Model.WheelRadius;
        Hold(0, noseUp: 60f);
        var hand = World(HumanBone.LeftHand);
        Assert.True(hand.Y - ground < 0.45f, $"left hand {hand.Y - ground:0.00} m above the road");
        Assert.True(Local(HumanBone.LeftHand).X < -0.35f);
    }

    [Fact]
    public void No_hands_spreads_both_arms_wide_and_high()
    {
        Hold(1);
        foreach (var (hand, shoulder) in new[] { (HumanBone.LeftHand, HumanBone.LeftUpperArm), (HumanBone.RightHand, HumanBone.RightUpperArm) })
        {
            // The absolute value lets one limit serve both arms, as left is negative X.
            Assert.True(MathF.Abs(Local(hand).X) > 0.45f);
            Assert.True(Local(hand).Y > Local(shoulder).Y);
        }
    }

    [Fact]
    public void One_foot_swings_the_right_leg_off_back_and_out()
    {
        Hold(2);
        // The right foot's IK target stands for the peg, so the distances show how far the pose
        // has taken the foot from its riding place.
        var peg = LocalOf(rig.Refs.motoIks.rightFoot!);
        var foot = Local(HumanBone.RightFoot);
        Assert.True(Vector3.Distance(foot, peg) > 0.5f);
        Assert.True(foot.X > 0.45f && foot.Z < peg.Z - 0.2f);
    }

    [Fact]
    public void Standing_on_the_seat_puts_the_left_boot_on_it_with_the_hips_high()
    {
        Hold(3);
        var seat = LocalOf(rig.Refs.points.sitPoint!);
        var foot = Local(HumanBone.LeftFoot);
        // The foot bone must be 3 to 16 cm above the sit point: lower would sink into the seat,
        // higher would float.
        Assert.InRange(foot.Y - seat.Y, 0.03f, 0.16f);
        Assert.True(MathF.Abs(foot.X) < 0.15f && MathF.Abs(foot.Z - seat.Z) < 0.3f);
        Assert.True(Local(HumanBone.Hips).Y - seat.Y > 0.3f);
    }

    [Fact]
    public void Crossed_arms_fold_each_hand_to_the_other_side_of_the_chest()
    {
        Hold(4);
        var left = Local(HumanBone.LeftHand);
        var right = Local(HumanBone.RightHand);
        var chest = Local(HumanBone.Chest);
        // X grows to the right, so a left hand at positive X and a right hand at negative X have
        // crossed the centre line.
        Assert.True(left.X > 0f && right.X < 0f);
        Assert.True(left.Z > chest.Z && right.Z > chest.Z);
        Assert.InRange(left.Y - chest.Y, -0.1f, 0.35f);
    }

    [Fact]
    public void Crossed_legs_lift_the_left_foot_over_to_the_right()
    {
        Hold(5);
        var foot = Local(HumanBone.LeftFoot);
        Assert.True(foot.X > 0.1f);
        // Being on the right is not enough: the foot must also be 5 cm above the right foot's
        // target, which tells a crossed leg from feet side by side.
        Assert.True(foot.Y > LocalOf(rig.Refs.motoIks.rightFoot!).Y + 0.05f);
    }

    [Fact]
    public void Both_feet_right_brings_the_left_foot_beside_the_right_one()
    {
        Hold(6);
        var left = Local(HumanBone.LeftFoot);
        Assert.True(left.X > 0.12f);
        // Measured against the right foot itself rather than its target, since the pose is about
        // the feet being together.
        Assert.True(Vector3.Distance(left, Local(HumanBone.RightFoot)) < 0.3f);
    }
}
