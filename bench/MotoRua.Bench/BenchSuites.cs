using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using MotoRua.Engine.Raylib;

namespace MotoRua.Bench;

/// <summary>One sub-command of the bench: its name, what it measures (with its arguments) and its entry.</summary>
/// <param name="Name">The word after the project on the command line.</param>
/// <param name="Usage">Arguments and what the suite measures, for the usage text.</param>
/// <param name="Run">Runs the suite with the arguments after its name; returns the exit code.</param>
public sealed record BenchSuite(string Name, string Usage, Func<string[], int> Run);

/// <summary>
/// Every suite of the bench. A new suite is one row here; whatever follows a BenchmarkDotNet suite's
/// name goes to BenchmarkDotNet (e.g. --filter, --job).
/// </summary>
public static class BenchSuites
{
    public static readonly IReadOnlyList<BenchSuite> All =
    [
        new("scene", "Scene.Tick over 10,000 nodes against a plain loop of virtual calls; tweens",
            Dotnet(typeof(SceneTickBenchmark), typeof(TweenBenchmark))),
        new("physics", "the physics layer against bare Jitter2 (step, rays)", Dotnet(typeof(PhysicsBenchmark))),
        new("physics-steps", "[steps]: per-step mean/p99, overhead against bare Jitter2, rays/s",
            args => PhysicsStepTimes.Run(args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000)),
        new("anim", "animation + IK of one rider per frame", Dotnet(typeof(AnimationBenchmark))),
        new("town", "building the town, one menu frame, culling", Dotnet(typeof(TownBenchmark))),
        new("render-cpu", "the renderer's CPU work for 1,000 renderers", Dotnet(typeof(RenderListBench))),
        new("render", "[quality]: the whole window frame against a bare raylib loop (needs a display)", RenderBench),
        new("scenario", "ride: rides the test ground headless, one JSON line of figures",
            args => args is ["ride", ..] ? RideScenario.Run() : Usage($"unknown scenario '{string.Join(' ', args)}'")),
        new("ride-steps", "[seed] [--no-traffic] [--menu S] [--no-warm-up] [--stages] [--timeline FILE] [--whole-ride]: the whole fixed step riding in town from launch, one JSON line (cold/warm mean, p99, bytes per frame)",
            RideSteps.Run),
        new("crash-fall", "[seed] [seconds] [--trace] [--contacts]: the scripted town ride's crashes headless: the thrown rider's fall (trunk height and speed, lowest limb) and the crash steps' cost against the riding ones",
            CrashFall.Run),
        new("traffic", "[seed] [--no-traffic]: the town's traffic at its cap during the scripted ride, one JSON line (vehicles' frame cost, fixed step mean/p99, bytes per frame)",
            TrafficBench.Run),
        new("replay", "the replay's recording on the scripted town ride with traffic: cost per fixed step, bytes per second and for 60 s, bytes allocated per step, one JSON line",
            ReplayBench.Run),
        new("sounds", "OUTDIR: writes the synthesised motorbike sounds as WAV files", SoundExport.Run),
        new("startup", "[EXE] [runs]: launch to the first presented menu frame (needs a display)", StartupTime.Run),
        new("town-frames", "[quality] [frames] [--no-traffic] [--list-allocations] [--seed N]: the scripted town ride in the window (crash and recovery included) with its traffic at the cap, or empty: frame times, bytes per frame round by round (needs a display)", TownFrames.Run),
        new("menu-frames", "[frames] [--no-warm-up]: the home page in the window after launch, warm-up ride behind it: bytes per frame span by span, when the last allocation was (needs a display)", MenuFrames.Run),
        new("net", "[--floor]: the room server relaying 160 clients against a bare LiteNetLib relay (and a plain socket relay), one JSON line", NetBench.Run),
        new("net-server", "ours|bare|floor: the server side of net, started by it", NetBench.RunServer),
        new("online", "[frames]: two games riding in one room: stream bytes up and down per rider per second, and the frame cost eleven other riders add to one game, one JSON line",
            OnlineBench.Run),
    ];

    /// <summary>Runs the suite named by the first argument, or prints the usage.</summary>
    public static int RunFromCommandLine(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        if (name is "" or "-h" or "--help") return Usage(null);
        var suite = All.FirstOrDefault(s => s.Name == name);
        return suite == null ? Usage($"unknown suite '{name}'") : suite.Run(args[1..]);
    }

    private static int Usage(string? error)
    {
        var output = error == null ? Console.Out : Console.Error;
        if (error != null) output.WriteLine(error);
        output.WriteLine("usage: MotoRua.Bench <suite> [arguments]");
        int width = All.Max(s => s.Name.Length);
        foreach (var s in All) output.WriteLine($"  {s.Name.PadRight(width)}  {s.Usage}");
        return error == null ? 0 : 2;
    }

    private static Func<string[], int> Dotnet(params Type[] types) => args => ExitCode(BenchmarkRunner.Run(types, args: args));

    // A benchmark that failed to build or run must not look like a result.
    private static int ExitCode(Summary[] summaries) =>
        summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;

    // The whole frame of the 1,000-renderer street against drawing every object with its own call.
    private static int RenderBench(string[] args)
    {
        if (!Display.CanOpen(out string why))
        {
            Console.Error.WriteLine($"render: {why}");
            return 2;
        }
        int quality = args.Length > 0 && int.TryParse(args[0], out int q) ? Math.Clamp(q, 0, 2) : 1;
        foreach (bool shadows in new[] { false, true })
        {
            var (scene, originals) = RenderBenchScene.Build(quality, shadows);
            var r = RenderComparison.Run(scene, originals, block: 100, rounds: 3);
            Console.WriteLine($"quality {quality}, {RenderBenchScene.Renderers} renderers, sun shadows {(shadows ? "on" : "off")}: " +
                $"renderer {r.RendererFrameMs:0.00} ms/frame in {r.RendererDrawCalls} draw calls (walk+cull+group {r.BuildMs:0.000} ms), " +
                $"baseline {r.BaselineFrameMs:0.00} ms/frame in {r.BaselineDrawCalls} draw calls, ratio {r.RendererFrameMs / r.BaselineFrameMs:0.00}");
        }
        return 0;
    }
}
