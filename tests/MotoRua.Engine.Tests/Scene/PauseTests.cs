/*
 * Checks what stands still and what goes on while Scene.Paused is set. One component counts its
 * callbacks and runs a timed wait, and a moving body shows whether physics advances. The test
 * ticks once, notes the state, ticks through a pause, compares, then resumes and expects all of it
 * to move on.
 */
using System.Collections;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

/// <summary>A paused scene: the game's clock holds while the frame, the UI and unscaled time go on.</summary>
public sealed class PauseTests
{
    private sealed class Counter : Component
    {
        public int Fixed, Updates;
        /// <summary>
        /// Starts at a value no frame gives, so a reading of 0 must have been written by Update.
        /// </summary>
        public float LastDt = -1f;
        public bool Waited;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update()
        {
            Updates++;
            LastDt = Scene.Time.DeltaTime;
        }
        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            Waited = true;
        }
    }

    [Fact]
    public void Paused_no_fixed_step_or_game_time_passes_Update_sees_zero_and_waits_hold_then_all_carries_on()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        var c = scene.CreateNode("c").AddComponent<Counter>();
        var body = scene.CreateNode("body").AddComponent<RigidBody>();
        body.Velocity = new System.Numerics.Vector3(0, 0, 5);
        scene.Tick(0.1f);
        c.StartCoroutine(c.Wait());
        int fixedBefore = c.Fixed;
        var at = body.Node.Position;

        scene.Paused = true;
        // 60 frames of 0.05 s add 3 s to unscaled time, six times the routine's wait, while game
        // time stays at the 0.1 s of the first tick.
        for (int i = 0; i < 60; i++) scene.Tick(0.05f);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(0.1f, scene.Time.Time, 5);
        Assert.Equal(3.1f, scene.Time.UnscaledTime, 4);
        Assert.Equal(0f, c.LastDt);
        Assert.Equal(61, c.Updates);
        Assert.False(c.Waited);
        Assert.Equal(at, body.Node.Position);
        Assert.True(scene.Audio.Paused);

        scene.Paused = false;
        // 12 frames make 0.6 s of game time, just past the 0.5 s wait.
        for (int i = 0; i < 12; i++) scene.Tick(0.05f);
        Assert.True(c.Fixed > fixedBefore);
        Assert.True(c.Waited);
        Assert.True(body.Node.Position.Z > at.Z);
        Assert.False(scene.Audio.Paused);
    }
}
