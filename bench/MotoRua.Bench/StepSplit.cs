using System.Diagnostics;
using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Bench;

/// <summary>
/// Where the time of each timed fixed step goes: every FixedUpdate, the physics layer's parts around the solver,
/// the solver's own phases and whether a garbage collection ran; printed for all steps and for the slowest 1 %.
/// </summary>
internal sealed class StepSplit
{
    private static readonly string[] Layer = Enum.GetNames<PhysicsWorld.StepPhase>();
    private static readonly string[] Solver = Enum.GetNames<Jitter2.World.Timings>()[..^1];
    private readonly List<(double Total, double[] Parts, bool Gc)> steps;
    private int collections = GC.CollectionCount(0);

    public StepSplit(Scene scene, int capacity)
    {
        steps = new(capacity);
        scene.Physics.StepTimes = new long[Layer.Length];
    }

    /// <summary>Takes the split of the step just run, <paramref name="totalUs"/> long.</summary>
    public void Add(Scene scene, double totalUs)
    {
        var parts = new double[1 + Layer.Length + Solver.Length];
        var times = scene.Physics.StepTimes!;
        double physics = 0;
        for (int i = 0; i < Layer.Length; i++) physics += parts[1 + i] = times[i] * 1e6 / Stopwatch.Frequency;
        parts[0] = totalUs - physics;
        var solver = scene.Physics.SolverTimings;
        for (int i = 0; i < Solver.Length; i++) parts[1 + Layer.Length + i] = solver[i] * 1000;
        int now = GC.CollectionCount(0);
        steps.Add((totalUs, parts, now != collections));
        collections = now;
    }

    private static string[] Names => [.. new[] { "FixedUpdates" }.Concat(Layer.Select(n => "physics." + n)).Concat(Solver.Select(n => "solver." + n))];

    public void Print()
    {
        var names = Names;
        var slow = steps.OrderByDescending(s => s.Total).Take(Math.Max(1, steps.Count / 100)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stage (us): all {steps.Count} steps mean / slowest {slow.Count} mean; GC in {steps.Count(s => s.Gc)} of all, {slow.Count(s => s.Gc)} of the slowest"));
        for (int i = 0; i < names.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {names[i],-24} {steps.Average(s => s.Parts[i]),8:0.0} {slow.Average(s => s.Parts[i]),8:0.0}"));
    }

    /// <summary>Prints the mean of each part over windows of <paramref name="size"/> steps, one column a window.</summary>
    public void PrintWindows(int size)
    {
        var names = Names;
        var windows = steps.Chunk(size).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stage (us) by {size} steps: {string.Join(' ', windows.Select((_, i) => $"{i * size,8}"))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {"all",-24} {string.Join(' ', windows.Select(w => $"{w.Average(s => s.Total),8:0.0}"))}"));
        for (int i = 0; i < names.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {names[i],-24} {string.Join(' ', windows.Select(w => $"{w.Average(s => s.Parts[i]),8:0.0}"))}"));
    }
}
