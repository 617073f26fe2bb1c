using MotoRua.Engine;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>
/// Frame time of a ride through town in the window, at one quality level: offline play from the menu,
/// the HUD's throttle held for the first seconds, then coasting down the street, so the view keeps
/// moving without leaving the town. The ride starts after 40 s standing in town, so the traffic is at
/// its cap; <c>--no-traffic</c> rides the same streets empty. Prints the median of the last 300 frames.
/// </summary>
public static class TownFrames
{
    private const float TrafficWarmSeconds = 40f;

    /// <summary>Arguments: [quality 0..2] [frames] [--no-traffic]; needs a display.</summary>
    public static int Run(string[] args)
    {
        if (!Display.CanOpen(out string why))
        {
            Console.Error.WriteLine($"town-frames: {why}");
            return 2;
        }
        int quality = args.Length > 0 && int.TryParse(args[0], out int q) ? Math.Clamp(q, 0, 2) : 1;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 300 ? f : 400;
        bool traffic = !args.Contains("--no-traffic");
        string prefs = Directory.CreateTempSubdirectory("motorua-frames-").FullName;
        try
        {
            using var host = GameHost.Boot(new GameHostOptions { PrefsFolder = prefs, Seed = 7, Log = Log.CreateCapturing() });
            host.Tick(1f / 60f);
            var settings = host.Settings!;
            settings.indexQuality = quality;
            settings.Apply();
            host.StartAt("play");
            if (!traffic) host.Town.Traffic.Controller.Node.SetActive(false);
            host.Run(TrafficWarmSeconds, 1f / 60f);
            int vehicles = AIController.CountTagged(host.Scene, AIVehicle.Tag);
            host.Scene.CreateNode("Throttle").AddComponent<HeldThrottle>();
            var run = GameWindow.Run(host.Scene, new WindowOptions { Frames = frames, Unthrottled = true });
            Console.WriteLine($"town ride, quality {host.Scene.Graphics.Quality.Level}, {vehicles} traffic vehicles, {run.Frames} frames at {host.Scene.Graphics.ScreenSize.X}x{host.Scene.Graphics.ScreenSize.Y}: " +
                $"median of the last 300 frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms, " +
                $"renderer CPU {WindowRun.MedianOfLast(run.RendererCpuMilliseconds, 300):0.00} ms, {run.DrawCalls} draw calls, " +
                $"{run.FrameBytes.TakeLast(300).Average():0.0} bytes allocated per frame");
            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    // Holds the HUD's throttle for the first seconds of the ride, as a touch would.
    private sealed class HeldThrottle : Component
    {
        private const float Seconds = 3f;
        private float start = -1f;

        protected internal override void Update()
        {
            var throttle = Scene.FindFirst<UiManager>()?.Accelerate;
            if (throttle == null) return;
            if (start < 0f)
            {
                start = Scene.Time.Time;
                throttle.OnPointerDown();
            }
            else if (Scene.Time.Time - start > Seconds && throttle.isPressed) throttle.OnPointerUp();
        }
    }
}
