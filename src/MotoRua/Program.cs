using System.CommandLine;
using MotoRua.Demo;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

var frames = new Option<int>("--frames") { Description = "Exit after this many frames (0 runs until the window closes)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file." };
var quality = new Option<int>("--quality") { Description = "Graphics quality: 0 low, 1 medium, 2 high.", DefaultValueFactory = _ => 1 };
var prefs = new Option<string?>("--prefs") { Description = "Folder of the player's stored choices (default: the per-user config folder)." };
var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)." };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen." };
var noShadows = new Option<bool>("--no-shadows") { Description = "Demo: start with the sun's shadows off." };
var noPost = new Option<bool>("--no-post") { Description = "Demo: start with post-processing off." };
var ride = new Option<bool>("--ride") { Description = "Ride the street bike on the test ground: arrow keys, left Shift for a wheelie." };
frames.Validators.Add(r =>
{
    if (r.GetValueOrDefault<int>() < 0) r.AddError("--frames must be 0 or more");
});
quality.Validators.Add(r =>
{
    if (r.GetValueOrDefault<int>() is < 0 or > 2) r.AddError("--quality must be 0, 1 or 2");
});

var root = new RootCommand("MotoRua: ride a motorbike through town.")
{
    frames, screenshot, quality, prefs, windowed, fullscreen, noShadows, noPost, ride,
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
    scene.Graphics.Quality.SetQualityLevel(parse.GetValue(quality));
    if (parse.GetValue(ride)) TestRide.Spawn(scene, StreetBike160.Model, TestRide.RunwayStart).AddView(shadows: !parse.GetValue(noShadows));
    else DemoStreet.Build(scene, shadows: !parse.GetValue(noShadows), post: !parse.GetValue(noPost));
    int n = parse.GetValue(frames);
    string? shot = parse.GetValue(screenshot);
    var run = GameWindow.Run(scene, new WindowOptions { Frames = n, Screenshot = shot, Fullscreen = parse.GetValue(fullscreen) });
    if (n > 0)
    {
        Console.WriteLine($"MotoRua: {run.Frames} frames at quality {scene.Graphics.Quality.Level}; median of the last 300: " +
            $"frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms, renderer CPU {WindowRun.MedianOfLast(run.RendererCpuMilliseconds, 300):0.00} ms; " +
            $"{run.Visible} renderers visible in {run.DrawCalls} draw calls");
    }
    return shot != null && !run.ScreenshotWritten ? 1 : 0;
});
return root.Parse(args).Invoke();
