using System.Diagnostics;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Window.Tests;

/// <summary>Runs when xvfb-run and xdotool are on the PATH (CI installs both); skipped elsewhere.</summary>
public sealed class FactWithXvfbAndXdotoolAttribute : FactAttribute
{
    public FactWithXvfbAndXdotoolAttribute()
    {
        if (!OperatingSystem.IsLinux() || FactWithXvfbAttribute.Which("xvfb-run") == null || FactWithXvfbAttribute.Which("xdotool") == null)
            Skip = "needs xvfb-run and xdotool (installed by .ci/run)";
    }
}

/// <summary>Clicks as the window system delivers them: press and release together, shorter than any frame.</summary>
public sealed class QuickClickTests
{
    // Where the settings page's switches are on a 1280 x 720 screen, from the same layout headless.
    private static Dictionary<string, Vector2> SwitchCentres()
    {
        var folder = Directory.CreateTempSubdirectory("motorua-layout-");
        try
        {
            using var host = GameHost.Boot(new GameHostOptions { PrefsFolder = folder.FullName, Seed = 0, Log = Log.CreateCapturing() });
            host.Scene.Graphics.ScreenSize = new Vector2(1280, 720);
            host.Tick(1f / 60f);
            host.StartAt("settings");
            host.Tick(1f / 60f);
            host.Tick(1f / 60f);
            var s = host.Settings!;
            Vector2 Centre(Text? label) => label!.Node.Parent!.GetComponent<RectTransform>()!.ScreenRect.Center;
            return new() { ["Controls"] = Centre(s.textoControles), ["Shadows"] = Centre(s.textoSombras), ["PostProcessing"] = Centre(s.textoPosProc) };
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [FactWithXvfbAndXdotool]
    public void Every_instant_click_of_xdotool_switches_its_setting()
    {
        var centres = SwitchCentres();
        var dir = Directory.CreateTempSubdirectory("motorua-click-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs");
            string game = Path.Combine(AppContext.BaseDirectory, "MotoRua.dll");
            // Each xdotool click is a press and a release back to back: both land between two frames.
            var clicks = string.Join("; ", centres.Values.Select(c => $"xdotool mousemove --window $W {c.X:0} {c.Y:0} click 1; sleep 0.5"));
            // Waits for the window and then for the game built beside it (the log says when) rather than a
            // fixed time, and runs frames enough to outlast the clicks on a slow, loaded machine.
            string booted = $"until grep -qs 'MotoRua booted' '{Path.Combine(prefs, GameHost.LogFileName)}'; do sleep 0.1; done";
            string script = $"dotnet '{game}' --prefs '{prefs}' --start settings --frames 900 & G=$!; " +
                $"W=$(timeout 60 xdotool search --sync --name MotoRua | head -1); timeout 60 bash -c \"{booted}\"; sleep 1; {clicks}; wait $G";
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the game did not finish");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output.Result}\n{err.Result}");

            var store = new PreferenceStore(prefs, Log.CreateCapturing());
            // From the defaults (arrows, shadows on, post-processing on), one click each.
            Assert.Equal((1, 0, 0), (store.GetInt("Controls", -1), store.GetInt("Shadows", -1), store.GetInt("PostProcessing", -1)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
