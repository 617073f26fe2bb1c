/*
 * Checks the IK pass on a rider skeleton: limbs reaching position goals, the side on which knees
 * and elbows bend, rotation goals, weights, degenerate input, and which components get the
 * callback. A test puts goals into a Pinner component, ticks the scene, and reads the bones.
 * During the tick the animator poses the skeleton and calls OnAnimatorIK, where Pinner copies its
 * goals into the animator, which then bends the limbs towards them. Goals are in world space, and
 * most riders stand turned and off the origin, so a mix-up between local and world frames shows as
 * a miss.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class AnimatorIKTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so riders never carry over
    /// from one case to another.
    /// </summary>
    private readonly Scene scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    /// <summary>Pins whatever goals it is given, in the IK pass.</summary>
    private sealed class Pinner : Component
    {
        /// <summary>
        /// Tests may change both dictionaries between ticks, as they are read afresh in each IK
        /// pass. A goal with no entry is not set at all in that pass.
        /// </summary>
        public readonly Dictionary<AvatarIKGoal, (Vector3 Position, float Weight)> Positions = new();
        public readonly Dictionary<AvatarIKGoal, (Quaternion Rotation, float Weight)> Rotations = new();
        public readonly List<int> Layers = new();
        public Quaternion RotationBefore;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var animator = GetComponent<Animator>()!;
            // Sampled before any goal is written, so it shows the value the goal starts the pass
            // with.
            RotationBefore = animator.GetIKRotation(AvatarIKGoal.RightHand);
            foreach (var (goal, (p, w)) in Positions)
            {
                animator.SetIKPosition(goal, p);
                animator.SetIKPositionWeight(goal, w);
            }
            foreach (var (goal, (r, w)) in Rotations)
            {
                animator.SetIKRotation(goal, r);
                animator.SetIKRotationWeight(goal, w);
            }
        }
    }

    private static readonly Quaternion Heading = MathEx.FromEuler(0f, 30f, 0f);

    /// <summary>A rider standing at rest (limbs straight), turned and moved off the origin so frames matter.</summary>
    private (Animator Animator, Pinner Pinner) Rider(Motion? pose = null)
    {
        // A null pose gives a state without motion, which leaves the skeleton at rest, so whatever
        // moves a limb must be IK.
        var animator = RiderSkeleton.CreateRider(scene, RiderSkeleton.SingleState(pose, ikPass: true));
        animator.Node.Position = new Vector3(2f, 0f, 5f);
        animator.Node.Rotation = Heading;
        // The Pinner has to sit on the animator's own node, because the callback isn't sent to
        // components on its bones.
        return (animator, animator.Node.AddComponent<Pinner>());
    }

    private static (HumanBone Upper, HumanBone Lower, HumanBone End) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        AvatarIKGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        AvatarIKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        _ => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    };

    public static TheoryData<AvatarIKGoal> Goals => new() { AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot };

    [Theory]
    [MemberData(nameof(Goals))]
    public void Reachable_targets_are_reached_with_the_joint_bending_to_the_hint_side(AvatarIKGoal goal)
    {
        var (animator, pinner) = Rider();
        var (upperBone, lowerBone, endBone) = Limb(goal);
        Node upper = animator.Bone(upperBone), lower = animator.Bone(lowerBone), end = animator.Bone(endBone);
        bool arm = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand;
        float l1 = arm ? RiderSkeleton.UpperArm : RiderSkeleton.UpperLeg;
        float l2 = arm ? RiderSkeleton.LowerArm : RiderSkeleton.LowerLeg;
        // The avatar gives the hint in the rider's own frame. At rest the body is turned by
        // Heading alone, so that one rotation brings it into world space.
        var hint = Vector3.Normalize(Vector3.Transform(animator.Avatar!.GetBendHint(goal), Heading));
        var root = upper.Position;

        int cases = 0;
        // Sweeps 18 yaws, 9 pitches and 4 reaches, 648 combinations before the ones close to the
        // hint's line are skipped.
        for (float yaw = -180f; yaw < 180f; yaw += 20f)
        for (float pitch = -80f; pitch <= 80f; pitch += 20f)
        foreach (float reach in new[] { 0.3f, 0.6f, 0.9f, 0.99f })
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Heading * MathEx.FromEuler(pitch, yaw, 0f));
            // Straight along the hint there is no side to bend to.
            if (MathF.Abs(Vector3.Dot(dir, hint)) > 0.98f) continue;
            // A reach of 1 would be the limb fully stretched, so 0.3 needs a sharp fold and 0.99
            // is almost straight.
            var target = root + dir * reach * (l1 + l2);
            pinner.Positions[goal] = (target, 1f);

            scene.Tick(0.016f);
            cases++;

            var at = $"yaw {yaw}, pitch {pitch}, reach {reach}";
            Assert.True(Vector3.Distance(end.Position, target) < 0.01f, $"{at}: {Vector3.Distance(end.Position, target)} m off");
            // The solver may only turn bones, so both lengths must come out unchanged; a stretched
            // bone could otherwise hit the target and pass the distance check.
            Assert.Equal(l1, Vector3.Distance(upper.Position, lower.Position), 3);
            Assert.Equal(l2, Vector3.Distance(lower.Position, end.Position), 3);
            var joint = lower.Position - root;
            // Taking away the part of the joint's offset that lies along the target direction
            // leaves its sideways offset, which must point to the hint's side.
            var across = joint - Vector3.Dot(joint, dir) * dir;
            // At 0.99 the side isn't checked, as the joint lies close to the line: with two equal
            // bones it is only about 0.14 of a bone length off it.
            if (reach < 0.99f) Assert.True(Vector3.Dot(across, hint) > 0f, $"{at}: bends away from the hint");
        }
        // Guards against the skip above quietly removing so many directions that the sweep proves
        // little.
        Assert.True(cases > 400);
    }

    [Fact]
    public void A_riders_knees_point_forward_and_elbows_out_and_back()
    {
        var (animator, pinner) = Rider();
        var forward = Vector3.Transform(Vector3.UnitZ, Heading);
        var right = Vector3.Transform(Vector3.UnitX, Heading);
        // Turns a point given in the rider's frame (x right, y up, z forward) into the world
        // position that the goals need.
        Vector3 Local(Vector3 v) => animator.Node.Position + Vector3.Transform(v, Heading);
        // Feet on the pegs below and ahead of the hips, hands on the bars ahead of the shoulders.
        pinner.Positions[AvatarIKGoal.LeftFoot] = (Local(new Vector3(-0.15f, 0.35f, 0.25f)), 1f);
        pinner.Positions[AvatarIKGoal.RightFoot] = (Local(new Vector3(0.15f, 0.35f, 0.25f)), 1f);
        pinner.Positions[AvatarIKGoal.LeftHand] = (Local(new Vector3(-0.3f, 1.1f, 0.3f)), 1f);
        pinner.Positions[AvatarIKGoal.RightHand] = (Local(new Vector3(0.3f, 1.1f, 0.3f)), 1f);

        scene.Tick(0.016f);

        var hips = animator.Bone(HumanBone.Hips).Position;
        Assert.True(Vector3.Dot(animator.Bone(HumanBone.LeftLowerLeg).Position - hips, forward) > 0.2f);
        Assert.True(Vector3.Dot(animator.Bone(HumanBone.RightLowerLeg).Position - hips, forward) > 0.2f);
        // The side factor flips the left arm's sign, so a positive product means outward for both
        // arms. The elbow is measured against its own hand, so it must lie outside it and behind
        // it.
        foreach (var (side, elbow, hand) in new[] { (-1f, HumanBone.LeftLowerArm, HumanBone.LeftHand), (1f, HumanBone.RightLowerArm, HumanBone.RightHand) })
        {
            var e = animator.Bone(elbow).Position;
            var h = animator.Bone(hand).Position;
            Assert.True(side * Vector3.Dot(e - h, right) > 0f, $"{elbow} not out");
            Assert.True(Vector3.Dot(e - h, forward) < 0f, $"{elbow} not back");
        }
    }

    [Fact]
    public void The_bend_side_turns_with_the_body_the_limb_hangs_from()
    {
        // The pose turns the pelvis a quarter turn to the rider's right.
        var turned = AnimationClip.FromPose("turned", new Pose().Rotate(HumanBone.Hips, 0f, 90f, 0f));
        var (animator, pinner) = Rider(turned);
        // The first tick applies the turned pose without any goal, so the hip position read next
        // is the posed one.
        scene.Tick(0.016f);
        var hip = animator.Bone(HumanBone.LeftUpperLeg).Position;
        // The foot goal is straight below the hip and too close for a straight leg, so the knee
        // has to move out sideways and shows the bend direction clearly.
        pinner.Positions[AvatarIKGoal.LeftFoot] = (hip - new Vector3(0f, 0.6f, 0f), 1f);

        scene.Tick(0.016f);

        var knee = animator.Bone(HumanBone.LeftLowerLeg).Position - hip;
        // The pelvis faces a quarter turn away from the rider's root, so a bend side taken from
        // the root would give a knee almost at right angles to this direction and fail the check.
        var pelvisForward = animator.Bone(HumanBone.Hips).Forward;
        Assert.True(Vector3.Dot(knee, pelvisForward) > 0.25f, $"knee {knee} not along the pelvis' forward {pelvisForward}");
    }

    [Fact]
    public void The_position_weight_moves_the_goal_part_way_from_the_animated_pose()
    {
        var (animator, pinner) = Rider();
        var hand = animator.Bone(HumanBone.RightHand);
        // A tick without goals gives the purely animated hand position, the starting point of the
        // blend.
        scene.Tick(0.016f);
        var animated = hand.Position;
        var target = animator.Bone(HumanBone.RightUpperArm).Position + Vector3.Transform(new Vector3(0.1f, -0.2f, 0.3f), Heading);

        pinner.Positions[AvatarIKGoal.RightHand] = (target, 0.5f);
        scene.Tick(0.016f);

        // At weight 0.5 the hand should be at the midpoint between the animated position and the
        // target.
        Assert.True(Vector3.Distance(hand.Position, (animated + target) / 2f) < 0.01f);
    }

    [Fact]
    public void Goal_rotations_are_relative_to_the_rest_pose_and_blend_by_weight()
    {
        var root = scene.CreateNode("rider");
        RiderSkeleton.Build(root);
        // A model whose hand bone has its own axes.
        var restHand = MathEx.FromEuler(0f, 0f, 90f);
        // Set before the avatar is built from the bones, so that this turned hand is part of the
        // rest pose the goals are relative to.
        root.Find("Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand")!.LocalRotation = restHand;
        var animator = root.AddComponent<Animator>();
        animator.Controller = RiderSkeleton.SingleState(null, ikPass: true);
        animator.Avatar = Avatar.FromBoneNames("rider", root);
        root.Rotation = Heading;
        var pinner = root.AddComponent<Pinner>();
        var hand = animator.Bone(HumanBone.RightHand);

        var grip = MathEx.FromEuler(-28f, 4f, 4f);
        pinner.Rotations[AvatarIKGoal.RightHand] = (grip, 1f);
        scene.Tick(0.016f);

        // Untouched, the goal reads as the body's heading: the hand as at rest, turned with the rider.
        Assert.True(MathEx.Angle(pinner.RotationBefore, Heading) < 0.01f);
        // The goal multiplies the rest rotation instead of replacing it, so a goal equal to
        // Heading would leave the hand just as it rests. Writing the grip straight into the bone
        // would lose the hand's own 90 degree turn.
        Assert.True(MathEx.Angle(hand.Rotation, grip * restHand) < 0.01f);

        pinner.Rotations[AvatarIKGoal.RightHand] = (grip, 0.5f);
        scene.Tick(0.016f);
        float fromPose = MathEx.Angle(hand.Rotation, Heading * restHand);
        float toGoal = MathEx.Angle(hand.Rotation, grip * restHand);
        // At half weight the hand is equally far, in angle, from the animated pose and from the
        // goal.
        Assert.Equal(fromPose, toGoal, 1);
    }

    /// <summary>
    /// The name is more than a label: the test compares it with "far beyond reach" to run an extra
    /// check, so renaming that row would silently skip the check.
    /// </summary>
    public static TheoryData<string, Vector3?, float> Degenerate => new()
    {
        // name, goal offset from the shoulder or hip in metres (null: not finite), weight
        { "far beyond reach", new Vector3(0f, -3f, 10f), 1f },
        { "at the shoulder or hip", Vector3.Zero, 1f },
        { "a hair from it", new Vector3(1e-7f, 0f, 0f), 1f },
        { "closer than the bones can fold", new Vector3(0f, 0.01f, 0f), 1f },
        { "straight along the hint", new Vector3(0f, 0f, 0.4f), 1f },
        { "not a number", null, 1f },
        { "weight not a number", new Vector3(0f, -0.5f, 0.2f), float.NaN },
        { "weight out of range", new Vector3(0f, -0.5f, 0.2f), 50f },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_goals_never_give_a_broken_pose(string name, Vector3? offset, float weight)
    {
        var (animator, pinner) = Rider();
        foreach (var goal in new[] { AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot })
        {
            var start = animator.Bone(Limb(goal).Upper).Position;
            pinner.Positions[goal] = (offset is { } o ? start + o : new Vector3(float.NaN, 1f, float.PositiveInfinity), weight);
            // An all-zero quaternion stands for no rotation and has no length to normalize by, so
            // dividing by it would spread NaN down the limb.
            pinner.Rotations[goal] = (new Quaternion(0f, 0f, 0f, 0f), 1f);
        }

        // Several frames are run so that a bad value kept from one frame to the next would show up
        // too.
        for (int frame = 0; frame < 3; frame++) scene.Tick(0.016f);

        scene.ForEachNode(n => Assert.True(MathEx.IsFinite(n.Position) && MathEx.IsFinite(n.Rotation), $"{name}: {n.Name}"));
        if (name == "far beyond reach")
        {
            var shoulder = animator.Bone(HumanBone.RightUpperArm).Position;
            var dir = Vector3.Normalize(new Vector3(0f, -3f, 10f));
            var hand = animator.Bone(HumanBone.RightHand).Position;
            // The goal is about 10.4 m away, so the arm should point straight at it with the hand
            // at full arm's length, not give up or stretch.
            Assert.True(Vector3.Distance(hand, shoulder + dir * (RiderSkeleton.UpperArm + RiderSkeleton.LowerArm)) < 0.005f);
        }
    }

    [Fact]
    public void A_limb_with_a_zero_length_bone_is_left_alone()
    {
        var root = scene.CreateNode("rider");
        RiderSkeleton.Build(root);
        // Puts the hand right on the elbow joint, so the lower arm has no direction; normalizing
        // it would give NaN, which the check over the nodes below would find.
        root.Find("Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand")!.LocalPosition = Vector3.Zero;
        var animator = root.AddComponent<Animator>();
        animator.Controller = RiderSkeleton.SingleState(null, ikPass: true);
        animator.Avatar = Avatar.FromBoneNames("rider", root);
        var pinner = root.AddComponent<Pinner>();
        pinner.Positions[AvatarIKGoal.LeftHand] = (new Vector3(0f, 1f, 0.5f), 1f);

        scene.Tick(0.016f);

        scene.ForEachNode(n => Assert.True(MathEx.IsFinite(n.Position) && MathEx.IsFinite(n.Rotation)));
    }

    [Fact]
    public void The_IK_callbacks_run_for_each_IK_layer_on_the_animators_own_enabled_components()
    {
        var c = new AnimatorController("rider");
        c.AddLayer("Base", ikPass: true).AddState("Pilotando", null);
        c.AddLayer("Wheelie").AddState("Wheelie", null);
        c.AddLayer("Tricks", ikPass: true).AddState("None", null);
        var animator = RiderSkeleton.CreateRider(scene, c);
        var pinner = animator.Node.AddComponent<Pinner>();
        var off = animator.Node.AddComponent<Pinner>();
        off.Enabled = false;
        // On a bone below the animator, to show that the callback doesn't travel down the
        // hierarchy.
        var elsewhere = animator.Bone(HumanBone.Head).AddComponent<Pinner>();

        scene.Tick(0.016f);
        scene.Tick(0.016f);

        // Two ticks, each calling layers 0 and 2 in order; layer 1 was added without an IK pass
        // and is left out, but it still counts in the numbering.
        Assert.Equal(new[] { 0, 2, 0, 2 }, pinner.Layers);
        Assert.Empty(off.Layers);
        Assert.Empty(elsewhere.Layers);
    }

    [Fact]
    public void Goals_start_each_frame_at_the_animated_pose_with_no_weight()
    {
        var (animator, pinner) = Rider();
        var hand = animator.Bone(HumanBone.LeftHand);
        scene.Tick(0.016f);
        var rest = hand.Position;
        pinner.Positions[AvatarIKGoal.LeftHand] = (rest + new Vector3(0f, -0.2f, 0.1f), 1f);
        scene.Tick(0.016f);
        // The weight set in the callback can still be read after the tick; it is reset when the
        // next frame starts its goals.
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));

        // Pinner now sets nothing, so a goal or weight left over from the previous frame would
        // keep the hand away from its rest position.
        pinner.Positions.Clear();
        scene.Tick(0.016f);

        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.True(Vector3.Distance(rest, hand.Position) < 1e-4f);
        // Even the goal's position is back at the animated hand, not at the last target.
        Assert.True(Vector3.Distance(rest, animator.GetIKPosition(AvatarIKGoal.LeftHand)) < 1e-4f);
    }
}
