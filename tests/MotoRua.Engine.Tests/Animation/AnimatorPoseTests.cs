/*
 * Checks the pose an Animator writes to a rider's bones after layers, masks, cross-fades, clip
 * keys and blends have been worked out. The tests follow one path: build a controller, bind it to
 * a skeleton with RiderSkeleton.CreateRider, set weights or parameters, call Update, then read the
 * bones. Nothing set on the animator shows in the bones until Update runs, and Update(0f) poses
 * them without moving time on. Bent gives an unsigned angle from rest, so tests where the sign
 * matters read Euler angles through Wrap180 instead. The last test covers input that is refused
 * while clips, blends and poses are being built.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class AnimatorPoseTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no nodes carry over from one
    /// case to the next.
    /// </summary>
    private readonly Scene scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };

    /// <summary>
    /// Turns one bone about its x axis and leaves the others unset. Unset is not the same as set to
    /// zero: on an upper layer an unset bone lets the base show through.
    /// </summary>
    private static Pose Bend(HumanBone bone, float degrees) => new Pose().Rotate(bone, degrees, 0f, 0f);

    /// <summary>Base layer leans the spine 20 degrees forward; layer 1 ("Wheelie") a pose over it.</summary>
    private Animator TwoLayers(Pose wheeliePose, IEnumerable<HumanBone>? mask = null)
    {
        // The wheelie layer starts at weight 0, so a test must raise it with SetLayerWeight(1,
        // ...) before its pose has any effect.
        var c = new AnimatorController("rider");
        c.AddLayer("Base").AddState("Pilotando", AnimationClip.FromPose("ride", Bend(HumanBone.Spine, 20f)));
        c.AddLayer("Wheelie", defaultWeight: 0f, mask: mask).AddState("Wheelie", AnimationClip.FromPose("wheelie", wheeliePose));
        return RiderSkeleton.CreateRider(scene, c);
    }

    [Fact]
    public void Layer_0_sets_the_whole_pose_and_leaves_the_rest_of_the_body_at_rest()
    {
        var pose = Bend(HumanBone.LeftLowerLeg, 70f).MoveHips(new Vector3(0f, -0.1f, 0.05f));
        var animator = RiderSkeleton.CreateRider(scene, RiderSkeleton.SingleState(AnimationClip.FromPose("sit", pose)));
        // Something left over from elsewhere: the pose owns every bone.
        animator.Bone(HumanBone.Head).LocalRotation = MathEx.FromEuler(0f, 50f, 0f);

        // A zero step is enough: the pose is written even though no time passes.
        animator.Update(0f);

        Assert.Equal(70f, animator.Bent(HumanBone.LeftLowerLeg), 2);
        Assert.Equal(0f, animator.Bent(HumanBone.Head), 2);
        // MoveHips is an offset from the rest position, not a replacement: rest (0, 0.95, 0) plus
        // (0, -0.1, 0.05) gives (0, 0.85, 0.05).
        Assert.True(Vector3.Distance(new Vector3(0f, 0.85f, 0.05f), animator.Bone(HumanBone.Hips).LocalPosition) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 10f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    [InlineData(3f, 40f)] // clamped
    [InlineData(-1f, 0f)]
    public void An_upper_layer_blends_over_the_base_by_its_weight(float weight, float chestDegrees)
    {
        // The chest is set by this pose alone and so blends up from rest, while the spine is set
        // by both layers and blends between two angles.
        var animator = TwoLayers(Bend(HumanBone.Chest, 40f).Rotate(HumanBone.Spine, -10f, 0f, 0f));

        animator.SetLayerWeight(1, weight);
        animator.Update(0f);

        // The weight is clamped when stored, so 3 reads back as 1 and -1 as 0.
        Assert.Equal(Math.Clamp(weight, 0f, 1f), animator.GetLayerWeight(1));
        Assert.Equal(chestDegrees, animator.Bent(HumanBone.Chest), 2);
        // The spine goes from the base layer's +20 towards the wheelie's -10 by the same weight.
        float spine = 20f + (-10f - 20f) * Math.Clamp(weight, 0f, 1f);
        // Bent would lose the sign here: at weight 1 the spine stands at -10 and Bent would say
        // 10. At weight 0.5 the sum is 20 - 15 = 5.
        Assert.Equal(spine, MathEx.Wrap180(animator.Bone(HumanBone.Spine).LocalEulerAngles.X), 2);
    }

    [Fact]
    public void An_upper_layer_moves_only_the_bones_its_pose_sets_and_its_mask_allows()
    {
        // One bone inside the mask, one outside it, and a hips move of a whole unit, which would
        // put the hips at 1.95 if the mask let it through.
        var wheelie = Bend(HumanBone.LeftUpperArm, 30f).Rotate(HumanBone.Head, 0f, 45f, 0f).MoveHips(Vector3.UnitY);
        var animator = TwoLayers(wheelie, mask: [HumanBone.LeftUpperArm, HumanBone.RightUpperArm]);

        animator.SetLayerWeight(1, 1f);
        animator.Update(0f);

        Assert.Equal(30f, animator.Bent(HumanBone.LeftUpperArm), 2);
        Assert.Equal(20f, animator.Bent(HumanBone.Spine), 2); // not in the wheelie pose: the base shows through
        Assert.Equal(0f, animator.Bent(HumanBone.Head), 2); // in the pose, masked out
        Assert.Equal(0.95f, animator.Bone(HumanBone.Hips).LocalPosition.Y, 5); // the hips' position is masked with them
    }

    [Fact]
    public void Layer_0_weight_cannot_be_lowered()
    {
        var animator = TwoLayers(new Pose());
        animator.SetLayerWeight(0, 0f);
        animator.Update(0f);
        // Setting layer 0 to 0 changes nothing: its weight still reads 1 and the spine keeps the
        // full 20 degrees.
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(20f, animator.Bent(HumanBone.Spine), 2);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_state_to_the_new_over_its_duration()
    {
        var c = new AnimatorController("rider").AddBool("Tras");
        var layer = c.AddLayer("Base");
        var riding = layer.AddState("Pilotando", AnimationClip.FromPose("ride", Bend(HumanBone.Spine, 20f)));
        // "Tras" does not set the spine: it fades back to rest there.
        var back = layer.AddState("Tras", AnimationClip.FromPose("back", Bend(HumanBone.Head, 60f)));
        // The fade lasts 0.4 s, so a 0.1 s update moves it on by a quarter: 5 degrees of the
        // spine's 20 and 15 of the head's 60.
        riding.AddTransition(back, 0.4f).When("Tras", true);
        var animator = RiderSkeleton.CreateRider(scene, c);
        animator.SetBool("Tras", true);

        var spine = new List<float>();
        var head = new List<float>();
        for (int frame = 0; frame < 5; frame++)
        {
            animator.Update(0.1f);
            spine.Add(animator.Bent(HumanBone.Spine));
            head.Add(animator.Bent(HumanBone.Head));
        }

        // The first sample is already 15, not 20, because the update that starts the fade also
        // advances it. The fifth shows that the pose stays put once the fade is over.
        Assert.Equal(new[] { 15f, 10f, 5f, 0f, 0f }, spine.Select(d => MathF.Round(d, 2)));
        Assert.Equal(new[] { 15f, 30f, 45f, 60f, 60f }, head.Select(d => MathF.Round(d, 2)));
    }

    [Theory]
    // time into a 1 s loop keyed 0 deg at 0 and 40 deg at 0.5 -> knee angle
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 20f)]
    [InlineData(0.5, 40f)]
    [InlineData(0.75, 20f)] // from the last key back to the first
    [InlineData(1.0, 0f)]
    [InlineData(1.25, 20f)]
    [InlineData(3600.5, 40f)] // an hour in
    public void A_looping_clip_blends_between_keys_and_wraps(double time, float degrees)
    {
        // There is no key at the loop's end. From 0.5 to 1 the clip blends from its last key back
        // to the first, so 0.75 is halfway down, at 20 degrees.
        var clip = new AnimationClip("pedal", 1f, loop: true)
            .AddKey(0f, Bend(HumanBone.RightLowerLeg, 0f))
            .AddKey(0.5f, Bend(HumanBone.RightLowerLeg, 40f));
        var animator = RiderSkeleton.CreateRider(scene, RiderSkeleton.SingleState(clip));

        // Played in whole frames of at most a second, as the game would.
        for (double left = time; left > 0; left -= 1.0) animator.Update((float)Math.Min(1.0, left));
        // Time 0 never enters the loop above, so the bones need one empty update to be posed. A
        // time of 1.25 is played as 1 and then 0.25.
        if (time == 0) animator.Update(0f);

        Assert.Equal(degrees, animator.Bent(HumanBone.RightLowerLeg), 1);
    }

    [Theory]
    [InlineData(0.5f, 20f)]
    [InlineData(2f, 40f)] // holds the last key
    public void A_clip_that_does_not_loop_holds_its_end(float time, float degrees)
    {
        var clip = new AnimationClip("fall", 1f, loop: false)
            .AddKey(0f, Bend(HumanBone.Spine, 0f))
            .AddKey(1f, Bend(HumanBone.Spine, 40f));
        var animator = RiderSkeleton.CreateRider(scene, RiderSkeleton.SingleState(clip));
        // One step may run past the end: 2 s into a 1 s clip gives the last key's 40 degrees,
        // neither wrapped nor carried on to 80.
        animator.Update(time);
        Assert.Equal(degrees, animator.Bent(HumanBone.Spine), 1);
    }

    [Theory]
    // "MotoSteer" -> lean of the spine about z (left pose +30 at -1, upright at 0, right -30 at 1)
    [InlineData(-1f, 30f)]
    [InlineData(-0.5f, 15f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -7.5f)]
    [InlineData(1f, -30f)]
    [InlineData(4f, -30f)] // beyond the end: the end pose
    public void A_blend_places_the_pose_along_its_parameter(float steer, float lean)
    {
        // Thresholds are added in rising order, and the pose is mixed from the two neighbours of
        // the parameter: 0.25 lies a quarter of the way from 0 to -30, which is -7.5. The upright
        // pose sets no bone, so the spine counts as at rest there.
        var blend = new BlendMotion("lean", "MotoSteer")
            .Add(-1f, AnimationClip.FromPose("left", new Pose().Rotate(HumanBone.Spine, 0f, 0f, 30f)))
            .Add(0f, AnimationClip.FromPose("upright", new Pose()))
            .Add(1f, AnimationClip.FromPose("right", new Pose().Rotate(HumanBone.Spine, 0f, 0f, -30f)));
        var c = new AnimatorController("rider").AddFloat("MotoSteer");
        c.AddLayer("Base").AddState("Pilotando", blend);
        var animator = RiderSkeleton.CreateRider(scene, c);

        animator.SetFloat("MotoSteer", steer);
        animator.Update(0f);

        // Left and right differ only in sign, so the z angle is read and wrapped to the signed
        // range; Bent would give 30 for both ends.
        Assert.Equal(lean, MathEx.Wrap180(animator.Bone(HumanBone.Spine).LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Bad_keys_and_thresholds_are_refused_when_authored()
    {
        // Assert.Throws accepts the exact exception type only, so changing a refusal to a base or
        // derived type fails this test.
        var clip = new AnimationClip("c", 1f, loop: true).AddKey(0.5f, new Pose());
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddKey(0.4f, new Pose())); // backwards
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddKey(1f, new Pose())); // a loop's end is its start
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", float.NaN, false));
        var blend = new BlendMotion("b", "p").Add(0f, clip);
        // Thresholds must rise strictly: a second entry at 0 is refused, as there would be no span
        // between the two to blend over.
        Assert.Throws<ArgumentOutOfRangeException>(() => blend.Add(0f, clip));
        // A quaternion of length zero cannot be normalised and stands for no rotation.
        Assert.Throws<ArgumentException>(() => new Pose().Rotate(HumanBone.Head, new Quaternion(0f, 0f, 0f, 0f)));
    }
}
