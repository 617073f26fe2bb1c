/*
 * Times a full animator update for one rider, with steering that changes from frame to frame.
 * Setup builds the skeleton and the controller from RiderController, attaches PinLimbs with its
 * four targets, and runs RiderFrame once to check the result before anything is measured. In each
 * frame RiderFrame writes the parameters and calls Update, during which PinLimbs hands its targets
 * to the same Animator as IK goals. The frame counter is shared by that check and the measured
 * runs, so measurement starts with it already advanced.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MotoRua.Engine;
using MotoRua.Engine.Tests;

namespace MotoRua.Bench;

/// <summary>
/// One rider's animation per frame: a lean blend on layer 0, a keyed wheelie loop over it on layer 1, and all four
/// limbs pinned by IK, on a 21-bone skeleton.
/// </summary>
[Config(typeof(QuickConfig))]
public class AnimationBenchmark // BenchmarkDotNet derives from benchmark classes
{
    private Animator animator = null!;
    private int frame;

    private sealed class PinLimbs : Component
    {
        public Animator Animator = null!;
        public readonly Vector3[] Targets = new Vector3[4];

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            for (int g = 0; g < 4; g++)
            {
                // The loop index serves both as the goal and as the slot in Targets, so the four
                // limb goals must keep the values 0 to 3.
                var goal = (AvatarIKGoal)g;
                Animator.SetIKPosition(goal, Targets[g]);
                Animator.SetIKRotation(goal, Quaternion.Identity);
                Animator.SetIKPositionWeight(goal, 1f);
                Animator.SetIKRotationWeight(goal, 1f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(Log.CreateCapturing());
        animator = RiderSkeleton.CreateRider(scene, RiderController());
        // The Wheelie layer is declared with a default weight of 0; without this call its clip
        // would not show in the pose being measured.
        animator.SetLayerWeight(1, 0.6f);
        var pin = animator.Node.AddComponent<PinLimbs>();
        pin.Animator = animator;
        // Pegs and grips, in reach of a rider seated at the origin.
        pin.Targets[(int)AvatarIKGoal.LeftFoot] = new Vector3(-0.15f, 0.35f, 0.25f);
        pin.Targets[(int)AvatarIKGoal.RightFoot] = new Vector3(0.15f, 0.35f, 0.25f);
        pin.Targets[(int)AvatarIKGoal.LeftHand] = new Vector3(-0.3f, 1.1f, 0.3f);
        pin.Targets[(int)AvatarIKGoal.RightHand] = new Vector3(0.3f, 1.1f, 0.3f);

        // Make sure the frame measured really pins the limbs.
        RiderFrame();
        // A hand more than 1 cm from its grip stops the run, since the timing would then cover a
        // frame without working IK.
        var hand = animator.Bone(HumanBone.LeftHand).Position;
        if (Vector3.Distance(hand, pin.Targets[(int)AvatarIKGoal.LeftHand]) > 0.01f)
            throw new InvalidOperationException($"IK did not reach the grip: hand at {hand}");
    }

    private static AnimatorController RiderController()
    {
        // The side is -1, 0 or 1 and scales the roll. At side 1 the spine and chest roll 15 + 10 =
        // 25 degrees, and the neck and head take back 20, keeping the head nearly level.
        static Pose Lean(float side) => new Pose()
            .Rotate(HumanBone.Spine, 10f, 0f, 15f * side).Rotate(HumanBone.Chest, 10f, 0f, 10f * side)
            .Rotate(HumanBone.Neck, -10f, 0f, -10f * side).Rotate(HumanBone.Head, -10f, 0f, -10f * side)
            .Rotate(HumanBone.LeftUpperArm, 40f, -30f, 0f).Rotate(HumanBone.RightUpperArm, 40f, 30f, 0f)
            .Rotate(HumanBone.LeftUpperLeg, -80f, 0f, 5f * side).Rotate(HumanBone.RightUpperLeg, -80f, 0f, 5f * side)
            .Rotate(HumanBone.LeftLowerLeg, 90f, 0f, 0f).Rotate(HumanBone.RightLowerLeg, 90f, 0f, 0f)
            .MoveHips(new Vector3(0.05f * side, -0.1f, 0f));
        var lean = new BlendMotion("lean", "MotoSteer")
            .Add(-1f, AnimationClip.FromPose("left", Lean(-1f)))
            .Add(0f, AnimationClip.FromPose("upright", Lean(0f)))
            .Add(1f, AnimationClip.FromPose("right", Lean(1f)));
        var wheelie = new AnimationClip("wheelie", 1f, loop: true)
            .AddKey(0f, new Pose().Rotate(HumanBone.Spine, -20f, 0f, 0f).Rotate(HumanBone.Chest, -10f, 0f, 0f))
            .AddKey(0.5f, new Pose().Rotate(HumanBone.Spine, -25f, 0f, 0f).Rotate(HumanBone.Chest, -15f, 0f, 0f));

        var c = new AnimatorController("rider").AddFloat("MotoSpeed").AddFloat("MotoSteer").AddBool("Tras");
        var layer = c.AddLayer("Base", ikPass: true);
        var riding = layer.AddState("Pilotando", lean);
        var back = layer.AddState("Tras", AnimationClip.FromPose("back", Lean(0f)));
        riding.AddTransition(back, 0.2f).When("Tras", true);
        back.AddTransition(riding, 0.2f).When("Tras", false);
        c.AddLayer("Wheelie", defaultWeight: 0f, mask: [HumanBone.Spine, HumanBone.Chest]).AddState("Wheelie", wheelie);
        return c;
    }

    /// <summary>One frame of one rider: parameters, state machines, two layers onto the bones, IK callback and solve.</summary>
    [Benchmark]
    public void RiderFrame()
    {
        frame++;
        animator.SetFloat("MotoSpeed", 80f);
        // Steering swings within ±0.8, one full swing in about 126 frames (2π / 0.05), so the
        // blend weights keep changing and stay short of the end clips at ±1.
        animator.SetFloat("MotoSteer", MathF.Sin(frame * 0.05f) * 0.8f);
        animator.Update(1f / 60f);
    }
}
