using System.Globalization;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;
using MotoRua.Game;
using MotoRua.TownRide;

namespace MotoRua.Bench;

/// <summary>
/// A ride through town in the window, at one quality level, as a player sees it: offline play from the menu,
/// then the scripted town ride played on the game's clock (throttle, weaving, a wheelie, hard braking and a
/// turn into the houses that throws the rider off and seats them again, round after round), so the HUD's
/// speed, gear and stunt texts keep changing. The ride starts after 40 s standing in town, so the traffic is at
/// its cap; <c>--no-traffic</c> rides the same streets empty. Prints the median frame time of the last 300
/// frames and what the game's thread allocated per frame in each round of the script.
/// </summary>
public static class TownFrames
{
    private const float TrafficWarmSeconds = 40f;
    private static readonly float RoundSeconds = ScriptedTownRide.Round * ScriptedTownRide.Frame;

    /// <summary>Arguments: [quality 0..2] [frames] [--no-traffic] [--list-allocations] [--seed N] (default 7); needs a display.</summary>
    public static int Run(string[] args)
    {
        if (!Display.CanOpen(out string why))
        {
            Console.Error.WriteLine($"town-frames: {why}");
            return 2;
        }
        int quality = args.Length > 0 && int.TryParse(args[0], out int q) ? Math.Clamp(q, 0, 2) : 1;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 300 ? f : 1500;
        bool traffic = !args.Contains("--no-traffic");
        int seedAt = Array.IndexOf(args, "--seed");
        int seed = 7;
        if (seedAt >= 0 && (seedAt + 1 >= args.Length || !int.TryParse(args[seedAt + 1], CultureInfo.InvariantCulture, out seed)))
            throw new ArgumentException("--seed needs a whole number");
        var (host, input, prefs) = ScriptedTownRide.Start(seed, menuStay: h =>
        {
            h.Settings!.indexQuality = quality;
            h.Settings.Apply();
        });
        try
        {
            var scene = host.Scene;
            if (!traffic) host.Town.Traffic.Controller.Node.SetActive(false);
            host.Run(TrafficWarmSeconds, ScriptedTownRide.Frame);
            int vehicles = AIController.CountTagged(scene, AIVehicle.Tag);
            var moto = scene.FindFirst<MotoInstantiate>()?.moto ?? throw new InvalidOperationException("no motorbike was spawned");
            var ride = new RideWatch(scene, input, moto, frames);
            var run = GameWindow.Run(scene, new WindowOptions { Frames = frames, Unthrottled = true, Input = input });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"town ride, quality {scene.Graphics.Quality.Level}, {vehicles} traffic vehicles, {run.Frames} frames at {scene.Graphics.ScreenSize.X}x{scene.Graphics.ScreenSize.Y}: " +
                $"median of the last 300 frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms, " +
                $"renderer CPU {WindowRun.MedianOfLast(run.RendererCpuMilliseconds, 300):0.00} ms, {run.DrawCalls} draw calls"));
            ride.Report(run, args.Contains("--list-allocations"));
            return 0;
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }

    // Plays the script on the game's clock and notes, frame by frame, the ride's second and what the player saw
    // change: the HUD's speed text and the rider being thrown off.
    private sealed class RideWatch
    {
        private readonly List<float> seconds;
        // The speeds the HUD showed, read from its text without making strings (that would count as the game's).
        private readonly bool[] speeds = new bool[1000];
        private readonly float start;
        private int scripted = -1, thrown;
        private bool wasThrown;

        public RideWatch(Scene scene, FakeInput input, MotoController moto, int frames)
        {
            seconds = new List<float>(frames);
            start = scene.Time.Time;
            var hud = scene.FindFirst<UiManager>() ?? throw new InvalidOperationException("the ride has no HUD");
            var status = moto.motoStatus ?? throw new InvalidOperationException("the motorbike has no status");
            scene.Stages.Add(FramePoint.EndOfFrame, "bench: script", _ =>
            {
                float now = scene.Time.Time - start;
                seconds.Add(now);
                for (int f = scripted + 1; f <= (int)(now / ScriptedTownRide.Frame); f++) ScriptedTownRide.Script(input, scripted = f);
                if (hud.speedText != null && int.TryParse(hud.speedText.Chars, CultureInfo.InvariantCulture, out int speed) && speed is >= 0 and < 1000)
                    speeds[speed] = true;
                if (status.dislodged && !wasThrown) thrown++;
                wasThrown = status.dislodged;
            });
        }

        public void Report(WindowRun run, bool list)
        {
            var bytes = run.FrameBytes;
            int rounds = (int)(seconds[^1] / RoundSeconds) + 1;
            var perRound = new List<string>();
            for (int r = 0; r < rounds; r++)
            {
                var inRound = Enumerable.Range(0, Math.Min(bytes.Count, seconds.Count)).Where(i => (int)(seconds[i] / RoundSeconds) == r).ToList();
                if (inRound.Count > 0) perRound.Add(string.Create(CultureInfo.InvariantCulture, $"{inRound.Average(i => bytes[i]):0.0}"));
            }
            int firstLater = seconds.FindIndex(s => s >= RoundSeconds);
            var later = firstLater < 0 ? [] : bytes.Skip(firstLater).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ride of {seconds[^1]:0.0} s ({RoundSeconds:0} s rounds of the script), thrown off {thrown} times, {speeds.Count(shown => shown)} speeds shown on the HUD; " +
                $"bytes allocated per frame on the game's thread, round by round: {string.Join(" / ", perRound)}; " +
                $"after the first round {(later.Count == 0 ? 0 : later.Average()):0.0} B a frame, {later.Count(b => b > 0)} of {later.Count} frames allocated, " +
                $"the most {(later.Count == 0 ? 0 : later.Max()):0} B"));
            if (!list || firstLater < 0) return;
            // Where in the script each of them fell: the second of its round, and the bytes.
            var where = Enumerable.Range(firstLater, Math.Min(bytes.Count, seconds.Count) - firstLater).Where(i => bytes[i] > 0)
                .Select(i => string.Create(CultureInfo.InvariantCulture, $"{seconds[i] % RoundSeconds:0.0} s: {bytes[i]:0}"));
            Console.WriteLine($"frames that allocated after the first round (second of the round: bytes): {string.Join(", ", where)}");
        }
    }
}
