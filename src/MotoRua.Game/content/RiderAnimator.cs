using System.Numerics;
using MotoRua.Engine;
using static MotoRua.Game.RiderStates;

namespace MotoRua.Game;

/// <summary>
/// The rider's animation controller: seated riding leaning with the steer, falling, riding backwards
/// and the seven stunt poses on the base layer, and the wheelie pose on layer 1. Rotations are
/// relative to the rest pose, in each bone's parent frame (pitch forward positive, roll to the left positive).
/// The names are the rider rules' (<see cref="RiderStates"/>).
/// </summary>
public static class RiderAnimator
{
    /// <summary>Shared by every rider.</summary>
    public static AnimatorController Controller { get; } = Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Rider");
        c.AddFloat(MotoSpeed).AddFloat(MotoSteer).AddBool(IsOnWheelie).AddBool(Tras);
        foreach (var p in PoseParameters) c.AddBool(p);

        var baseLayer = c.AddLayer("Base", ikPass: true);
        var lean = new BlendMotion("Lean", MotoSteer)
            .Add(-1f, Still("LeanLeft", Seated().Lean(1f)))
            .Add(0f, Still("Upright", Seated()))
            .Add(1f, Still("LeanRight", Seated().Lean(-1f)));
        var riding = baseLayer.AddState(Riding, lean);
        var falling = baseLayer.AddState(Falling, Falling_());
        var backwards = baseLayer.AddState(Backwards, WalkingBack());
        riding.AddTransition(backwards, 0.2f).When(Tras, true);
        backwards.AddTransition(riding, 0.2f).When(Tras, false);

        Pose[] stunts = [HandOnGround(), NoHands(), OneFoot(), StandingOnSeat(), CrossedArms(), CrossedLegs(), BothFeetRight()];
        for (int i = 0; i < stunts.Length; i++)
        {
            var state = baseLayer.AddState(PoseParameters[i], AnimationClip.FromPose(PoseParameters[i], stunts[i]));
            riding.AddTransition(state, 0.25f).When(PoseParameters[i], true);
            state.AddTransition(riding, 0.25f).When(PoseParameters[i], false);
        }

        // The wheelie pose moves only the upper body, so crossed legs keep it.
        var wheelie = c.AddLayer("Wheelie", defaultWeight: 0f, mask:
        [
            HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
            HumanBone.LeftShoulder, HumanBone.RightShoulder,
        ]);
        wheelie.AddState("Wheelie", Still("WheelieLean", new Pose()
            .Rotate(HumanBone.Spine, 22f, 0f, 0f)
            .Rotate(HumanBone.Chest, 20f, 0f, 0f)
            .Rotate(HumanBone.Neck, -20f, 0f, 0f)
            .Rotate(HumanBone.Head, -25f, 0f, 0f)));
        return c;
    }

    private static AnimationClip Still(string name, Pose pose) => AnimationClip.FromPose(name, pose);

    /// <summary>Sitting on the bike leaning into the bars, knees bent towards the pegs.</summary>
    private static Pose Seated() => new Pose()
        .Rotate(HumanBone.Hips, 8f, 0f, 0f)
        .Rotate(HumanBone.Spine, 15f, 0f, 0f)
        .Rotate(HumanBone.Chest, 12f, 0f, 0f)
        .Rotate(HumanBone.Neck, -15f, 0f, 0f)
        .Rotate(HumanBone.Head, -12f, 0f, 0f)
        .Arms(yaw: 70f, drop: 35f, elbow: 25f)
        .Legs(thigh: -75f, splay: 8f, knee: 105f, ankle: -25f);

    private static Pose Lean(this Pose p, float left) => p
        .MoveHips(new Vector3(-0.03f * left, -0.01f, 0f))
        .Rotate(HumanBone.Hips, 8f, 0f, 7f * left)
        .Rotate(HumanBone.Spine, 17f, 0f, 8f * left)
        .Rotate(HumanBone.Chest, 14f, 0f, 4f * left)
        .Rotate(HumanBone.Neck, -15f, 0f, -12f * left)
        .Rotate(HumanBone.Head, -12f, 0f, -10f * left);

    private static Pose Arms(this Pose p, float yaw, float drop, float elbow) => p
        .Rotate(HumanBone.LeftUpperArm, 0f, yaw, drop)
        .Rotate(HumanBone.RightUpperArm, 0f, -yaw, -drop)
        .Rotate(HumanBone.LeftLowerArm, 0f, elbow, 0f)
        .Rotate(HumanBone.RightLowerArm, 0f, -elbow, 0f);

    private static Pose Legs(this Pose p, float thigh, float splay, float knee, float ankle) => p
        .Rotate(HumanBone.LeftUpperLeg, thigh, 0f, -splay)
        .Rotate(HumanBone.RightUpperLeg, thigh, 0f, splay)
        .Rotate(HumanBone.LeftLowerLeg, knee, 0f, 0f)
        .Rotate(HumanBone.RightLowerLeg, knee, 0f, 0f)
        .Rotate(HumanBone.LeftFoot, ankle, 0f, 0f)
        .Rotate(HumanBone.RightFoot, ankle, 0f, 0f);

    /// <summary>Thrown through the air: back arched, arms and legs flailing.</summary>
    private static AnimationClip Falling_()
    {
        Pose Flail(float s) => new Pose()
            .Rotate(HumanBone.Spine, -15f, 0f, 5f * s)
            .Rotate(HumanBone.Chest, -10f, 0f, 0f)
            .Rotate(HumanBone.Head, -20f, 0f, 0f)
            .Rotate(HumanBone.LeftUpperArm, 0f, 20f * s, -45f + 20f * s)
            .Rotate(HumanBone.RightUpperArm, 0f, 20f * s, 45f + 20f * s)
            .Rotate(HumanBone.LeftLowerArm, 0f, 40f, 0f)
            .Rotate(HumanBone.RightLowerArm, 0f, -40f, 0f)
            .Rotate(HumanBone.LeftUpperLeg, -35f - 20f * s, 0f, -25f)
            .Rotate(HumanBone.RightUpperLeg, -35f + 20f * s, 0f, 25f)
            .Rotate(HumanBone.LeftLowerLeg, 50f, 0f, 0f)
            .Rotate(HumanBone.RightLowerLeg, 50f, 0f, 0f);
        return new AnimationClip(Falling, 0.8f, loop: true).AddKey(0f, Flail(1f)).AddKey(0.4f, Flail(-1f));
    }

    /// <summary>Paddling the bike backwards: seated, both legs walking on the ground beside it.</summary>
    private static AnimationClip WalkingBack()
    {
        Pose Step(float s) => new Pose()
            .Rotate(HumanBone.Hips, 5f, 0f, 0f)
            .Rotate(HumanBone.Spine, 15f, 0f, 0f)
            .Rotate(HumanBone.Chest, 10f, 0f, 0f)
            .Rotate(HumanBone.Neck, -10f, 0f, 0f)
            .Arms(yaw: 70f, drop: 35f, elbow: 25f)
            .Rotate(HumanBone.LeftUpperLeg, -25f + 15f * s, 0f, -18f)
            .Rotate(HumanBone.RightUpperLeg, -25f - 15f * s, 0f, 18f)
            .Rotate(HumanBone.LeftLowerLeg, 15f + 10f * s, 0f, 0f)
            .Rotate(HumanBone.RightLowerLeg, 15f - 10f * s, 0f, 0f);
        return new AnimationClip(Backwards, 1.2f, loop: true).AddKey(0f, Step(1f)).AddKey(0.6f, Step(-1f));
    }

    /// <summary>Leaning far out to the left, the left arm reaching down to the ground.</summary>
    private static Pose HandOnGround() => Seated()
        .MoveHips(new Vector3(-0.28f, -0.16f, -0.05f))
        .Rotate(HumanBone.Hips, 8f, 0f, 35f)
        .Rotate(HumanBone.Spine, 25f, 0f, 40f)
        .Rotate(HumanBone.Chest, 20f, 0f, 35f)
        .Rotate(HumanBone.Head, -20f, 0f, -25f)
        .Rotate(HumanBone.LeftUpperArm, 0f, 20f, 75f)
        .Rotate(HumanBone.LeftLowerArm, 0f, 5f, 0f);

    /// <summary>Sitting up, both arms spread wide and raised.</summary>
    private static Pose NoHands() => Seated()
        .Rotate(HumanBone.Spine, 0f, 0f, 0f)
        .Rotate(HumanBone.Chest, -8f, 0f, 0f)
        .Rotate(HumanBone.Neck, -5f, 0f, 0f)
        .Rotate(HumanBone.Head, 0f, 0f, 0f)
        .Rotate(HumanBone.LeftUpperArm, 0f, 15f, -35f)
        .Rotate(HumanBone.RightUpperArm, 0f, -15f, 35f)
        .Rotate(HumanBone.LeftLowerArm, 0f, 0f, -15f)
        .Rotate(HumanBone.RightLowerArm, 0f, 0f, 15f);

    /// <summary>The right leg swung off and stretched back and out; the left foot stays near its peg.</summary>
    private static Pose OneFoot() => Seated()
        .Rotate(HumanBone.Hips, 5f, 0f, 8f)
        .Rotate(HumanBone.RightUpperLeg, 35f, 0f, 40f)
        .Rotate(HumanBone.RightLowerLeg, 10f, 0f, 0f)
        .Rotate(HumanBone.RightFoot, 30f, 0f, 0f);

    /// <summary>Up on the seat: the left foot on it, hips high, bent forward to the bars.</summary>
    private static Pose StandingOnSeat() => Seated()
        .MoveHips(new Vector3(0.03f, 0.24f, 0.1f))
        .Rotate(HumanBone.Hips, 0f, 0f, 0f)
        .Rotate(HumanBone.Spine, 30f, 0f, 0f)
        .Rotate(HumanBone.Chest, 25f, 0f, 0f)
        .Rotate(HumanBone.Neck, -25f, 0f, 0f)
        .Rotate(HumanBone.Head, -20f, 0f, 0f)
        .Rotate(HumanBone.LeftUpperLeg, -75f, 0f, -5f)
        .Rotate(HumanBone.LeftLowerLeg, 150f, 0f, 0f)
        .Rotate(HumanBone.LeftFoot, -60f, 0f, 0f);

    /// <summary>Sitting up with the arms folded across the chest.</summary>
    private static Pose CrossedArms() => Seated()
        .Rotate(HumanBone.Spine, 2f, 0f, 0f)
        .Rotate(HumanBone.Chest, -4f, 0f, 0f)
        .Rotate(HumanBone.Neck, -2f, 0f, 0f)
        .Rotate(HumanBone.Head, 0f, 0f, 0f)
        .Rotate(HumanBone.LeftUpperArm, 0f, 85f, 50f)
        .Rotate(HumanBone.RightUpperArm, 0f, -85f, -50f)
        .Rotate(HumanBone.LeftLowerArm, 0f, 105f, 0f)
        .Rotate(HumanBone.RightLowerArm, 0f, -105f, 12f);

    /// <summary>The left leg lifted over and crossed on the right knee.</summary>
    private static Pose CrossedLegs() => Seated()
        .Rotate(HumanBone.LeftUpperLeg, -85f, 40f, 0f)
        .Rotate(HumanBone.LeftLowerLeg, 80f, 0f, 0f)
        .Rotate(HumanBone.LeftFoot, -10f, 0f, 0f);

    /// <summary>The left leg swung over the tank: both feet on the bike's right side.</summary>
    private static Pose BothFeetRight() => Seated()
        .MoveHips(new Vector3(0.06f, 0.02f, 0f))
        .Rotate(HumanBone.Hips, 8f, 20f, -8f)
        .Rotate(HumanBone.Spine, 15f, -12f, 0f)
        .Rotate(HumanBone.Chest, 12f, -8f, 0f)
        .Rotate(HumanBone.LeftUpperLeg, -60f, 90f, 0f)
        .Rotate(HumanBone.LeftLowerLeg, 60f, 0f, 0f);
}
