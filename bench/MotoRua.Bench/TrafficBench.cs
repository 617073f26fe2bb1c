using System.Diagnostics;
using System.Globalization;
using MotoRua.Engine;
using MotoRua.Game;
using MotoRua.TownRide;

namespace MotoRua.Bench;

/// <summary>
/// The town's traffic at its cap while the scripted ride goes on: the cost of every vehicle's driving and
/// sensing per frame, and the whole fixed step of the scene (motorbike, rider, town, vehicles, lights),
/// in frames of one fixed step. The vehicles' own per-frame call is switched off and the bench drives
/// them itself, timing just that. Prints one JSON line.
/// </summary>
public static class TrafficBench
{
    private const float WarmSeconds = 60f;
    private const int Steps = 3000;

    /// <summary>Arguments: [seed] [--no-traffic].</summary>
    public static int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 11;
        bool noTraffic = args.Contains("--no-traffic");
        var (host, input, prefs) = ScriptedTownRide.Start(seed);
        try
        {
            var scene = host.Scene;
            // The same ride on empty streets: what the traffic adds is the difference.
            if (noTraffic) host.Town.Traffic.Controller.Node.SetActive(false);
            float frame = (float)scene.Time.FixedDeltaTime;
            long started = 0, took = 0;
            scene.Stages.Add(FramePoint.BeforeFixedSteps, "bench: step starts", _ => started = Stopwatch.GetTimestamp());
            scene.Stages.Add(FramePoint.FixedStep, "bench: step ends", _ => took = Stopwatch.GetTimestamp() - started);
            var vehicles = new List<AIVehicle>(256);
            var steps = new List<double>(Steps);
            var driving = new List<double>(Steps);
            long bytes = 0, counted = 0;
            int scripted = -1;
            int total = (int)(WarmSeconds / frame) + Steps;
            for (int step = 0; step < total; step++)
            {
                for (int f = scripted + 1; f <= (int)(step * frame / ScriptedTownRide.Frame); f++) ScriptedTownRide.Script(input, scripted = f);
                bool measured = step >= total - Steps;
                long before = GC.GetAllocatedBytesForCurrentThread();
                vehicles.Clear();
                Collect(scene, vehicles);
                long drive = Stopwatch.GetTimestamp();
                for (int i = 0; i < vehicles.Count; i++) vehicles[i].Drive(frame);
                double driveUs = Stopwatch.GetElapsedTime(drive).TotalMicroseconds;
                took = 0;
                host.Tick(frame);
                if (!measured) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steps.Add(Stopwatch.GetElapsedTime(0, took).TotalMicroseconds);
                driving.Add(driveUs);
                counted += vehicles.Count;
            }
            steps.Sort();
            double meanVehicles = (double)counted / Steps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"traffic: {meanVehicles:0.0} vehicles on average (cap {host.Town.Traffic.Controller.maxVehicles}), {(meanVehicles > 0 ? driving.Average() / meanVehicles : 0):0.00} µs per vehicle"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"vehicles\":{meanVehicles:0.0},\"vehicles_frame_us\":{driving.Average():0.0},\"fixed_step_mean_us\":{steps.Average():0.0}," +
                $"\"fixed_step_p99_us\":{steps[(int)(steps.Count * 0.99)]:0.0},\"bytes_per_frame\":{(double)bytes / Steps:0.0}}}"));
            return 0;
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }

    // Every live traffic vehicle, each with its own per-frame call switched off so only the bench drives it.
    private static void Collect(Scene scene, List<AIVehicle> into)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Tag != AIVehicle.Tag || root.IsDestroyed || !root.ActiveInHierarchy) continue;
            var vehicle = root.GetComponent<AIVehicle>();
            if (vehicle == null) continue;
            vehicle.Enabled = false;
            into.Add(vehicle);
        }
    }
}
