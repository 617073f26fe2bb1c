/*
 * Pins down what one Scene.Tick does and in which order: how many fixed steps it runs, where the
 * stages of each FramePoint fall among the component callbacks, and which time they are given. The
 * order tests let stages and components write to one shared journal and compare it with the
 * expected list. Time left over from a frame carries into the next, so several results depend on
 * the ticks before them.
 */
using System.Collections;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Unused time is carried over. At 1.5 steps a frame, the first runs 1 and keeps 0.5, and the
    /// second has 2.0 and runs 2. At 0.25 the fourth frame is the first to reach a whole step.
    /// </summary>
    [Theory]
    // frame length in fixed steps -> fixed steps run in each of five frames
    [InlineData(1.5, new[] { 1, 2, 1, 2, 1 })]
    [InlineData(1.0, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(0.5, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(0.25, new[] { 0, 0, 0, 1, 0 })]
    [InlineData(2.0, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(25.0, new[] { 10, 10, 10, 10, 10 })] // capped; the rest of a stall is dropped
    [InlineData(0.0, new[] { 0, 0, 0, 0, 0 })]
    public void Fixed_steps_per_frame(double stepsPerFrame, int[] expected)
    {
        var scene = new Scene(Log.CreateCapturing());
        var counter = scene.CreateNode("n").AddComponent<StepCounter>();
        var actual = new int[expected.Length];
        for (int f = 0; f < expected.Length; f++)
        {
            // Reset each frame, so the array holds steps per frame and not a running total.
            counter.Steps = 0;
            scene.Tick((float)(stepsPerFrame * scene.Time.FixedDeltaTime));
            actual[f] = counter.Steps;
        }
        Assert.Equal(expected, actual);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate()
        {
            Assert.True(Scene.Time.InFixedStep);
            // During a fixed step DeltaTime reads as the step length, not the frame length. This
            // scene logs callback exceptions, so a failed assert would show up as a missing step
            // in the count.
            Assert.Equal(Scene.Time.FixedDeltaTime, Scene.Time.DeltaTime);
            Steps++;
        }
    }

    [Fact]
    public void The_engine_stages_sit_at_their_points_in_order()
    {
        var scene = new Scene(Log.CreateCapturing());
        // Names lists the stages at a point in running order, and a new scene comes with these
        // already in place.
        Assert.Equal(["ads"], scene.Stages.Names(FramePoint.BeforeFixedSteps));
        Assert.Equal(["physics"], scene.Stages.Names(FramePoint.FixedStep));
        Assert.Equal(["animation"], scene.Stages.Names(FramePoint.AfterUpdate));
        Assert.Equal(["tweens", "audio"], scene.Stages.Names(FramePoint.AfterLateUpdate));
        Assert.Equal(["preferences"], scene.Stages.Names(FramePoint.EndOfFrame));
    }

    [Fact]
    public void One_frame_runs_its_stages_in_order()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var journal = new List<string>();
        // These are added after the engine's own stages, one at each point, and write the name of
        // their point.
        foreach (var at in Enum.GetValues<FramePoint>()) scene.Stages.Add(at, at.ToString(), _ => journal.Add(at.ToString()));
        var s = scene.CreateNode("n").AddComponent<Staged>();
        // Set after AddComponent but still in time, because the component's first entry comes from
        // Start, which waits for the tick.
        s.Journal = journal;
        scene.Tick(0.01f);
        // Start comes before the first FixedUpdate, and the node destroyed in LateUpdate is torn
        // down after AfterLateUpdate but before EndOfFrame.
        Assert.Equal(new[]
        {
            "BeforeFixedSteps", "Start", "FixedUpdate", "FixedStep", "Update", "AfterUpdate", "LateUpdate", "AfterLateUpdate",
            "OnDestroy", "EndOfFrame",
        }, journal);
        journal.Clear();
        // Two fixed steps this time, each with its callbacks followed by its stage. The coroutine
        // begun in Start resumes between Update and AfterUpdate.
        scene.Tick(0.02f);
        Assert.Equal(new[]
        {
            "BeforeFixedSteps", "FixedUpdate", "FixedStep", "FixedUpdate", "FixedStep", "Update", "routine", "AfterUpdate",
            "LateUpdate", "AfterLateUpdate", "EndOfFrame",
        }, journal);
    }

    [Fact]
    public void A_stage_gets_the_frame_time_or_the_fixed_step_and_one_added_or_removed_meanwhile_waits_for_the_next_pass()
    {
        var scene = new Scene(Log.CreateCapturing());
        var seen = new List<(string, float)>();
        FrameStage? late = null;
        scene.Stages.Add(FramePoint.FixedStep, "step", dt => seen.Add(("step", dt)));
        var first = scene.Stages.Add(FramePoint.AfterUpdate, "first", dt =>
        {
            seen.Add(("first", dt));
            // The null check adds the stage just once, from inside the pass that is running its
            // own point.
            late ??= scene.Stages.Add(FramePoint.AfterUpdate, "late", d => seen.Add(("late", d)));
        });
        scene.Tick(0.025f);
        // 0.025 s gives two steps of 0.01 and leaves 0.005. The late stage is missing because it
        // was added during the pass.
        Assert.Equal(new[] { ("step", 0.01f), ("step", 0.01f), ("first", 0.025f) }, seen);
        // It is listed at once, though it has not run yet.
        Assert.Equal(["animation", "first", "late"], scene.Stages.Names(FramePoint.AfterUpdate));

        seen.Clear();
        Assert.True(scene.Stages.Remove(first));
        // A second removal finds nothing and returns false instead of throwing.
        Assert.False(scene.Stages.Remove(first));
        scene.Tick(0.005f);
        // The 0.005 left over plus this frame's 0.005 makes one more step, while the frame stage
        // is handed 0.005.
        Assert.Equal(new[] { ("step", 0.01f), ("late", 0.005f) }, seen);
    }

    private sealed class Staged : Component
    {
        public List<string> Journal = new();
        protected internal override void Start() { Journal.Add("Start"); StartCoroutine(Routine()); }
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate()
        {
            Journal.Add("LateUpdate");
            // Limited to the first frame, so the second journal holds no OnDestroy.
            if (Scene.Time.FrameCount == 1) Scene.Destroy(Scene.CreateNode("gone").AddComponent<Gone>().Node);
        }

        private IEnumerator Routine()
        {
            // Gives up the rest of this frame, so the entry below is written in the next one.
            yield return null;
            Journal.Add("routine");
        }
    }

    private sealed class Gone : Component
    {
        /// <summary>
        /// Looks up the journal through the scene, as this component is given no reference to it.
        /// </summary>
        protected internal override void OnDestroy() => Scene.FindFirst<Staged>()!.Journal.Add("OnDestroy");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_bad_frame_time_counts_as_zero_and_is_logged(float dt)
    {
        var log = Log.CreateCapturing();
        var scene = new Scene(log);
        scene.Tick(dt);
        // The clock must not move: a NaN or infinity added to it would spoil every later time.
        Assert.Equal(0f, scene.Time.Time);
        Assert.Equal(1, log.ErrorCount);
    }
}
