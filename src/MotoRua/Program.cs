using MotoRua.Game;

// Until the window lands: boot the game's scene headless, run one second and report.
using var host = GameHost.Boot(new GameHostOptions { PrefsFolder = args.Length > 1 && args[0] == "--prefs" ? args[1] : null });
host.Run(1f, 1f / 60f);
Console.WriteLine($"MotoRua booted headless: {host.Scene.Time.FrameCount} frames, {host.Scene.Time.FixedStepCount} fixed steps.");
