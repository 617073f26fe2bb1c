using System.Diagnostics;
using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Bench;

/// <summary>
/// Where the time of each timed fixed step goes: every FixedUpdate, the physics layer's parts around the solver,
/// the solver's own phases and whether a garbage collection ran; printed for all steps and for the slowest 1 %,
/// and those slowest one by one with the stages that ran longest over their mean (one stage far over it alone is
/// likely the thread losing its core; every stage a little over, the whole machine running slow).
/// </summary>
internal sealed class StepSplit
{
    private static readonly string[] Layer = Enum.GetNames<PhysicsWorld.StepPhase>();
    private static readonly string[] Solver = Enum.GetNames<Jitter2.World.Timings>()[..^1];
    private static readonly string[] Tree = Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>()[..^1];
    private readonly List<(int Step, double Total, double[] Parts, bool Gc)> steps;
    private int collections = GC.CollectionCount(0);

    public StepSplit(Scene scene, int capacity)
    {
        steps = new(capacity);
        scene.Physics.StepTimes = new long[Layer.Length];
    }

    /// <summary>Takes the split of step <paramref name="step"/> of the ride, just run, <paramref name="totalUs"/> long.</summary>
    public void Add(Scene scene, int step, double totalUs)
    {
        var parts = new double[1 + Layer.Length + Solver.Length + Tree.Length];
        var times = scene.Physics.StepTimes!;
        double physics = 0;
        for (int i = 0; i < Layer.Length; i++) physics += parts[1 + i] = times[i] * 1e6 / Stopwatch.Frequency;
        parts[0] = totalUs - physics;
        var solver = scene.Physics.SolverTimings;
        for (int i = 0; i < Solver.Length; i++) parts[1 + Layer.Length + i] = solver[i] * 1000;
        var tree = scene.Physics.BroadPhaseTimings;
        for (int i = 0; i < Tree.Length; i++) parts[1 + Layer.Length + Solver.Length + i] = tree[i] * 1000;
        int now = GC.CollectionCount(0);
        steps.Add((step, totalUs, parts, now != collections));
        collections = now;
    }

    private static string[] Names => [.. new[] { "FixedUpdates" }.Concat(Layer.Select(n => "physics." + n)).Concat(Solver.Select(n => "solver." + n)).Concat(Tree.Select(n => "broadphase." + n))];

    public void Print()
    {
        var names = Names;
        var slow = steps.OrderByDescending(s => s.Total).Take(Math.Max(1, steps.Count / 100)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stage (us): all {steps.Count} steps mean / slowest {slow.Count} mean; GC in {steps.Count(s => s.Gc)} of all, {slow.Count(s => s.Gc)} of the slowest"));
        for (int i = 0; i < names.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {names[i],-24} {steps.Average(s => s.Parts[i]),8:0.0} {slow.Average(s => s.Parts[i]),8:0.0}"));
        var means = Enumerable.Range(0, names.Length).Select(i => steps.Average(s => s.Parts[i])).ToArray();
        Console.WriteLine("slowest steps (us), with the stages most over their mean:");
        foreach (var step in slow)
        {
            var over = Enumerable.Range(0, names.Length).OrderByDescending(i => step.Parts[i] - means[i]).Take(4)
                .Select(i => string.Create(CultureInfo.InvariantCulture, $"{names[i]} {step.Parts[i]:0} (+{step.Parts[i] - means[i]:0})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  step {step.Step,5} {step.Total,7:0.0}{(step.Gc ? " GC" : "")}: {string.Join(", ", over)}"));
        }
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
