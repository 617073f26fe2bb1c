using System.Globalization;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>
/// The game standing on its home page in the window, as after launch: the town and its traffic behind the
/// menu, the hidden warm-up ride on its own thread from the end of the boot, as in the game. Prints, span by span, what the
/// game's thread allocated per frame, and apart from it what the other threads (the warm-up ride) did.
/// </summary>
public static class MenuFrames
{
    private const double SpanSeconds = 10;

    /// <summary>Arguments: [frames] [--no-warm-up]; needs a display.</summary>
    public static int Run(string[] args)
    {
        if (!Display.CanOpen(out string why))
        {
            Console.Error.WriteLine($"menu-frames: {why}");
            return 2;
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 1500;
        bool warmUp = !args.Contains("--no-warm-up");
        string prefs = Directory.CreateTempSubdirectory("motorua-menu-").FullName;
        try
        {
            using var host = GameHost.Boot(new GameHostOptions { PrefsFolder = prefs, Seed = 7, Log = Log.CreateCapturing() });
            host.Tick(1f / 60f);
            host.StartAt("home");
            long allBefore = GC.GetTotalAllocatedBytes(precise: true);
            var run = GameWindow.Run(host.Scene, new WindowOptions
            {
                Frames = frames, Unthrottled = true, FirstFramePresented = warmUp ? host.StartWarmUp : null,
            });
            host.WarmUp?.Done.Wait();
            long all = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
            double main = run.FrameBytes.Sum();
            var spans = Spans(run);
            double? last = run.LastAllocationSeconds();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menu, {run.Frames} frames ({run.FrameMilliseconds.Sum() / 1000:0.0} s), median of the last 300 frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms; " +
                $"bytes allocated per frame on the game's thread, {SpanSeconds:0} s by {SpanSeconds:0} s: {string.Join(" / ", spans)}; " +
                $"the last frame that allocated ended {(last is double l ? $"{l:0.0} s" : "never")} in; " +
                $"other threads (the warm-up ride{(host.WarmUp == null ? ", not run" : $", done in {host.WarmUp.Seconds:0.0} s")}) {(all - main) / 1e6:0.0} MB"));
            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static List<string> Spans(WindowRun run)
    {
        var spans = new List<string>();
        double at = 0, bytes = 0;
        int n = 0, span = 0;
        for (int i = 0; i < run.FrameBytes.Count; i++)
        {
            at += run.FrameMilliseconds[i] / 1000;
            bytes += run.FrameBytes[i];
            n++;
            if (at >= (span + 1) * SpanSeconds || i == run.FrameBytes.Count - 1)
            {
                spans.Add(string.Create(CultureInfo.InvariantCulture, $"{bytes / n:0.0}"));
                (bytes, n) = (0, 0);
                span++;
            }
        }
        return spans;
    }
}
