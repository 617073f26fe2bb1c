using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Client;

namespace MotoRua.Game;

/// <summary>How a run of the game is booted: where the player's choices live, the seed, the log.</summary>
public sealed record GameHostOptions
{
    /// <summary>Preference folder; null for the per-user config folder.</summary>
    public string? PrefsFolder { get; init; }

    /// <summary>Seed of the scene's random source (spawn points, traffic); null draws a new one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Log to use; by default one that writes to the console and to motorua.log beside the preferences.</summary>
    public Log? Log { get; init; }

    /// <summary>Where keys, pointers and the gamepad come from: the window's backend, or a fake input in tests.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>
    /// Keep the player's choices in memory only, starting from defaults, and write no log file unless
    /// <see cref="Log"/> is given: a scene that must leave nothing behind (the warm-up ride).
    /// </summary>
    public bool InMemory { get; init; }

    /// <summary>Rethrow exceptions from component callbacks (tests want to see them).</summary>
    public bool ThrowOnCallbackError { get; init; }

    /// <summary>The rewarded ad placement and the desktop house ads' settings.</summary>
    public AdsConfig Ads { get; init; } = new();

    /// <summary>The rewarded-ad service; null for the desktop's house ads configured by <see cref="Ads"/>.</summary>
    public RewardedAdService? AdService { get; init; }

    /// <summary>
    /// The room server the player picked ("HOST:PORT"); null for the stored choice, and with none stored the
    /// game finds one on this machine or the LAN, or hosts its own.
    /// </summary>
    public string? Server { get; init; }

    /// <summary>How the online entry reaches the room service; null for <see cref="RoomConnector"/> with <see cref="Server"/>.</summary>
    public Func<Log, OnlineConnection>? Online { get; init; }
}

/// <summary>
/// Boots the one scene of the game — the same one the window shows — and ticks it. The window loop,
/// the headless tests and the scenario benchmark all start here.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Name of the log file written beside the preferences.</summary>
    public const string LogFileName = "motorua.log";

    private readonly bool ownsLog;
    private readonly GameHostOptions options;

    private GameHost(Scene scene, GameHostOptions options)
    {
        Scene = scene;
        this.options = options;
        // A log handed in belongs to the caller.
        ownsLog = options.Log == null;
    }

    /// <summary>The seed of this run's random source.</summary>
    public int Seed { get; private init; }

    /// <summary>The running scene.</summary>
    public Scene Scene { get; }

    /// <summary>The play-state manager of this run.</summary>
    public GameManager GameManager { get; private set; } = null!;

    /// <summary>The town and the garage lot beside it.</summary>
    public Town Town { get; private set; } = null!;

    /// <summary>The player chose full screen in the settings; the window loop follows it.</summary>
    public bool Fullscreen => Settings?.fullscreen ?? false;

    /// <summary>How long laying out and building the town took at boot, milliseconds (start-up figures).</summary>
    public double TownMilliseconds { get; private set; }

    /// <summary>The settings of the menu.</summary>
    public Settings? Settings { get; private set; }

    /// <summary>Opens the preferences and builds the scene.</summary>
    public static GameHost Boot(GameHostOptions options) => Open(options).Build();

    /// <summary>
    /// Opens the log and the preferences and makes the scene, current on the caller's flow, with nothing in it yet:
    /// <see cref="Build"/> fills it, on this thread or another. Meanwhile the caller may read the stored choices
    /// a window opens with (<see cref="StoredQuality"/>, <see cref="StoredFullscreen"/>) and touch nothing else.
    /// </summary>
    public static GameHost Open(GameHostOptions options)
    {
        string folder = options.PrefsFolder ?? PreferenceStore.DefaultFolder();
        var log = options.Log ?? (options.InMemory ? new Log(echoToConsole: false) : new Log(Path.Combine(folder, LogFileName)));
        var prefs = options.InMemory ? PreferenceStore.InMemory(log) : new PreferenceStore(folder, log);
        // Every run of the game starts somewhere else; tests and benches pass a seed to repeat one.
        int seed = options.Seed ?? Random.Shared.Next();
        var scene = new Scene(log, prefs)
        {
            Random = new Random(seed),
            ThrowOnCallbackError = options.ThrowOnCallbackError,
            Ads = options.AdService ?? new HouseAdProvider(options.Ads.House),
        };
        scene.Input.Backend = options.Input;
        return new GameHost(scene, options) { Seed = seed };
    }

    /// <summary>The graphics quality level the settings will apply on the first frame (0 to 2): the window's multisampling depends on it.</summary>
    public int StoredQuality => Math.Clamp(PrefKeys.Quality.Read(Scene.Prefs), 0, QualitySettings.Levels.Count - 1);

    /// <summary>Whether the settings will switch to full screen on the first frame.</summary>
    public bool StoredFullscreen => PrefKeys.Fullscreen.Read(Scene.Prefs) == 1;

    /// <summary>Builds the town, the menu and the rest of the scene opened by <see cref="Open"/>; once.</summary>
    public GameHost Build()
    {
        if (GameManager != null) throw new InvalidOperationException("the game is already built");
        BuildScene();
        Scene.Log.Info($"MotoRua booted: preferences in {Scene.Prefs.Folder}, seed {Seed}");
        return this;
    }

    private void BuildScene()
    {
        using var entered = Scene.Enter();
        GameManager = Scene.CreateNode("GameManager").AddComponent<GameManager>();
        ReplayLayout.Build(Scene);
        var rewardAds = Scene.CreateNode("RewardAds").AddComponent<RewardAds>();
        rewardAds.adUnitId = options.Ads.AdUnitId;
        // House ads are drawn by the game's own UI; another service draws its own.
        if (Scene.Ads is HouseAdProvider) Scene.CreateNode("HouseAds").AddComponent<HouseAdView>();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Town = TownBuilder.Build(Scene, TownLayout.Generate(TownLayout.DefaultSeed, origin: TownLayout.DefaultOrigin));
        TownMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var catalogue = MotorbikeCatalogue.Create(Scene);
        var menuTemplate = Scene.Templates.Register(MenuBuilder.Template(Town, catalogue, PlayerTemplate.Create(Scene)));
        var menu = Scene.Instantiate(menuTemplate, Vector3.Zero, Quaternion.Identity);
        Settings = menu.GetComponent<Settings>();
        string? server = options.Server ?? NonEmpty(PrefKeys.Server.Read(Scene.Prefs));
        var settings = new RoomSettings().WithServer(server);
        menu.GetComponent<Lobby>()!.connect = options.Online ?? (log => RoomConnector.ConnectOrHost(settings, log));
    }

    private static string? NonEmpty(string text) => text.Length > 0 ? text : null;

    /// <summary>
    /// Opens a menu page, starts offline play or goes online, as the player would: "home", "garage", "settings", "play" or "online".
    /// For the command line and screenshots; call after the first frame.
    /// </summary>
    public void StartAt(string where)
    {
        using var entered = Scene.Enter();
        var menu = MenuManager.Instance ?? throw new InvalidOperationException("the menu is not built");
        switch (where)
        {
            case "home": menu.OpenHome(); break;
            case "garage": Press(menu.home, "Garagem"); break;
            case "settings": Press(menu.home, "Configurações"); break;
            case "play": menu.PlayOffline(); break;
            case "online": menu.OpenOnline(); break;
            default: throw new ArgumentException($"unknown start '{where}'", nameof(where));
        }
    }

    // Runs a page button's action as a click would.
    private static void Press(Node? page, string label) =>
        page?.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Node.Name == label).OnClick.Invoke();

    /// <summary>Runs one frame of <paramref name="frameDt"/> seconds.</summary>
    public void Tick(float frameDt) => Scene.Tick(frameDt);

    /// <summary>Runs frames of <paramref name="frameDt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float frameDt)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDt);
        int frames = (int)MathF.Round(seconds / frameDt);
        for (int i = 0; i < frames; i++) Scene.Tick(frameDt);
    }

    /// <summary>The warm-up ride started by <see cref="StartWarmUp"/>; null before.</summary>
    public RideWarmUp? WarmUp { get; private set; }

    /// <summary>
    /// Starts riding a hidden motorbike in a scene of its own on a background thread (<see cref="RideWarmUp"/>),
    /// so the player's first ride runs compiled code; call once the game has booted. Nothing of this scene changes.
    /// </summary>
    public void StartWarmUp()
    {
        if (WarmUp != null) return;
        var warmUp = WarmUp = RideWarmUp.Start(Scene.Log);
        // Once the player rides, the ride has the cores and the compiler to itself; what was warmed so far stays warm.
        FrameStage? watch = null;
        watch = Scene.Stages.Add(FramePoint.EndOfFrame, "warm-up: ends when a ride starts", _ =>
        {
            if (!warmUp.Done.IsCompleted && MenuManager.Instance?.menuCamera is not { ActiveSelf: false }) return;
            warmUp.RequestStop();
            Scene.Stages.Remove(watch!);
        });
    }

    /// <summary>Ends the warm-up, saves the player's choices and closes the log.</summary>
    public void Dispose()
    {
        WarmUp?.Stop();
        OnlineSession.Shutdown(Scene);
        // Waits for the last write, so quitting never loses a choice made just before.
        Scene.Prefs.Dispose();
        if (ownsLog) Scene.Log.Dispose();
    }
}
