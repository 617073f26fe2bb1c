using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    /// <summary>Title bar text.</summary>
    public string Title { get; init; } = "MotoRua";
    /// <summary>Width in pixels.</summary>
    public int Width { get; init; } = 1280;
    /// <summary>Height in pixels.</summary>
    public int Height { get; init; } = 720;
    /// <summary>Start full screen.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Open with 4× multisampling, fixed from then on; null for what the scene's quality level asks.</summary>
    public bool? Msaa { get; init; }
    /// <summary>Stop after this many frames; 0 runs until the window is closed or the game quits.</summary>
    public int Frames { get; init; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// Draw as fast as the machine can: no vertical sync and no frame cap (benchmarks). Otherwise frames are
    /// presented with vertical sync and never drawn faster than the display refreshes (60 per second when it
    /// does not say), whatever rate the game asks for.
    /// </summary>
    public bool Unthrottled { get; init; }
    /// <summary>The keys, pointer and pads the game reads; null for the window's own (benchmarks play a script).</summary>
    public IInputBackend? Input { get; init; }
    /// <summary>Called once the first frame is on screen (work that may wait until then, e.g. a warm-up).</summary>
    public Action? FirstFramePresented { get; init; }
    /// <summary>Where the bundled font lives.</summary>
    public string AssetsFolder { get; init; } = FontLibrary.DefaultFolder;
}

/// <summary>What a run of the window measured.</summary>
/// <param name="Frames">Frames shown.</param>
/// <param name="FrameMilliseconds">Whole-frame time of each frame (tick, draw, present), milliseconds.</param>
/// <param name="RendererCpuMilliseconds">The 3D renderer's own CPU time of each frame, milliseconds.</param>
/// <param name="ScreenshotWritten">Whether the screenshot asked for was written.</param>
public sealed record WindowRun(int Frames, List<double> FrameMilliseconds, List<double> RendererCpuMilliseconds, bool ScreenshotWritten)
{
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; init; }

    /// <summary>Renderers that passed the culling in the last frame.</summary>
    public int Visible { get; init; }

    /// <summary>Bytes the main thread allocated in each frame (tick, draw, present).</summary>
    public List<double> FrameBytes { get; init; } = [];

    /// <summary>When each step of opening the window was done (UTC), in order: for start-up figures.</summary>
    public List<(string Step, DateTime At)> Opening { get; init; } = [];

    /// <summary>When the first frame was presented (UTC); null if none was.</summary>
    public DateTime? FirstPresented { get; init; }

    /// <summary>Seconds from the start of the run to the end of the last frame that allocated anything; null if none did.</summary>
    public double? LastAllocationSeconds()
    {
        double at = 0;
        double? last = null;
        for (int i = 0; i < FrameBytes.Count && i < FrameMilliseconds.Count; i++)
        {
            at += FrameMilliseconds[i] / 1000;
            if (FrameBytes[i] > 0) last = at;
        }
        return last;
    }

    /// <summary>Median of the last <paramref name="n"/> values of a list (0 for none).</summary>
    public static double MedianOfLast(List<double> values, int n)
    {
        var tail = values.Skip(Math.Max(0, values.Count - n)).OrderBy(v => v).ToList();
        return tail.Count == 0 ? 0 : tail[tail.Count / 2];
    }
}

/// <summary>
/// The desktop window: opens it, wires raylib input and audio into the scene, and runs the loop
/// (tick the scene with the frame time, draw the 3D view, draw the UI, present) until the window
/// closes, the game quits or the frame budget is used up.
/// </summary>
public static class GameWindow
{
    /// <summary>Runs <paramref name="scene"/> in a window. Check <see cref="Display.CanOpen"/> first.</summary>
    public static WindowRun Run(Scene scene, WindowOptions options) =>
        Run(options with { Msaa = options.Msaa ?? scene.Graphics.Quality.Current.Msaa > 0 }, scene.Log, () => scene);

    /// <summary>
    /// Opens the window, loads the fonts and shaders and opens the audio device, then runs the scene
    /// <paramref name="takeScene"/> hands over, waiting for it if it is still being made on another thread; what it
    /// throws closes the window and comes out of here. Check <see cref="Display.CanOpen"/> first.
    /// </summary>
    public static WindowRun Run(WindowOptions options, Log log, Func<Scene> takeScene)
    {
        var opening = new List<(string, DateTime)>();
        Open(options);
        opening.Add(("window", DateTime.UtcNow));
        FontLibrary? fonts = null;
        SceneRenderer? renderer = null;
        UIRenderer? ui = null;
        IAudioBackend? audio = null;
        Scene? scene = null;
        try
        {
            fonts = new FontLibrary(options.AssetsFolder, log);
            opening.Add(("fonts", DateTime.UtcNow));
            renderer = new SceneRenderer();
            ui = new UIRenderer(fonts, log);
            opening.Add(("shaders", DateTime.UtcNow));
            audio = RaylibAudio.TryOpen(log);
            opening.Add(("audio device", DateTime.UtcNow));
            scene = takeScene();
            opening.Add(("waiting for the game", DateTime.UtcNow));
            return Loop(scene, options, opening, renderer, ui, audio);
        }
        finally
        {
            if (scene != null) scene.Audio.Backend = new NullAudioBackend();
            audio?.Dispose();
            ui?.Dispose();
            renderer?.Dispose();
            fonts?.Dispose();
            CloseWindow();
        }
    }

    private static WindowRun Loop(Scene scene, WindowOptions options, List<(string, DateTime)> opening, SceneRenderer renderer, UIRenderer ui, IAudioBackend audio)
    {
        var log = scene.Log;
        scene.Audio.Backend = audio;
        scene.Input.Backend = options.Input ?? new RaylibInput();
        if (!GlfwMouseButtons.TryInstall(out string why))
            log.Info($"Mouse clicks shorter than a frame may be missed: {why}.");

        // Sized up front: growing them would show up in the bytes they measure.
        int kept = options.Frames is > 0 and < 1 << 16 ? options.Frames : 2 * KeptFrames;
        var frameTimes = new List<double>(kept);
        var cpuTimes = new List<double>(kept);
        var frameBytes = new List<double>(kept);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bool shot = false;
        int targetFps = int.MinValue;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0, drawCalls = 0, visible = 0;
        DateTime? firstPresented = null;
        while (!WindowShouldClose() && !scene.QuitRequested && (options.Frames <= 0 || frames < options.Frames))
        {
            int fps = FrameCap(scene.Time.TargetFrameRate, options.Unthrottled);
            if (fps != targetFps) SetTargetFPS(targetFps = fps);
            float dt = frames == 0 ? 1f / 60f : Math.Clamp(GetFrameTime(), 0f, 0.1f);
            scene.Graphics.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
            scene.Tick(dt);
            if (frames == 0) opening.Add(("first window tick", DateTime.UtcNow));
            // The settings page can switch full screen while the game runs.
            if (scene.Graphics.Fullscreen != IsWindowFullscreen()) ToggleFullscreen();

            BeginDrawing();
            renderer.Render(scene);
            ui.Render(scene);
            bool lastFrame = options.Frames > 0 && frames == options.Frames - 1;
            if (lastFrame && options.Screenshot != null) shot = WriteScreenshot(options.Screenshot, log);
            EndDrawing();
            if (firstPresented == null)
            {
                firstPresented = DateTime.UtcNow;
                options.FirstFramePresented?.Invoke();
            }

            frames++;
            double now = clock.Elapsed.TotalMilliseconds;
            frameTimes.Add(now - last);
            last = now;
            cpuTimes.Add(renderer.LastCpuMilliseconds);
            long nowAllocated = GC.GetAllocatedBytesForCurrentThread();
            frameBytes.Add(nowAllocated - allocated);
            allocated = nowAllocated;
            // A measured run keeps every frame; the game itself keeps the recent ones only.
            if (options.Frames <= 0 && frameTimes.Count >= 2 * KeptFrames)
                foreach (var list in (ReadOnlySpan<List<double>>)[frameTimes, cpuTimes, frameBytes]) list.RemoveRange(0, KeptFrames);
            (drawCalls, visible) = (renderer.LastDrawCalls, renderer.LastList.Visible);
        }
        if (options.Screenshot != null && !shot && frames > 0) log.Error("the window closed before the screenshot frame");
        return new WindowRun(frames, frameTimes, cpuTimes, shot)
        {
            DrawCalls = drawCalls, Visible = visible, FirstPresented = firstPresented, FrameBytes = frameBytes, Opening = opening,
        };
    }

    private const int KeptFrames = 1024;

    /// <summary>
    /// The frame cap to hand raylib: the game's own request (the HUD asks for 999) but never above the display's
    /// refresh rate, or 60 when the display does not say; 0 (none) for an unthrottled run.
    /// </summary>
    internal static int FrameCap(int requested, bool unthrottled)
    {
        if (unthrottled) return 0;
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        int display = refresh > 0 ? refresh : 60;
        return requested > 0 ? Math.Min(requested, display) : display;
    }

    /// <summary>Opens the window (multisampling, when <see cref="WindowOptions.Msaa"/> asks, is fixed from then on).</summary>
    internal static void Open(WindowOptions options)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa == true) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetWindowMinSize(160, 90);
        // ESC belongs to the game (pause menu), not to raylib.
        SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen();
    }

    private static bool WriteScreenshot(string path, Log log)
    {
        // TakeScreenshot drops the folder; read the back buffer before it is presented instead.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        if (ok) log.Info($"screenshot written to {full}");
        else log.Error($"the screenshot could not be written to {full}");
        return ok;
    }
}
