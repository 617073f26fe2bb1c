using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using MotoRua.Bench;
using MotoRua.Engine.Raylib;

// One sub-command per suite; whatever follows it goes to BenchmarkDotNet (e.g. --filter, --job).
// `scenario ride` is no BenchmarkDotNet suite: it rides the test ground and prints one JSON line.
string suite = args.Length > 0 ? args[0] : "";
string[] rest = args.Length > 0 ? args[1..] : [];
switch (suite)
{
    case "scene":
        return ExitCode(BenchmarkRunner.Run([typeof(SceneTickBenchmark), typeof(TweenBenchmark)], args: rest));
    case "anim":
        return ExitCode(BenchmarkRunner.Run([typeof(AnimationBenchmark)], args: rest));
    case "town":
        return ExitCode(BenchmarkRunner.Run([typeof(TownBenchmark)], args: rest));
    case "render-cpu":
        return ExitCode(BenchmarkRunner.Run([typeof(RenderListBench)], args: rest));
    case "render":
        return RenderBench(rest);
    case "physics":
        return ExitCode(BenchmarkRunner.Run([typeof(PhysicsBenchmark)], args: rest));
    case "physics-steps":
        return PhysicsStepTimes.Run(rest.Length > 0 && int.TryParse(rest[0], out int n) && n > 0 ? n : 3000);
    // `scenario ride` rides the test ground headless and prints one JSON line of figures.
    case "scenario" when rest is ["ride", ..]:
        return RideScenario.Run();
    case "town-frames":
        return TownFrames.Run(rest);
    case "startup":
        return StartupTime.Run(rest);
    case "sounds":
        return SoundExport.Run(rest);
    default:
        Console.Error.WriteLine("usage: MotoRua.Bench <suite> [BenchmarkDotNet options]");
        Console.Error.WriteLine("suites: scene, anim, town, physics, physics-steps [steps] (per-step mean/p99, overhead, rays/s),");
        Console.Error.WriteLine("        render-cpu; render [quality] (window frame times, needs a display); scenario ride;");
        Console.Error.WriteLine("        sounds OUTDIR (writes the motorbike sounds as WAV files);");
        Console.Error.WriteLine("        startup [EXE] [runs] (launch to first presented frame of the game, needs a display);");
        Console.Error.WriteLine("        town-frames [quality] [frames] (window frame times riding in town, needs a display)");
        return suite is "" or "-h" or "--help" ? 0 : 2;
}

// A benchmark that failed to build or run must not look like a result.
static int ExitCode(Summary[] summaries) =>
    summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;

// The whole frame of the 1,000-renderer street against drawing every object with its own call.
static int RenderBench(string[] args)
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
