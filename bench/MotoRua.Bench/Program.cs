using BenchmarkDotNet.Running;
using MotoRua.Bench;
using MotoRua.Engine.Raylib;

// Sub-commands: `render` (window frame times against the baseline, needs a display) and
// `render-cpu` (BenchmarkDotNet, headless). Others add theirs beside these.
switch (args.FirstOrDefault())
{
    case "render":
        return RenderBench(args.Skip(1).ToArray());
    case "render-cpu":
        BenchmarkRunner.Run<RenderListBench>(args: args.Skip(1).ToArray());
        return 0;
    default:
        Console.WriteLine("usage: MotoRua.Bench render [quality] | render-cpu [BenchmarkDotNet options]");
        return args.Length == 0 ? 0 : 1;
}

static int RenderBench(string[] args)
{
    if (!Display.CanOpen(out string why))
    {
        Console.Error.WriteLine($"render: {why}");
        return 2;
    }
    int quality = args.Length > 0 && int.TryParse(args[0], out int q) ? q : 1;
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
