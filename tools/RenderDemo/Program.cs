/*
 * Reads the options, checks that a window can open, builds the street and runs it, then reports
 * timings if a frame count was given. Exit codes are 1 for a bad option or an unwritten
 * screenshot, 2 for no display and 0 otherwise.
 */
using System.Globalization;
using MotoRua.Demo;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;

// The renderer's demo street: a thousand lit objects, lamps, sparks, fire and smoke, post-processing and
// a widget canvas, for trying the renderer without the game.
// `dotnet run --project tools/RenderDemo -- [--quality 0|1|2] [--no-shadows] [--no-post] [--frames N] [--screenshot FILE]`
int quality = 1, frames = 0;
bool shadows = true, post = true;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop doesn't read it again as an option; returns null when
    // nothing follows.
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        // NumberStyles.None refuses signs, so only the upper bound needs a test. A failed guard
        // falls to default: "--quality 5" ends with exit code 1.
        case "--quality" when int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int q) && q <= 2: quality = q; break;
        case "--frames" when int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n): frames = n; break;
        case "--screenshot" when Value() is string file: screenshot = file; break;
        case "--no-shadows": shadows = false; break;
        case "--no-post": post = false; break;
        default:
            Console.Error.WriteLine($"RenderDemo: bad option '{args[i]}'; options: --quality 0|1|2, --no-shadows, --no-post, --frames N, --screenshot FILE");
            return 1;
    }
}
if (!Display.CanOpen(out string why))
{
    Console.Error.WriteLine($"RenderDemo cannot open its window: {why}.");
    return 2;
}
using var log = new Log();
var scene = new Scene(log);
scene.Graphics.Quality.SetQualityLevel(quality);
DemoStreet.Build(scene, shadows, post);
var run = GameWindow.Run(scene, new WindowOptions { Title = "MotoRua renderer demo", Frames = frames, Screenshot = screenshot });
if (frames > 0)
    Console.WriteLine($"RenderDemo: {run.Frames} frames at quality {quality}; median of the last 300: frame {WindowRun.MedianOfLast(run.FrameMilliseconds, 300):0.00} ms; " +
        $"{run.Visible} renderers visible in {run.DrawCalls} draw calls");
// A missing screenshot counts as failure only if one was asked for.
return screenshot != null && !run.ScreenshotWritten ? 1 : 0;
