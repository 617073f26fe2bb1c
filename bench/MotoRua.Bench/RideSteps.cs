using System.Diagnostics;
using System.Globalization;
using MotoRua.Engine;
using MotoRua.TownRide;

namespace MotoRua.Bench;

/// <summary>
/// The whole game's fixed step riding in the full town — every FixedUpdate, the physics and whatever else
/// runs in the fixed step — timed step by step from the first ride after launch, so the first seconds
/// (still being compiled) and the steady state can be compared. Rides the scripted town ride in frames of
/// one fixed step, paced in real time as the window would (the runtime optimises code by how often it runs
/// in a span of time, so a ride squeezed into a few seconds would never be warm), and prints one JSON line.
/// Before the ride the game sits on its menu, with its warm-up ride behind it, as a player would.
/// </summary>
public static class RideSteps
{
    private const int ColdSteps = 600;
    // The steady state: the same first six seconds of the script's later rounds (40 s and 60 s in), so
    // the warm steps ride what the cold ones rode.
    private static readonly int RoundSteps = (int)MathF.Round(ScriptedTownRide.Round * ScriptedTownRide.Frame / 0.01f);
    private static readonly int[] WarmRounds = [2, 3];
    private static int WarmSteps => ColdSteps * WarmRounds.Length;
    private static int TotalSteps => WarmRounds[^1] * RoundSteps + ColdSteps;
    // Every step after the first round.
    private static int CountedSteps => TotalSteps - RoundSteps;

    /// <summary>
    /// Arguments: [seed] [--no-traffic] (the same streets without traffic) [--menu SECONDS] (the stay on the menu
    /// before riding; default: until the warm-up ride is done) [--no-warm-up] (the game without its warm-up)
    /// [--stages] (then where the warm steps' time goes, on average and in the slowest 1 %) [--timeline FILE] (the
    /// cold steps one by one with what the runtime compiled meanwhile, and their excess split by 100 steps)
    /// [--list-allocations] (then each counted step that allocated, with its bytes) [--whole-ride] (then where
    /// every step's time goes, by windows of two seconds: what changes between the cold and the warm steps).
    /// Run it in a fresh process: the cold figure is the first ride of the process.
    /// </summary>
    public static int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 11;
        bool traffic = !args.Contains("--no-traffic");
        bool warmUp = !args.Contains("--no-warm-up");
        bool stages = args.Contains("--stages");
        bool listAllocations = args.Contains("--list-allocations");
        bool wholeRide = args.Contains("--whole-ride");
        int menuAt = Array.IndexOf(args, "--menu");
        double? menuSeconds = menuAt >= 0 && menuAt + 1 < args.Length && double.TryParse(args[menuAt + 1], CultureInfo.InvariantCulture, out double m) && m >= 0 ? m : null;
        if (menuAt >= 0 && menuSeconds == null) throw new ArgumentException("--menu needs a number of seconds");
        int timelineAt = Array.IndexOf(args, "--timeline");
        if (timelineAt >= 0 && timelineAt + 1 >= args.Length) throw new ArgumentException("--timeline needs a file");
        // Listening from the start, so its own first compiles are done before the ride.
        using var timeline = timelineAt >= 0 ? new JitTimeline() : null;
        var (host, input, prefs) = ScriptedTownRide.Start(seed, menuStay: h => StayOnMenu(h, warmUp, menuSeconds));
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
            // The warm steps with the rider thrown off (the ejection's included): the crash window against the rest.
            var thrown = new List<double>(WarmSteps);
            var status = scene.FindFirst<MotoRua.Game.MotoInstantiate>()?.moto?.motoStatus;
            // Bytes are counted over every step after the first round (the ride's own first lap warms its
            // lists and the physics' bookkeeping), crashes and recoveries included.
            long bytes = 0;
            var allocations = listAllocations ? new List<(int Step, long Bytes)>() : null;
            int scripted = -1;
            var split = stages ? new StepSplit(scene, WarmSteps) : null;
            var coldSplit = timeline != null ? new StepSplit(scene, ColdSteps) : null;
            var rideSplit = wholeRide ? new StepSplit(scene, TotalSteps) : null;
            var pace = Stopwatch.StartNew();
            for (int step = 0; step < TotalSteps; step++)
            {
                SpinUntil(pace, step * frame);
                // The script is written in frames of 1/60 s.
                for (int f = scripted + 1; f <= (int)(step * frame / ScriptedTownRide.Frame); f++) ScriptedTownRide.Script(input, scripted = f);
                bool wasThrown = status?.dislodged == true;
                long before = GC.GetAllocatedBytesForCurrentThread();
                took = 0;
                if (step < ColdSteps) timeline?.BeginStep();
                host.Tick(frame);
                // Read at once: the bench's own bookkeeping below (the stage split, the timeline) is not the game's.
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                double us = Stopwatch.GetElapsedTime(0, took).TotalMicroseconds;
                if (step < ColdSteps)
                {
                    timeline?.EndStep(us);
                    coldSplit?.Add(scene, step, us);
                    cold.Add(us);
                }
                else if (step % RoundSteps < ColdSteps && WarmRounds.Contains(step / RoundSteps))
                {
                    warm.Add(us);
                    if (wasThrown || status?.dislodged == true) thrown.Add(us);
                    split?.Add(scene, step, us);
                }
                rideSplit?.Add(scene, step, us);
                if (step >= RoundSteps)
                {
                    bytes += allocated;
                    if (allocated > 0) allocations?.Add((step, allocated));
                }
            }
            warm.Sort();
            thrown.Sort();
            double coldMean = cold.Average(), warmMean = warm.Average();
            double thrownMean = thrown.Count > 0 ? thrown.Average() : 0, ridingMean = warm.Count > thrown.Count ? (warm.Sum() - thrown.Sum()) / (warm.Count - thrown.Count) : 0;
            var warmUpRun = host.WarmUp;
            var json = string.Create(CultureInfo.InvariantCulture,
                $"{{\"traffic\":{(traffic ? "true" : "false")},\"warm_up_s\":{(warmUpRun == null ? "null" : $"{warmUpRun.Seconds:0.00}")},\"menu_s\":{menuStay:0.00}," +
                $"\"cold_mean_us\":{coldMean:0.0},\"warm_mean_us\":{warmMean:0.0},\"warm_p99_us\":{warm[(int)(warm.Count * 0.99)]:0.0}," +
                $"\"cold_over_warm\":{coldMean / warmMean:0.00},\"bytes_per_frame\":{(double)bytes / CountedSteps:0.0},\"cold_steps\":{ColdSteps},\"warm_steps\":{WarmSteps}," +
                $"\"warm_thrown_steps\":{thrown.Count},\"warm_thrown_mean_us\":{thrownMean:0.0},\"warm_thrown_p90_us\":{(thrown.Count > 0 ? thrown[(int)(thrown.Count * 0.9)] : 0):0.0},\"warm_seated_mean_us\":{ridingMean:0.0}}}");
            Console.WriteLine(json);
            if (allocations != null)
                foreach (var (step, allocated) in allocations)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step {step} (round {step / RoundSteps + 1}, {step % RoundSteps * frame:0.00} s): {allocated} B"));
            split?.Print();
            timeline?.Report(args[timelineAt + 1], warmMean);
            coldSplit?.PrintWindows(100);
            rideSplit?.PrintWindows(200);
            return 0;
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static double menuStay;

    // The player's stay on the menu: frames of 1/60 s in real time, the warm-up behind them.
    private static void StayOnMenu(MotoRua.Game.GameHost host, bool warmUp, double? seconds)
    {
        if (warmUp) host.StartWarmUp();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; ; frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (seconds is double s ? now >= s : host.WarmUp?.Done.IsCompleted != false) break;
            host.Tick(ScriptedTownRide.Frame);
            WaitUntil(clock, (frame + 1) * ScriptedTownRide.Frame);
        }
        menuStay = clock.Elapsed.TotalSeconds;
    }

    // Spinning, not sleeping: the game's thread draws between its fixed steps rather than idling, and a core
    // woken from sleep for every step runs it clocked down and with cold caches.
    private static void SpinUntil(Stopwatch clock, double seconds)
    {
        while (clock.Elapsed.TotalSeconds < seconds) Thread.SpinWait(20);
    }

    private static void WaitUntil(Stopwatch clock, double seconds)
    {
        double ahead = seconds - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
