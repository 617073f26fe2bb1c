/*
 * Warms up both worlds, counts the layer's allocations, then times single steps of each into its
 * own array, casts the same rays through both and prints the results, with Report summarising each
 * array. The allocation count comes between warm-up and timing and steps the layer alone, so the
 * layer is 100 steps ahead of the bare world while the two are timed.
 */
using System.Diagnostics;

namespace MotoRua.Bench;

/// <summary>
/// Per-step times of the physics benchmark world, which BenchmarkDotNet's means do not show: mean and 99th
/// percentile of single steps, the layer and bare Jitter2 stepped alternately in the same run, and rays per second.
/// </summary>
public static class PhysicsStepTimes
{
    /// <summary>
    /// At least one step is needed: with zero, the average in Report throws on an empty array.
    /// </summary>
    public static int Run(int steps)
    {
        var layer = new PhysicsBenchWorld.Layer();
        var bare = new PhysicsBenchWorld.Bare();
        var rays = PhysicsBenchWorld.Rays(100_000);
        for (int i = 0; i < 300; i++)
        {
            layer.Step();
            bare.Step();
        }
        layer.CastRays(rays);
        var layerTimes = new double[steps];
        var bareTimes = new double[steps];
        // Microseconds per stopwatch tick: at a frequency of 10,000,000 it is 0.1, so 2,500 ticks
        // read as 250 us.
        double tick = 1e6 / Stopwatch.Frequency;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) layer.Step();
        // Integer division drops the fraction, and only this thread's allocations count: 250 bytes
        // over the 100 steps would print as 2 B.
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 100;
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            layer.Step();
            long t1 = Stopwatch.GetTimestamp();
            bare.Step();
            long t2 = Stopwatch.GetTimestamp();
            layerTimes[i] = (t1 - t0) * tick;
            bareTimes[i] = (t2 - t1) * tick;
        }
        long r0 = Stopwatch.GetTimestamp();
        int hits = layer.CastRays(rays);
        double raySeconds = (Stopwatch.GetTimestamp() - r0) / (double)Stopwatch.Frequency;
        long b0 = Stopwatch.GetTimestamp();
        bare.CastRays(rays);
        double bareRaySeconds = (Stopwatch.GetTimestamp() - b0) / (double)Stopwatch.Frequency;

        Console.WriteLine($"physics world: 1 motorbike (5 bodies, 4 joints), {PhysicsBenchWorld.Cars} kinematic boxes, {PhysicsBenchWorld.StaticBoxes} static boxes, 100 Hz, {steps} steps");
        Report("layer step", layerTimes);
        Console.WriteLine($"layer step allocates {allocated} B (scene tick included)");
        Report("bare Jitter2 step", bareTimes);
        Console.WriteLine($"overhead (mean layer / mean bare): {layerTimes.Average() / bareTimes.Average():F2}x");
        Console.WriteLine($"rays (5 m, default layer mask): {rays.Length / raySeconds:N0} rays/s through the layer ({hits} hits), {rays.Length / bareRaySeconds:N0} rays/s bare without filters");
        var chassis = layer.Chassis;
        Console.WriteLine($"bike after the run: z {chassis.Node.Position.Z:F1} m, speed {chassis.Velocity.Length():F1} m/s, height {chassis.Node.Position.Y:F3} m");
        return 0;
    }

    private static void Report(string what, double[] times)
    {
        // Sorting a copy leaves the caller's array in step order. The p99 index is truncated:
        // 1,000 times give index 990.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{what}: mean {times.Average():F1} us, p50 {sorted[sorted.Length / 2]:F1} us, p99 {sorted[(int)(sorted.Length * 0.99)]:F1} us");
    }
}
