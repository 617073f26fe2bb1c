/*
 * Checks how an Avatar ties humanoid bones to nodes and how an Animator binds to a model through
 * it. An avatar holds paths relative to a root plus the rest pose, and is refused if the bones do
 * not form a proper body. Binding looks those paths up under the animator's own node, either at
 * once through Rebind or by itself at the next scene tick. The tests then pose one knee and
 * measure its angle to see which model, if any, was moved.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class AvatarTests
{
    private readonly Scene scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    /// <summary>
    /// One bent knee is enough to tell a bound model from an untouched one: it reads 90 degrees
    /// when posed and 0 at rest.
    /// </summary>
    private static readonly Pose Crouch = new Pose().Rotate(HumanBone.LeftLowerLeg, 90f, 0f, 0f);

    [Fact]
    public void Bones_are_found_by_name_with_their_paths_and_rest_poses()
    {
        var root = scene.CreateNode("rider");
        RiderSkeleton.Build(root);
        // The neck is turned before the avatar is made, to show that the rest pose is read from
        // the nodes as they stand and not assumed to be identity.
        root.Find("Hips/Spine/Chest/Neck")!.LocalRotation = MathEx.FromEuler(10f, 0f, 0f);

        var avatar = Avatar.FromBoneNames("rider", root);

        Assert.Equal("Hips/LeftUpperLeg/LeftLowerLeg", avatar.GetPath(HumanBone.LeftLowerLeg));
        Assert.True(avatar.HasBone(HumanBone.RightToes));
        // The rest arrays are indexed by the numeric value of the bone.
        Assert.Equal(MathEx.FromEuler(10f, 0f, 0f), avatar.RestRotations[(int)HumanBone.Neck]);
        Assert.Equal(new Vector3(0f, 0.95f, 0f), avatar.RestPositions[(int)HumanBone.Hips]);
    }

    [Fact]
    public void A_skeleton_that_is_not_a_humanoid_is_refused()
    {
        var root = scene.CreateNode("rider");
        RiderSkeleton.Build(root);
        var bones = RiderSkeleton.BonesOf(root);

        // Each faulty map starts from a copy of the good one, so a case has one fault and does not
        // affect the next.
        var noHand = new Dictionary<HumanBone, Node>(bones);
        noHand.Remove(HumanBone.RightHand);
        Assert.Contains("RightHand", Assert.Throws<ArgumentException>(() => Avatar.Create("a", root, noHand)).Message);

        // The right lower arm's node now stands for both arms, and it does not lie below the left
        // upper arm.
        var crossed = new Dictionary<HumanBone, Node>(bones) { [HumanBone.LeftLowerArm] = bones[HumanBone.RightLowerArm] };
        Assert.Throws<ArgumentException>(() => Avatar.Create("a", root, crossed));

        // This head is created at the top of the scene, so no path leads to it from the root.
        var outside = new Dictionary<HumanBone, Node>(bones) { [HumanBone.Head] = scene.CreateNode("Head") };
        Assert.Throws<ArgumentException>(() => Avatar.Create("a", root, outside));

        // Two siblings of one name: the path would find the wrong one.
        scene.CreateNode("Spine", bones[HumanBone.Hips]).SetSiblingIndex(0);
        // This case must come last: the extra "Spine" changes the model itself, and would make the
        // cases above fail for the wrong reason.
        Assert.Throws<ArgumentException>(() => Avatar.Create("a", root, bones));
    }

    [Fact]
    public void Rebind_after_replacing_the_avatar_moves_the_other_model()
    {
        // The ride object with two rider models side by side, as the character choice swaps them.
        var ride = scene.CreateNode("ride");
        RiderSkeleton.Build(scene.CreateNode("SkinA", ride));
        RiderSkeleton.Build(scene.CreateNode("SkinB", ride));
        // Both avatars are rooted at the ride, so their paths begin with "SkinA/" or "SkinB/" and
        // one animator on the ride can reach either model.
        var avatarA = Avatar.Create("A", ride, RiderSkeleton.BonesOf(ride.Find("SkinA")!));
        var avatarB = Avatar.Create("B", ride, RiderSkeleton.BonesOf(ride.Find("SkinB")!));
        var animator = ride.AddComponent<Animator>();
        animator.Controller = RiderSkeleton.SingleState(AnimationClip.FromPose("crouch", Crouch));
        animator.Avatar = avatarA;
        animator.Rebind();
        animator.Update(0f);
        var kneeA = ride.Find("SkinA/Hips/LeftUpperLeg/LeftLowerLeg")!;
        var kneeB = ride.Find("SkinB/Hips/LeftUpperLeg/LeftLowerLeg")!;
        Assert.Equal(90f, MathEx.Angle(kneeA.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(0f, MathEx.Angle(kneeB.LocalRotation, Quaternion.Identity), 2);

        animator.Avatar = avatarB;
        // Rebind makes the change take effect at once, so the Update below already poses SkinB; no
        // scene tick is needed in between.
        animator.Rebind();
        Assert.True(animator.IsBound);
        animator.Update(0f);

        Assert.Equal(90f, MathEx.Angle(kneeB.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void Rebind_finds_a_rebuilt_model_and_a_new_avatar_binds_by_itself_at_the_next_frame()
    {
        var ride = scene.CreateNode("ride");
        var skin = scene.CreateNode("Skin", ride);
        RiderSkeleton.Build(skin);
        var avatar = Avatar.Create("rider", ride, RiderSkeleton.BonesOf(skin));
        var animator = ride.AddComponent<Animator>();
        animator.Controller = RiderSkeleton.SingleState(AnimationClip.FromPose("crouch", Crouch));
        animator.Avatar = avatar; // no explicit rebind
        scene.Tick(0.016f);
        Assert.True(animator.IsBound);

        // The model is replaced by a fresh copy of itself.
        skin.SetParent(null);
        // The old model was detached first, so "Skin/Hips/..." can lead only to the new copy. The
        // same avatar still fits, because it goes by names and the copy has the same ones.
        scene.Destroy(skin);
        RiderSkeleton.Build(scene.CreateNode("Skin", ride));
        scene.Tick(0.016f);
        animator.Rebind();
        animator.Update(0f);

        Assert.Equal(90f, MathEx.Angle(ride.Find("Skin/Hips/LeftUpperLeg/LeftLowerLeg")!.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void An_avatar_that_does_not_fit_the_model_moves_nothing_and_the_states_still_run()
    {
        var log = Log.CreateCapturing();
        var quiet = new Scene(log);
        var ride = quiet.CreateNode("ride");
        RiderSkeleton.Build(quiet.CreateNode("SkinA", ride));
        // The paths in this avatar start with "SkinA/", but the other object has its hips directly
        // below it, so they lead nowhere there.
        var avatar = Avatar.Create("A", ride, RiderSkeleton.BonesOf(ride.Find("SkinA")!));
        var other = quiet.CreateNode("other");
        RiderSkeleton.Build(other);
        var animator = other.AddComponent<Animator>();
        var c = new AnimatorController("c").AddBool("Go");
        var layer = c.AddLayer("Base", ikPass: true);
        // "Idle" is added before "Going" because the receiver is evaluated first, so the layer
        // starts in the crouch.
        layer.AddState("Idle", AnimationClip.FromPose("crouch", Crouch)).AddTransition(layer.AddState("Going", null), 0f).When("Go", true);
        animator.Controller = c;
        animator.Avatar = avatar;

        animator.SetBool("Go", true);
        for (int i = 0; i < 3; i++) quiet.Tick(0.016f);

        Assert.False(animator.IsBound);
        Assert.True(animator.IsInState("Going"));
        Assert.Equal(0f, MathEx.Angle(other.Find("Hips/LeftUpperLeg/LeftLowerLeg")!.LocalRotation, Quaternion.Identity), 2);
        // Three ticks with an avatar that does not fit give one error, not one per frame.
        Assert.Equal(1, log.ErrorCount);
    }
}
