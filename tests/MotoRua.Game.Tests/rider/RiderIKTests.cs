/*
 * Checks that the rider's inverse kinematics keep hands and feet on the bike in 20 attitudes, five
 * leans by four wheelie heights. The controller is switched off and its published values are
 * written by hand; the rider's animation reacts to them while the scene runs, and the bones are
 * then compared with the bike's targets.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class RiderIKTests : IDisposable
{
    private readonly RideFixture ride = new();
    private readonly MotoReferences refs;
    private readonly MotoAnimation rider;
    private readonly Animator animator;

    public RiderIKTests()
    {
        refs = ride.Moto.GetComponent<MotoReferences>()!;
        rider = refs.player!.GetComponent<MotoAnimation>()!;
        animator = refs.player!.GetComponent<Animator>()!;
    }

    public void Dispose() => ride.Dispose();

    private Vector3 Bone(HumanBone bone) => animator.Node.Find(animator.Avatar!.GetPath(bone)!)!.Position;

    [Fact]
    public void Seated_hands_and_feet_reach_their_targets_across_lean_and_wheelie()
    {
        // Hold the bike in each attitude; the rider reads lean and wheelie from the controller.
        var chassis = ride.Chassis;
        chassis.IsKinematic = true;
        ride.Moto.Enabled = false;
        var moto = ride.Moto;
        // Only the largest error is kept and asserted once at the end, so a failure names the
        // worst limb and attitude rather than the first.
        var worst = (Error: 0f, Case: "");
        foreach (float lean in new[] { -1f, -0.5f, 0f, 0.5f, 1f })
        foreach (float height in new[] { 0f, 0.35f, 0.7f, 1f })
        {
            moto.LateralZ = lean;
            moto.fakeSpeed = 40f;
            moto.wheelieConfig.isOnWheelie = height > 0f;
            moto.wheelieConfig.WheelieHeight = height;
            // The bike is turned to match the published values: height 0.35 and lean -0.5 give a
            // pitch of -32.5 and a roll of 16 degrees. Height 0 drops the 15 degree base too,
            // leaving the bike level.
            moto.Node.Rotation = MathEx.FromEuler(-(15f + 50f * height) * (height > 0f ? 1f : 0f), 0f, 32f * -lean);
            ride.Run(1f);
            foreach (var (bone, target) in new[]
            {
                (HumanBone.RightHand, refs.motoIks.rightHand!), (HumanBone.LeftHand, refs.motoIks.leftHand!),
                (HumanBone.RightFoot, refs.motoIks.rightFoot!), (HumanBone.LeftFoot, refs.motoIks.leftFoot!),
            })
            {
                float error = Vector3.Distance(Bone(bone), target.Position);
                if (error > worst.Error) worst = (error, $"{bone} at lean {lean}, wheelie {height}");
            }
        }
        Assert.True(worst.Error < 0.01f, $"{worst.Case}: {worst.Error:0.000} m from its target");
    }
}
