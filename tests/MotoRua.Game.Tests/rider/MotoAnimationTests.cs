/*
 * Drives the rider's animation with hand-set motorbike state and checks the limb goals, animator
 * parameters and layer weights that come out. xUnit creates a new instance, and so a new rig, for
 * each test case. The constructor runs one frame with the controller on, then switches it off so
 * that it cannot overwrite what a test writes to speed, steering or wheelie fields. A test sets
 * those fields, picks a pose with EnableTrick and runs frames, since most results appear only once
 * a frame has passed.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoAnimationTests : IDisposable
{
    private readonly RiderRigFixture rig = new();
    private MotoAnimation Anim => rig.Animation;
    private IkClass Ik => rig.Animation.ikPoints;
    private WheelieConfig Wheelie => rig.Moto.wheelieConfig;

    public MotoAnimationTests()
    {
        rig.Frames();
        // The rider reads what the controller publishes; with the controller off the test publishes it.
        rig.Moto.Enabled = false;
        rig.Moto.fakeSpeed = 40f;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sets the flag and the height separately, so a test can combine them freely, such as a high
    /// front wheel with no wheelie flagged. Poses differ in which of the two they obey.
    /// </summary>
    private void Wheelies(bool on, float height)
    {
        Wheelie.isOnWheelie = on;
        Wheelie.WheelieHeight = height;
    }

    [Fact]
    public void Binding_takes_the_motorbikes_targets_and_feeds_the_animator()
    {
        var iks = rig.Refs.motoIks;
        Assert.True(Ik.ikActive);
        Assert.Equal([iks.rightHand, iks.leftHand, iks.rightFoot, iks.leftFoot], new[] { Ik.rightHand, Ik.leftHand, Ik.rightFoot, Ik.leftFoot });
        Assert.Same(rig.Refs.motoTrickIks.floorleftHand, Ik.FloorHandIK);
        rig.Moto.LateralZ = 1f;
        Anim.steer = 0f;
        rig.Frames();
        // One frame from 0 towards a target of 1 moves the steering by 8 times the frame length.
        // Zeroing it first removes anything the constructor's frame left behind.
        Assert.Equal(8f * RiderRigFixture.Frame, Anim.steer, 5);
        Assert.Equal(40f, rig.Animator.GetFloat("MotoSpeed"));
        Assert.Equal(Anim.steer, rig.Animator.GetFloat("MotoSteer"));
    }

    /// <summary>
    /// The speed limit is strict: 1.9 lets the foot down, 2 does not. The last case shows that a
    /// wheelie keeps the foot on the peg even at speed 0.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false, true)]
    [InlineData(2f, false, false)]
    [InlineData(0f, true, false)]
    public void The_left_foot_walks_to_the_ground_at_a_standstill_at_two_metres_a_second(float speed, bool wheelie, bool toGround)
    {
        var foot = Ik.leftFoot!;
        var ground = Ik.stopFoot!.LocalPosition;
        var peg = Anim.walkFoot;
        // Starts the foot at the end opposite its goal, so there is a distance to cover whichever
        // way it should go.
        foot.LocalPosition = toGround ? peg : ground;
        var goal = toGround ? ground : peg;
        rig.Moto.fakeSpeed = speed;
        Wheelies(wheelie, 0f);
        float start = Vector3.Distance(foot.LocalPosition, goal);
        rig.Frames();
        Assert.Equal(start - 2f * RiderRigFixture.Frame, Vector3.Distance(foot.LocalPosition, goal), 4);
        rig.Frames(60);
        // Exact equality: the foot must land on its goal, not merely approach it, and stay there
        // for the remaining frames.
        Assert.Equal(goal, foot.LocalPosition);
    }

    /// <summary>
    /// What a limb should be attached to: the motorbike's own target, nothing (the animation moves
    /// the limb freely), or the target on the ground.
    /// </summary>
    public enum Goal { Bound, None, Floor }

    /// <summary>
    /// Poses 0 and 1 need a height strictly above 0.7, hence the pairs at 0.71 and 0.7. Pose 1 and
    /// pose 4 engage on height with no wheelie flagged, while poses 2, 3 and 6 follow the flag
    /// whatever the height: pose 2 engages at 0 and stays off at 0.9 without it. A pose that does
    /// not engage leaves the four limbs on the motorbike's targets.
    /// </summary>
    public static TheoryData<int, bool, float, bool, Goal, Goal, Goal, Goal, bool?> PoseTable => new()
    {
        // pose, on wheelie, height: parameter, left hand, right hand, left foot, right foot, LockedHandle (null: untouched)
        { 0, true, 0.71f, true, Goal.Floor, Goal.Bound, Goal.Bound, Goal.Bound, true },
        { 0, true, 0.7f, false, Goal.Bound, Goal.Bound, Goal.Bound, Goal.Bound, false },
        { 1, false, 0.71f, true, Goal.None, Goal.None, Goal.Bound, Goal.Bound, true },
        { 1, true, 0.7f, false, Goal.Bound, Goal.Bound, Goal.Bound, Goal.Bound, false },
        { 2, true, 0f, true, Goal.Bound, Goal.Bound, Goal.None, Goal.None, null },
        { 2, false, 0.9f, false, Goal.Bound, Goal.Bound, Goal.Bound, Goal.Bound, null },
        { 3, true, 0.1f, true, Goal.Bound, Goal.Bound, Goal.None, Goal.Bound, null },
        { 3, false, 0.9f, false, Goal.Bound, Goal.Bound, Goal.Bound, Goal.Bound, null },
        { 4, false, 0.8f, true, Goal.None, Goal.None, Goal.Bound, Goal.Bound, true },
        { 4, true, 0.5f, false, Goal.Bound, Goal.Bound, Goal.Bound, Goal.Bound, false },
        { 5, true, 0.3f, true, Goal.Bound, Goal.Bound, Goal.None, Goal.Bound, null },
        { 6, true, 1f, true, Goal.Bound, Goal.Bound, Goal.None, Goal.Bound, null },
        { 6, false, 1f, false, Goal.Bound, Goal.Bound, Goal.Bound, Goal.Bound, null },
    };

    [Theory]
    [MemberData(nameof(PoseTable))]
    public void Each_stunt_pose_engages_on_its_wheelie_condition(int pose, bool wheelie, float height,
        bool parameter, Goal leftHand, Goal rightHand, Goal leftFoot, Goal rightFoot, bool? locked)
    {
        var iks = rig.Refs.motoIks;
        // A sentinel the poses that leave the handlebar alone must not touch.
        Wheelie.LockedHandle = !(locked ?? false);
        // The lock starts opposite to the expected value, so a match proves that the pose wrote
        // it. For null it starts true and must still be true afterwards.
        bool lockedBefore = Wheelie.LockedHandle;
        Wheelies(wheelie, height);
        Anim.EnableTrick(pose);
        rig.Frames();
        Assert.Equal(parameter, rig.Animator.GetBool(RiderStates.PoseParameters[pose]));
        Node? Expected(Goal g, Node? bound) => g switch { Goal.Bound => bound, Goal.Floor => Ik.FloorHandIK, _ => null };
        Assert.Same(Expected(leftHand, iks.leftHand), Ik.leftHand);
        Assert.Same(Expected(rightHand, iks.rightHand), Ik.rightHand);
        Assert.Same(Expected(leftFoot, iks.leftFoot), Ik.leftFoot);
        Assert.Same(Expected(rightFoot, iks.rightFoot), Ik.rightFoot);
        Assert.Equal(locked ?? lockedBefore, Wheelie.LockedHandle);
    }

    [Fact]
    public void The_hand_on_the_ground_is_judged_only_on_a_wheelie_and_AllOff_keeps_the_handlebar_lock()
    {
        Wheelies(true, 0.9f);
        Anim.EnableTrick(0);
        rig.Frames();
        // The wheelie ends high: the hand stays down.
        Wheelies(false, 0.9f);
        // Without a wheelie this pose is not judged again, so the last verdict, taken at 0.9,
        // stands through these frames.
        rig.Frames(5);
        Assert.Same(Ik.FloorHandIK, Ik.leftHand);
        Assert.True(rig.Animator.GetBool("MaoNoChao"));
        Assert.True(Wheelie.LockedHandle);
        // Cleared by hand so that the final check can see AllOff set it back to true. The checks
        // after AllOff run without a frame in between, so its effects must be immediate.
        Wheelie.WheelieHandle = false;

        Anim.AllOff();
        Assert.False(Anim.maoNoChao);
        Assert.False(rig.Animator.GetBool("MaoNoChao"));
        Assert.Same(Ik.memoryLeftHand, Ik.leftHand);
        Assert.True(Wheelie.LockedHandle);
        Assert.True(Wheelie.WheelieHandle);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void A_pose_number_out_of_range_leaves_every_pose_off(int value)
    {
        // A valid pose goes first so that the bad number has something to switch off. 7 is the
        // first number past the last pose, 6.
        Anim.EnableTrick(2);
        Anim.EnableTrick(value);
        for (int i = 0; i < MotoAnimation.PoseCount; i++) Assert.False(Anim.Flag(i));
        Anim.EnableTrick(6);
        Assert.True(Anim.doisPeDireita);
        // Poses exclude one another: enabling one leaves a single flag set.
        Assert.Equal(1, Enumerable.Range(0, MotoAnimation.PoseCount).Count(i => Anim.Flag(i)));
    }

    /// <summary>
    /// The weight equals the wheelie height, or 0 when no wheelie is on or an engaged pose claims
    /// the body. Pose 1 at 0.7 has not engaged yet, so the weight stays 0.7. Pose 5 is the
    /// exception: it engages, yet the layer still follows the height.
    /// </summary>
    [Theory]
    // on wheelie, height, pose (-1 none), wheelie layer weight
    [InlineData(false, 0.5f, -1, 0f)]
    [InlineData(true, 0.5f, -1, 0.5f)]
    [InlineData(true, 0.8f, 1, 0f)]
    [InlineData(true, 0.7f, 1, 0.7f)]
    [InlineData(true, 0.8f, 0, 0f)]
    [InlineData(true, 0.8f, 4, 0f)]
    [InlineData(true, 0.6f, 2, 0f)]
    [InlineData(true, 0.6f, 3, 0f)]
    [InlineData(true, 0.6f, 6, 0f)]
    [InlineData(true, 0.6f, 5, 0.6f)]
    public void The_wheelie_layer_follows_the_height_unless_a_pose_takes_the_whole_body(bool wheelie, float height, int pose, float weight)
    {
        Wheelies(wheelie, height);
        Anim.EnableTrick(pose);
        rig.Frames();
        Assert.Equal(weight, rig.Animator.GetLayerWeight(RiderStates.WheelieLayer), 5);
    }

    [Fact]
    public void Braking_while_rolling_backwards_frees_the_feet_until_the_backwards_state_is_left()
    {
        rig.Moto.isReversing = true;
        Wheelie.raycastRL = false;
        RideFixture.Hold(rig.Input.brake);
        rig.Frames();
        Assert.Null(Ik.leftFoot);
        Assert.Null(Ik.rightFoot);
        Assert.True(rig.Animator.GetBool("Tras"));
        // The parameter is set within one frame, but the animator needs more frames to arrive in
        // the state itself.
        rig.Frames(30);
        Assert.True(rig.Animator.IsInState(RiderStates.Backwards));

        RideFixture.Hold(rig.Input.brake, false);
        rig.Frames();
        Assert.Same(Ik.memoryLeftFoot, Ik.leftFoot);
        Assert.Same(Ik.memoryRightFoot, Ik.rightFoot);
        Assert.False(rig.Animator.GetBool("Tras"));
    }

    [Fact]
    public void With_the_rear_wheel_lifted_rolling_back_is_not_riding_backwards()
    {
        rig.Moto.isReversing = true;
        // The one input that differs from the test above; it alone must keep the feet bound
        // despite the brake and the reversing flag.
        Wheelie.raycastRL = true;
        RideFixture.Hold(rig.Input.brake);
        rig.Frames();
        Assert.False(Anim.reversing);
        Assert.NotNull(Ik.leftFoot);
    }

    [Fact]
    public void A_rider_bound_to_no_motorbike_does_nothing()
    {
        var rider = rig.Scene.Instantiate(new Template("Loose", r =>
        {
            RiderModel.Build(r);
            r.AddComponent<MotoAnimation>();
        }), new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // Called before any binding, so these must cope with having no controller and no targets.
        var anim = rider.GetComponent<MotoAnimation>()!;
        anim.EnableTrick(1);
        anim.AllOff();
        rig.Frames(3);
        Assert.False(anim.ikPoints.ikActive);
        // Binding to null is refused with a log line, and the rider stays unbound.
        anim.ActiveAnimation(null);
        rig.Frames();
        Assert.Null(anim.motoController);
        Assert.Contains(rig.Scene.Log.Lines, l => l.Contains("no motorbike"));
    }
}
