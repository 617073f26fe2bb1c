using System.Diagnostics;
using System.CommandLine;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;
using MotoRua.Game;

var frames = new Option<int>("--frames")
{
    Description = "Exit after this many frames (0 runs until the window closes).",
    CustomParser = r => WholeNumber(r, "--frames", $"a whole number of frames from 0 to {int.MaxValue}", 0, int.MaxValue) ?? 0,
};
var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file." };
var quality = new Option<int?>("--quality")
{
    Description = "Graphics quality: 0 low, 1 medium, 2 high (default: the stored setting).",
    CustomParser = r => WholeNumber(r, "--quality", "0, 1 or 2", 0, 2),
};
var prefs = new Option<string?>("--prefs") { Description = "Folder of the player's stored choices (default: the per-user config folder)." };
var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default)." };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen." };
string[] starts = ["home", "garage", "settings", "play", "online"];
var start = new Option<string>("--start")
{
    Description = "Where to start: home, garage, settings, play or online.", HelpName = string.Join('|', starts), DefaultValueFactory = _ => "home",
};
var server = new Option<string?>("--server") { Description = "The room server to play online on, HOST:PORT (default: the stored choice, else one on this machine or the LAN, else this game hosts one)." };
server.Validators.Add(r =>
{
    if (r.Tokens.Count > 0 && !MotoRua.Net.Client.RoomSettings.TryParseServer(r.Tokens[^1].Value, out _, out _))
        r.AddError($"--server must be HOST or HOST:PORT with a port from 1 to 65535, not '{r.Tokens[^1].Value}'");
});
var noShadows = new Option<bool>("--no-shadows") { Description = "With --ride: the sun casts no shadows." };
var unthrottled = new Option<bool>("--unthrottled")
{
    Description = "Draw as fast as possible, without vertical sync or a frame cap (for benchmarks).",
};
var noWarmUp = new Option<bool>("--no-warm-up") { Description = "Do not warm up the riding code behind the menu (for comparisons)." };
var seed = new Option<int?>("--seed")
{
    Description = "Seed of the run's random choices (spawn point, traffic); default: a new one each run.",
    CustomParser = r => WholeNumber(r, "--seed", "a whole number", int.MinValue, int.MaxValue),
};
var ride = new Option<bool>("--ride") { Description = "Ride the street bike on the test ground: arrow keys, left Shift for a wheelie." };
start.Validators.Add(r =>
{
    if (r.Tokens.Count > 0 && !starts.Contains(r.Tokens[^1].Value)) r.AddError($"--start must be {string.Join(", ", starts[..^1])} or {starts[^1]}, not '{r.Tokens[^1].Value}'");
});
screenshot.Validators.Add(r =>
{
    if (r.Tokens.Count > 0 && FolderProblem(Path.GetDirectoryName(Path.GetFullPath(r.Tokens[^1].Value))) is string why) r.AddError($"--screenshot: {why}");
});
prefs.Validators.Add(r =>
{
    if (r.Tokens.Count > 0 && FolderProblem(Path.GetFullPath(r.Tokens[^1].Value)) is string why) r.AddError($"--prefs: {why}");
});

var root = new RootCommand("MotoRua: ride a motorbike through town.")
{
    frames, screenshot, quality, prefs, windowed, fullscreen, start, server, noShadows, ride, seed, unthrottled, noWarmUp,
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
    var entered = DateTime.UtcNow;
    bool riding = parse.GetValue(ride);
    using var host = GameHost.Open(new GameHostOptions { PrefsFolder = parse.GetValue(prefs), Seed = parse.GetValue(seed), Server = parse.GetValue(server) });
    // The window opens with the stored quality's multisampling and full screen; the command line has the last word.
    int level = parse.GetValue(quality) ?? (riding ? 1 : host.StoredQuality);
    bool full = parse.GetValue(fullscreen) || (host.StoredFullscreen && !parse.GetValue(windowed));
    var opened = DateTime.UtcNow;
    var scene = host.Scene;
    DateTime booted = default, menuReady = default;
    // The game is built on a thread of its own while this one opens the window, loads the fonts and shaders and
    // opens the audio device; until it is handed over, this thread touches nothing of it.
    var game = Task.Factory.StartNew(() =>
    {
        host.Build();
        booted = DateTime.UtcNow;
        if (riding)
        {
            scene.Graphics.Quality.SetQualityLevel(level);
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
        scene.Graphics.Fullscreen = full;
        menuReady = DateTime.UtcNow;
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    // A hidden ride warms up the code of the first ride behind the menu (not for a ride that starts at once). It
    // starts once the first frame is on screen: its own town built beside ours or beside the first frame slowed them.
    bool warmUp = !riding && parse.GetValue(start) != "play" && !parse.GetValue(noWarmUp);
    int n = parse.GetValue(frames);
    string? shot = parse.GetValue(screenshot);
    WindowRun run;
    try
    {
        run = GameWindow.Run(new WindowOptions
        {
            Frames = n, Screenshot = shot, Fullscreen = full, Msaa = QualitySettings.Levels[level].Msaa > 0, Unthrottled = parse.GetValue(unthrottled),
            FirstFramePresented = warmUp ? host.StartWarmUp : null,
        }, scene.Log, () =>
        {
            game.GetAwaiter().GetResult();
            return scene;
        });
    }
    catch (Exception e) when (game.IsFaulted && game.Exception?.InnerException == e)
    {
        // The window has closed; the whole story is in the log.
        scene.Log.Error("The game could not be built", e);
        Console.Error.WriteLine($"MotoRua could not start: {e.Message}");
        return 1;
    }
    finally
    {
        // Whatever went wrong in the window, the game's thread is done with the scene before it is put away.
        Task.WhenAny(game).Wait();
    }
    if (n > 0)
    {
        Console.WriteLine($"MotoRua: {run.Frames} frames at quality {scene.Graphics.Quality.Level}; median of the last 300: " +
            $"frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms (mean {run.FrameBytes.TakeLast(300).DefaultIfEmpty().Average():0.0} B allocated on the game's thread, " +
            $"{(run.LastAllocationSeconds() is double lastAt ? $"the last allocation {lastAt:0.0} s in" : "none at all")}), renderer CPU {WindowRun.MedianOfLast(run.RendererCpuMilliseconds, 300):0.00} ms; " +
            $"after the first 10 frames, the longest {run.FrameMilliseconds.Skip(10).DefaultIfEmpty().Max():0.0} ms and {run.FrameMilliseconds.Skip(10).Count(ms => ms > 25):0} over 25 ms; " +
            $"{run.Visible} renderers visible in {run.DrawCalls} draw calls");
        if (run.FirstPresented is DateTime first)
        {
            var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            Console.WriteLine($"MotoRua: first frame presented {(first - launched).TotalMilliseconds:0} ms after process start");
            // Where the start-up time went, step by step; the game was built on its own thread beside the window's steps.
            var steps = new List<(string Step, DateTime At)> { ("runtime and options", entered), ("log, preferences and scene", opened) };
            steps.AddRange(run.Opening);
            steps.Add(("first frame drawn and presented", first));
            Console.WriteLine("MotoRua: start-up " + Steps(launched, steps) + "; beside the window's steps, from the scene on: " +
                Steps(opened, [($"boot (town {host.TownMilliseconds:0} ms)", booted), ("first tick and page", menuReady)]));
        }
    }
    return shot != null && !run.ScreenshotWritten ? 1 : 0;
});
var parsed = root.Parse(args);
// A bad value gets one line naming the option, not a stack trace or the whole help text.
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine($"MotoRua: {error.Message}");
    return 1;
}
return parsed.Invoke();

// Each step with the milliseconds since the one before it.
static string Steps(DateTime from, List<(string Step, DateTime At)> steps) => string.Join(", ", steps.Select(s =>
{
    double ms = (s.At - from).TotalMilliseconds;
    from = s.At;
    return $"{s.Step} {ms:0} ms";
}));

// A whole number within [min, max], or an error naming the option; null when the option has no value.
static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult r, string option, string expected, int min, int max)
{
    string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
    if (long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long v) && v >= min && v <= max)
        return (int)v;
    r.AddError($"{option} must be {expected}, not '{text}'");
    return null;
}

// Why a folder cannot be used (made if missing), or null when it can.
static string? FolderProblem(string? folder)
{
    if (string.IsNullOrEmpty(folder)) return null;
    try
    {
        Directory.CreateDirectory(folder);
        return null;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        return $"cannot use the folder {folder}: {e.Message}";
    }
}
