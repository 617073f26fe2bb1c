using System.Diagnostics;
using System.Globalization;
using MotoRua.Engine;
using MotoRua.TownRide;

namespace MotoRua.Bench;

/// <summary>
/// The whole game's fixed step riding in the full town — every FixedUpdate, the physics and whatever else
/// runs in the fixed step — timed step by step from the first ride after launch, so the first seconds
/// (still being compiled) and the steady state can be compared. Rides the scripted town ride in frames of
/// one fixed step and prints one JSON line.
/// </summary>
public static class RideSteps
{
    private const int ColdSteps = 600;
    // The steady state: the same first six seconds of the script's later rounds (40 s and 60 s in), so
    // the warm steps ride what the cold ones rode.
    private static readonly int RoundSteps = (int)MathF.Round(ScriptedTownRide.Round * ScriptedTownRide.Frame / 0.01f);
    private static readonly int[] WarmRounds = [2, 3];
    private static int WarmSteps => ColdSteps * WarmRounds.Length;

    /// <summary>
    /// Arguments: [seed] [--no-traffic] (the same streets without traffic). Run it in a fresh process: the cold
    /// figure is the first ride of the process.
    /// </summary>
    public static int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 11;
        bool traffic = !args.Contains("--no-traffic");
        var (host, input, prefs) = ScriptedTownRide.Start(seed);
        try
        {
            var scene = host.Scene;
            if (!traffic) host.Town.Traffic.Controller.Node.SetActive(false);
            if (scene.Time.MaxFixedStepsPerFrame < 1 || Math.Abs(scene.Time.FixedDeltaTime - 0.01) > 1e-9)
                throw new InvalidOperationException("the ride-steps bench expects 100 fixed steps per second");
            // One frame is one fixed step: the clock starts after the frame's input and services and stops
            // after the step's last stage.
            long started = 0, took = 0;
            scene.Stages.Add(FramePoint.BeforeFixedSteps, "bench: step starts", _ => started = Stopwatch.GetTimestamp());
            scene.Stages.Add(FramePoint.FixedStep, "bench: step ends", _ => took = Stopwatch.GetTimestamp() - started);
            float frame = (float)scene.Time.FixedDeltaTime;
            var cold = new List<double>(ColdSteps);
            var warm = new List<double>(WarmSteps);
            long bytes = 0;
            int scripted = -1;
            for (int step = 0; step < WarmRounds[^1] * RoundSteps + ColdSteps; step++)
            {
                // The script is written in frames of 1/60 s.
                for (int f = scripted + 1; f <= (int)(step * frame / ScriptedTownRide.Frame); f++) ScriptedTownRide.Script(input, scripted = f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                took = 0;
                host.Tick(frame);
                double us = Stopwatch.GetElapsedTime(0, took).TotalMicroseconds;
                if (step < ColdSteps) cold.Add(us);
                else if (step % RoundSteps < ColdSteps && WarmRounds.Contains(step / RoundSteps))
                {
                    warm.Add(us);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            warm.Sort();
            double coldMean = cold.Average(), warmMean = warm.Average();
            var json = string.Create(CultureInfo.InvariantCulture,
                $"{{\"traffic\":{(traffic ? "true" : "false")},\"cold_mean_us\":{coldMean:0.0},\"warm_mean_us\":{warmMean:0.0},\"warm_p99_us\":{warm[(int)(warm.Count * 0.99)]:0.0}," +
                $"\"cold_over_warm\":{coldMean / warmMean:0.00},\"bytes_per_frame\":{(double)bytes / WarmSteps:0.0},\"cold_steps\":{ColdSteps},\"warm_steps\":{WarmSteps}}}");
            Console.WriteLine(json);
            return 0;
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }
}
