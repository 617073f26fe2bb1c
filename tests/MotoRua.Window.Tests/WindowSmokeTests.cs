/*
 * Starts the built game as a separate process and judges it from outside, by exit code, console
 * output and screenshot. Run is the common path for starting it and collecting its output. The
 * tests that need a window go through xvfb-run and read the picture back with Png.Read, while the
 * others start dotnet directly and expect the game to refuse with a message. Tests that write
 * files use a temporary folder and delete it even when they fail.
 */
using System.Diagnostics;

namespace MotoRua.Window.Tests;

/// <summary>Runs when xvfb-run is on the PATH (CI installs it); skipped elsewhere.</summary>
public sealed class FactWithXvfbAttribute : FactAttribute
{
    public FactWithXvfbAttribute()
    {
        if (!OperatingSystem.IsLinux() || Which("xvfb-run") == null) Skip = "needs xvfb-run (installed by .ci/run)";
    }

    /// <summary>
    /// Gives the full path of the first match on the PATH, or null. Splitting at ':' is right for
    /// Linux, and both attributes that call this test for Linux first.
    /// </summary>
    internal static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

public class WindowSmokeTests
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "MotoRua.dll");

    /// <summary>
    /// The optional tweak runs after the arguments are set and just before the start, so it can
    /// still change the child's environment.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, Action<ProcessStartInfo>? tweak = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        tweak?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // because a child blocks when a redirected pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // The game is a descendant of xvfb-run, so killing only the started process could
            // leave it running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [FactWithXvfb]
    public void At_low_quality_the_settings_view_fades_into_haze_where_the_draw_distance_cuts_the_town()
    {
        var dir = Directory.CreateTempSubdirectory("motorua-fog-");
        try
        {
            string shot = Path.Combine(dir.FullName, "low.png");
            var (code, output, err) = Run("xvfb-run", new[]
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", Game, "--start", "settings", "--quality", "0",
                "--frames", "30", "--screenshot", shot, "--prefs", Path.Combine(dir.FullName, "prefs"),
            });
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            var (w, _, px) = Png.Read(shot);
            // The far edge of the aerial view, between the two panels: past the 160 m draw distance. It must
            // be the haze (the horizon colour), not the sky's ground colour or cut-off buildings.
            double r = 0, g = 0, b = 0;
            // The sample is 30 rows of 160 columns, 4800 pixels, and their mean evens out small
            // details.
            int n = 0;
            for (int y = 0; y < 30; y++)
                for (int x = 620; x < 780; x++, n++)
                {
                    // Four bytes per pixel, row by row: at a width of 1280, x = 620 in row 1
                    // starts at (1280 + 620) * 4 = 7600.
                    int i = (y * w + x) * 4;
                    (r, g, b) = (r + px[i], g + px[i + 1], b + px[i + 2]);
                }
            (r, g, b) = (r / n, g / n, b / n);
            // Each channel may be off by less than 30, so red, for instance, has to lie between
            // 154 and 214.
            Assert.True(Math.Abs(r - 184) < 30 && Math.Abs(g - 209) < 30 && Math.Abs(b - 235) < 30, $"the far view is ({r:0}, {g:0}, {b:0}), not haze");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [FactWithXvfb]
    public void The_game_runs_120_frames_under_xvfb_and_its_screenshot_is_not_blank()
    {
        var dir = Directory.CreateTempSubdirectory("motorua-smoke-");
        try
        {
            string shot = Path.Combine(dir.FullName, "smoke.png");
            var (code, output, err) = Run("xvfb-run", new[]
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", Game,
                "--frames", "120", "--screenshot", shot, "--prefs", Path.Combine(dir.FullName, "prefs"),
            });
            Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
            // A missing font or an unreadable asset is logged as an error; the smoke run must have none.
            Assert.DoesNotContain(" ERROR ", output + err);
            // The warm-up ride starts once the first frame is on screen and says how far it got when the game ends.
            Assert.Contains("Warm-up ride: ", output);
            var (w, h, px) = Png.Read(shot);
            Assert.Equal((1280, 720), (w, h));

            // Not blank: many colours, real contrast, and the 3D view (the middle band) is not one flat colour.
            var colours = new HashSet<int>();
            // The sum and the sum of squares are enough to get mean and spread in a single pass.
            double sum = 0, sq = 0;
            for (int i = 0; i < w * h; i++)
            {
                int r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
                // Packs the three channels into one integer so that the set counts distinct
                // colours: (255, 0, 128) becomes 0xFF0080.
                colours.Add(r << 16 | g << 8 | b);
                // The weights add up to 1, so the brightness stays within 0 to 255.
                double l = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += l;
                sq += l * l;
            }
            // Standard deviation as the root of the mean square minus the squared mean. A flat
            // picture gives about 0, and one half black, half white gives 127.5.
            double mean = sum / (w * h), sd = Math.Sqrt(sq / (w * h) - mean * mean);
            Assert.True(colours.Count > 500, $"only {colours.Count} colours");
            Assert.True(sd > 20, $"luminance spread {sd:0.0}");
            // Colours are counted again over the middle 400 x 200 pixels alone, since the
            // interface around them could pass the first check while the 3D view stayed empty.
            var middle = new HashSet<int>();
            for (int y = 250; y < 450; y++)
                for (int x = 500; x < 900; x++)
                    middle.Add(px[(y * w + x) * 4] << 16 | px[(y * w + x) * 4 + 1] << 8 | px[(y * w + x) * 4 + 2]);
            Assert.True(middle.Count > 100, $"the 3D view has only {middle.Count} colours");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_non_zero()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Both variables are removed so that the game finds no display even when the tests run on
        // a desktop.
        var (code, _, err) = Run("dotnet", new[] { Game, "--frames", "1" }, psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        Assert.Contains("cannot open its window", err);
    }

    // Under a regular file no folder can be made: where a screenshot or the preferences cannot go.
    private static readonly string AFile = Path.GetTempFileName();

    /// <summary>
    /// Each row pairs the arguments with a piece of the expected message. 99999999999 is made of
    /// digits only but does not fit 32 bits, and the last quality row leaves out the value
    /// altogether.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--quality", "7"], "--quality must be 0, 1 or 2" },
        { ["--quality", "abc"], "--quality must be 0, 1 or 2" },
        { ["--quality", "1.5"], "--quality must be 0, 1 or 2" },
        { ["--quality"], "--quality" },
        { ["--frames", "abc"], "--frames must be a whole number" },
        { ["--frames", "99999999999"], "--frames must be a whole number" },
        { ["--frames", "-1"], "--frames must be a whole number" },
        { ["--seed", "x1"], "--seed must be a whole number" },
        { ["--start", "moon"], "--start must be home, garage, settings, play or online" },
        { ["--server", "127.0.0.1:99999"], "--server must be HOST or HOST:PORT" },
        { ["--screenshot", Path.Combine(AFile, "shot.png")], "--screenshot: cannot use the folder" },
        { ["--prefs", AFile], "--prefs: cannot use the folder" },
        { ["--windowed", "--fullscreen"], "--windowed or --fullscreen" },
        { ["--bogus"], "--bogus" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_gets_one_line_naming_it_and_exit_1(string[] args, string message)
    {
        var (code, _, err) = Run("dotnet", [Game, .. args]);
        Assert.Equal(1, code);
        // Exactly one non-empty line is allowed, so a stack trace or a second message fails the
        // test as well.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }
}
