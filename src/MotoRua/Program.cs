using System.Diagnostics;
using System.CommandLine;
using MotoRua.Demo;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

var frames = new Option<int>("--frames") { Description = "Exit after this many frames (0 runs until the window closes)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file." };
var quality = new Option<int?>("--quality") { Description = "Graphics quality: 0 low, 1 medium, 2 high (default: the stored setting)." };
var prefs = new Option<string?>("--prefs") { Description = "Folder of the player's stored choices (default: the per-user config folder)." };
var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)." };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen." };
var demo = new Option<bool>("--demo") { Description = "Open the renderer's demo street instead of the game." };
var start = new Option<string>("--start") { Description = "Where to start: home, garage, settings or play.", DefaultValueFactory = _ => "home" };
start.AcceptOnlyFromAmong("home", "garage", "settings", "play");
var noShadows = new Option<bool>("--no-shadows") { Description = "Demo: start with the sun's shadows off." };
var noPost = new Option<bool>("--no-post") { Description = "Demo: start with post-processing off." };
var ride = new Option<bool>("--ride") { Description = "Ride the street bike on the test ground: arrow keys, left Shift for a wheelie." };
frames.Validators.Add(r =>
{
    if (r.GetValueOrDefault<int>() < 0) r.AddError("--frames must be 0 or more");
});
quality.Validators.Add(r =>
{
    if (r.GetValueOrDefault<int?>() is < 0 or > 2) r.AddError("--quality must be 0, 1 or 2");
});

var root = new RootCommand("MotoRua: ride a motorbike through town.")
{
    frames, screenshot, quality, prefs, windowed, fullscreen, demo, start, noShadows, noPost, ride,
};
root.Validators.Add(r =>
{
    if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("choose either --windowed or --fullscreen");
});
root.SetAction(parse =>
{
    // raylib crashes natively without a display, so ask first.
    if (!Display.CanOpen(out string why))
    {
        Console.Error.WriteLine($"MotoRua cannot open its window: {why}.");
        return 2;
    }
    using var host = GameHost.Boot(new GameHostOptions { PrefsFolder = parse.GetValue(prefs) });
    var scene = host.Scene;
    if (parse.GetValue(demo))
    {
        scene.Graphics.Quality.SetQualityLevel(parse.GetValue(quality) ?? 1);
        DemoStreet.Build(scene, shadows: !parse.GetValue(noShadows), post: !parse.GetValue(noPost));
    }
    else if (parse.GetValue(ride))
    {
        scene.Graphics.Quality.SetQualityLevel(parse.GetValue(quality) ?? 1);
        // The test ground lies beside the town; the menu steps aside for the ride.
        host.Tick(1f / 60f);
        MenuManager.Instance?.EnableObjets(false);
        TestRide.Spawn(scene, StreetBike160.Model, TestRide.RunwayStart).AddView(shadows: !parse.GetValue(noShadows));
    }
    else
    {
        // The first frame applies the stored settings; the command line then has the last word.
        host.Tick(1f / 60f);
        if (parse.GetValue(quality) is int q && host.Settings != null)
        {
            host.Settings.indexQuality = q;
            host.Settings.UpdateTexts();
            host.Settings.Apply();
        }
        host.StartAt(parse.GetValue(start)!);
    }
    int n = parse.GetValue(frames);
    string? shot = parse.GetValue(screenshot);
    bool full = parse.GetValue(fullscreen) || (host.Fullscreen && !parse.GetValue(windowed));
    scene.Graphics.Fullscreen = full;
    var run = GameWindow.Run(scene, new WindowOptions { Frames = n, Screenshot = shot, Fullscreen = full });
    if (n > 0)
    {
        Console.WriteLine($"MotoRua: {run.Frames} frames at quality {scene.Graphics.Quality.Level}; median of the last 300: " +
            $"frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms, renderer CPU {WindowRun.MedianOfLast(run.RendererCpuMilliseconds, 300):0.00} ms; " +
            $"{run.Visible} renderers visible in {run.DrawCalls} draw calls");
        if (run.FirstPresented is DateTime first)
            Console.WriteLine($"MotoRua: first frame presented {(first - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds:0} ms after process start");
    }
    return shot != null && !run.ScreenshotWritten ? 1 : 0;
});
return root.Parse(args).Invoke();
