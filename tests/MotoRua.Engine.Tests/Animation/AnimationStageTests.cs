/*
 * Pins down where animation sits in a scene frame: after Update, before LateUpdate, and only for
 * animators that are still active, enabled and alive at that point. The tests share one small
 * controller that snaps the left knee to 90 degrees when "Bend" is set, so a knee angle or state
 * name tells whether an animator ran. Small components hook Update, LateUpdate or the IK callback
 * to change parameters, destroy, throw or disable in the middle of a frame.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class AnimationStageTests
{
    private static AnimatorController KneeByParameter()
    {
        // "Bend" cuts to a pose with the left knee at 90 degrees.
        var c = new AnimatorController("c").AddBool("Bend");
        // The IK pass is what makes the layer call OnAnimatorIK, which the helper components below
        // rely on.
        var layer = c.AddLayer("Base", ikPass: true);
        // C# evaluates the receiver before the arguments, so "Straight" is added before "Bent" and
        // is the state the layer starts in. Its null motion leaves the knee unbent, and the zero
        // duration makes the change complete within one tick.
        layer.AddState("Straight", null)
            .AddTransition(layer.AddState("Bent", AnimationClip.FromPose("bent", new Pose().Rotate(HumanBone.LeftLowerLeg, 90f, 0f, 0f))), 0f)
            .When("Bend", true);
        return c;
    }

    /// <summary>Sets "Bend" in Update and reads the knee in LateUpdate, as game components do.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Must be assigned before the first tick, since Update uses it without a null check.
        /// </summary>
        public Animator Animator = null!;
        public float KneeInLateUpdate;
        protected internal override void Update() => Animator.SetBool("Bend", true);
        protected internal override void LateUpdate() => KneeInLateUpdate = Animator.Bent(HumanBone.LeftLowerLeg);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnAnimatorIK(int layerIndex) => throw new InvalidOperationException("broken IK callback");
    }

    [Fact]
    public void Parameters_set_in_Update_show_on_the_bones_by_LateUpdate_of_the_same_frame()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        // The rider is created before the driver, so an animator evaluated along with the Update
        // calls in creation order would miss the parameter. A knee at 90 degrees after one tick
        // means the animation ran after Update and before LateUpdate.
        var animator = RiderSkeleton.CreateRider(scene, KneeByParameter());
        var driver = scene.CreateNode("driver").AddComponent<Driver>();
        driver.Animator = animator;

        scene.Tick(0.016f);

        Assert.Equal(90f, driver.KneeInLateUpdate, 2);
    }

    [Fact]
    public void Only_active_enabled_animators_run()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var off = RiderSkeleton.CreateRider(scene, KneeByParameter(), "off");
        var hidden = RiderSkeleton.CreateRider(scene, KneeByParameter(), "hidden");
        off.Enabled = false;
        hidden.Node.SetActive(false);
        // Parameters can be set on an animator that isn't running. They are kept, and take effect
        // in the first tick after it is switched on again.
        off.SetBool("Bend", true);
        hidden.SetBool("Bend", true);

        scene.Tick(0.016f);
        Assert.True(off.IsInState("Straight"));
        Assert.True(hidden.IsInState("Straight"));

        off.Enabled = true;
        hidden.Node.SetActive(true);
        scene.Tick(0.016f);
        Assert.Equal(90f, off.Bent(HumanBone.LeftLowerLeg), 2);
        Assert.Equal(90f, hidden.Bent(HumanBone.LeftLowerLeg), 2);

    }

    /// <summary>Destroys a rider in Update and counts the IK callbacks it gets.</summary>
    private sealed class Doomed : Component
    {
        public int IKCalls;
        /// <summary>
        /// Runs in Update, ahead of the animation stage of the same frame, so no IK callback is
        /// expected even in the first tick.
        /// </summary>
        protected internal override void Update() => Scene.Destroy(Node);
        protected internal override void OnAnimatorIK(int layerIndex) => IKCalls++;
    }

    [Fact]
    public void A_rider_destroyed_earlier_in_the_frame_is_not_animated()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var animator = RiderSkeleton.CreateRider(scene, KneeByParameter());
        var doomed = animator.Node.AddComponent<Doomed>();
        animator.SetBool("Bend", true);

        scene.Tick(0.016f);
        // The second tick checks that the destroyed rider has also left the stage for good, not
        // just for the frame it died in.
        scene.Tick(0.016f);

        Assert.Equal(0, doomed.IKCalls);
        Assert.True(animator.IsInState("Straight"));
    }

    [Fact]
    public void A_failing_IK_callback_is_logged_and_the_frame_goes_on()
    {
        var log = Log.CreateCapturing();
        // ThrowOnCallbackError stays off here, so the exception is logged and counted instead of
        // ending the tick.
        var scene = new Scene(log);
        var broken = RiderSkeleton.CreateRider(scene, KneeByParameter(), "broken");
        broken.Node.AddComponent<Thrower>();
        var fine = RiderSkeleton.CreateRider(scene, KneeByParameter(), "fine");
        broken.SetBool("Bend", true);
        fine.SetBool("Bend", true);

        scene.Tick(0.016f);

        Assert.Equal(1, scene.CallbackErrors);
        Assert.Contains(log.Lines, l => l.Contains("OnAnimatorIK of Thrower"));
        // The exception costs only the callback: the broken rider still gets its animated pose,
        // and so does the rider created after it.
        Assert.Equal(90f, broken.Bent(HumanBone.LeftLowerLeg), 2);
        Assert.Equal(90f, fine.Bent(HumanBone.LeftLowerLeg), 2);
    }

    /// <summary>Switches another animator off from inside the stage.</summary>
    private sealed class Disabler : Component
    {
        public Animator? Other;
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            if (Other != null) Other.Enabled = false;
            // Cleared after one use; otherwise the next tick would switch the other animator off
            // again and the second half of the test could not pass.
            Other = null;
        }
    }

    [Fact]
    public void An_animator_switched_off_during_the_stage_is_skipped_from_then_on()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var first = RiderSkeleton.CreateRider(scene, KneeByParameter(), "first");
        var second = RiderSkeleton.CreateRider(scene, KneeByParameter(), "second");
        // The first rider's IK callback runs before the second rider is evaluated, so disabling
        // the second there keeps it in "Straight" although "Bend" is already set.
        first.Node.AddComponent<Disabler>().Other = second;
        second.SetBool("Bend", true);

        scene.Tick(0.016f);
        Assert.True(second.IsInState("Straight"));

        second.Enabled = true;
        scene.Tick(0.016f);
        Assert.True(second.IsInState("Bent"));
    }
}
