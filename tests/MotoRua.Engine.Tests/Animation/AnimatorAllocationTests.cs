using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

[Collection(AllocationCounting.Name)]
public sealed class AnimatorAllocationTests
{
    private static BlendMotion Lean(string name, float degrees) => new BlendMotion(name, "Steer")
        .Add(-1f, AnimationClip.FromPose(name + "-left", new Pose().Rotate(HumanBone.Spine, 0f, 0f, degrees)))
        .Add(1f, AnimationClip.FromPose(name + "-right", new Pose().Rotate(HumanBone.Spine, 0f, 0f, -degrees)));

    [Fact]
    public void A_crossfade_between_two_blends_allocates_nothing_the_first_time_it_runs()
    {
        // The deepest a rider's pose goes: the state faded from and the one faded to each blend two poses, so
        // four scratch poses are held at once. The first such crossfade came mid-ride, long after warming up.
        var c = new AnimatorController("rider").AddFloat("Steer").AddBool("Wheelie");
        var layer = c.AddLayer("Base");
        layer.AddState("Ride", Lean("ride", 20f)).AddTransition(layer.AddState("Wheelie", Lean("wheelie", 35f)), 0.5f).When("Wheelie", true);
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var animator = RiderSkeleton.CreateRider(scene, c);
        animator.SetFloat("Steer", 0.3f);
        for (int i = 0; i < 3; i++) scene.Tick(0.02f);

        animator.SetBool("Wheelie", true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) scene.Tick(0.02f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(animator.IsInTransition(0), "the crossfade never started");
        Assert.Equal(0, bytes);
    }
}
