/*
 * Tests coroutines and timed calls that belong to a component. Each test gets a new scene and host
 * from NewHost, starts routines or calls on the host, and advances time in ticks of 0.1 s, so a
 * frame number stands for a known game time. The routines log the frame in which each step ran,
 * which checks both order and timing.
 */
using System.Collections;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// Adds nothing of its own; it is there because routines and timed calls need a component to
    /// own them.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static (Scene, Host) NewHost()
    {
        var scene = new Scene(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        return (scene, scene.CreateNode("host").AddComponent<Host>());
    }

    private static IEnumerator Steps(List<string> log, Scene scene)
    {
        log.Add($"a@{scene.Time.FrameCount}");
        yield return null;
        log.Add($"b@{scene.Time.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"c@{scene.Time.FrameCount}");
        // Yields the bare enumerator, without StartCoroutine; the outer routine goes on in the
        // same frame in which the inner one ends.
        yield return Nested(log, scene);
        log.Add($"e@{scene.Time.FrameCount}");
    }

    private static IEnumerator Nested(List<string> log, Scene scene)
    {
        yield return new WaitForSeconds(0.2f);
        log.Add($"d@{scene.Time.FrameCount}");
    }

    [Fact]
    public void Routine_waits_frames_and_game_time_and_runs_nested_routines()
    {
        var (scene, host) = NewHost();
        var log = new List<string>();
        scene.Tick(0.1f); // frame 1
        var c = host.StartCoroutine(Steps(log, scene)); // runs to its first yield at once
        Assert.Equal(new[] { "a@1" }, log);
        for (int i = 0; i < 12; i++) scene.Tick(0.1f);
        // b at frame 2 (t=0.2), c once t >= 0.7 (frame 7), d once t >= 0.9 (frame 9), e right after.
        Assert.Equal(new[] { "a@1", "b@2", "c@7", "d@9", "e@9" }, log);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void Routine_can_wait_for_another_routine()
    {
        var (scene, host) = NewHost();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // Waits on a handle instead of an enumerator. Started at time 0, the inner wait of 0.2
            // s ends in frame 2, and the outer routine resumes in that frame too.
            yield return host.StartCoroutine(Nested(log, scene));
            log.Add($"outer@{scene.Time.FrameCount}");
        }
        host.StartCoroutine(Outer());
        for (int i = 0; i < 5; i++) scene.Tick(0.1f);
        Assert.Equal(new[] { "d@2", "outer@2" }, log);
    }

    [Fact]
    public void Routines_stop_with_StopAllCoroutines_destroy_and_deactivation_but_not_disable()
    {
        var (scene, host) = NewHost();
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                // Counts once at the start, before the first yield, and then once for each frame
                // the routine lives.
                ticks++;
                yield return null;
            }
        }
        host.StartCoroutine(Forever());
        host.Enabled = false;
        scene.Tick(0.1f);
        Assert.Equal(2, ticks); // a disabled component's routines go on

        host.Node.SetActive(false);
        scene.Tick(0.1f);
        Assert.Equal(2, ticks);

        host.Node.SetActive(true);
        // Starting alone raises the count to 3; the tick after StopAllCoroutines must not make it
        // 4.
        host.StartCoroutine(Forever());
        host.StopAllCoroutines();
        scene.Tick(0.1f);
        Assert.Equal(3, ticks);

        host.StartCoroutine(Forever());
        scene.Destroy(host.Node);
        scene.Tick(0.1f);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Repeating_call_fires_first_after_t_then_every_period_of_game_time()
    {
        var (scene, host) = NewHost();
        var at = new List<long>();
        host.InvokeRepeating(() => at.Add(scene.Time.FrameCount), 0.3f, 0.2f);
        int once = 0;
        // Falls between two ticks, so it fires in frame 3, the first one at or past 0.25 s.
        host.Invoke(() => once++, 0.25f);
        for (int i = 0; i < 10; i++) scene.Tick(0.1f);
        Assert.Equal(new long[] { 3, 5, 7, 9 }, at);
        Assert.Equal(1, once);
        // Without the cancel, frames 11, 13 and 15 would add to the list.
        host.CancelInvoke();
        for (int i = 0; i < 5; i++) scene.Tick(0.1f);
        Assert.Equal(4, at.Count);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_and_returns_a_finished_handle()
    {
        var (scene, host) = NewHost();
        host.Node.SetActive(false);
        // The refusal is a logged error and not an exception, even though ThrowOnCallbackError is
        // set.
        var c = host.StartCoroutine(Nested(new List<string>(), scene));
        Assert.True(c.IsDone);
        Assert.Equal(1, scene.Log.ErrorCount);
    }
}
