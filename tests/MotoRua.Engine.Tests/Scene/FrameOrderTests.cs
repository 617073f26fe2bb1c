using System.Collections;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class FrameOrderTests
{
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
            Assert.Equal(Scene.Time.FixedDeltaTime, Scene.Time.DeltaTime);
            Steps++;
        }
    }

    [Fact]
    public void One_frame_runs_its_stages_in_order()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var journal = new List<string>();
        scene.PhysicsStep = _ => journal.Add("physics");
        scene.AnimationStage = _ => journal.Add("animation");
        scene.EndOfFrame = _ => journal.Add("tweens");
        var s = scene.CreateNode("n").AddComponent<Staged>();
        s.Journal = journal;
        scene.Tick(0.01f);
        Assert.Equal(new[] { "Start", "FixedUpdate", "physics", "Update", "animation", "LateUpdate", "tweens" }, journal);
        journal.Clear();
        scene.Tick(0.02f);
        Assert.Equal(new[]
        {
            "FixedUpdate", "physics", "FixedUpdate", "physics", "Update", "routine", "animation", "LateUpdate", "tweens",
        }, journal);
    }

    private sealed class Staged : Component
    {
        public List<string> Journal = new();
        protected internal override void Start() { Journal.Add("Start"); StartCoroutine(Routine()); }
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        private IEnumerator Routine()
        {
            yield return null;
            Journal.Add("routine");
        }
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
        Assert.Equal(0f, scene.Time.Time);
        Assert.Equal(1, log.ErrorCount);
    }
}
