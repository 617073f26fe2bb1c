using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Plays a ride's replay: each frame the recorded poses, lamps and sounds of the step the playhead is on
/// are put on the ride's own objects and the recorded traffic on stand-ins for it (the live traffic hidden),
/// after everything else the frame did, and the camera watches from the chosen view. Play and pause, normal and half speed; the live ride stands frozen meanwhile and is
/// put back exactly as it was on leaving. A ride left for the menu is kept here, drawn only by its replay.
/// </summary>
public sealed class ReplayPlayer : Component
{
    private static readonly SceneLocal<ReplayPlayer> instance = new();

    /// <summary>The running scene's replay player.</summary>
    public static ReplayPlayer? Instance => instance.Value;

    /// <summary>The replay's screen: hidden unless a replay plays.</summary>
    public Node? screen;
    public Text? timeText;
    public Image? timeline;
    public Text? playLabel;
    public Text? speedLabel;
    public Text? viewLabel;

    /// <summary>The last ride left for the menu, if any: what the home page's "Ver replay" plays.</summary>
    public ReplayTake? Kept { get; private set; }
    /// <summary>The take playing, null when no replay plays.</summary>
    public ReplayTake? Playing { get; private set; }
    /// <summary>The playhead moves (else it holds its step).</summary>
    public bool Running { get; private set; }
    /// <summary>1 normal speed, 0.5 half speed.</summary>
    public float Speed { get; private set; } = 1f;
    /// <summary>The held step shown, 0 the oldest.</summary>
    public int Step { get; private set; }
    public ReplayView View => eye.View;
    /// <summary>Where the trackside camera stands (for the tests and the screenshots).</summary>
    public Vector3? Post => eye.Post;

    private readonly ReplayCamera eye = new();
    private Node? keptHolder;
    private Camera? camera;
    private Action? back;
    private double clock;
    private bool fresh;
    private int shownStep = -1;
    private FrameStage? stage;
    private Saved saved = new();
    private ReplayStandIns? standIns;

    /// <summary>The traffic the replay shows in place of the live one, while a replay plays.</summary>
    public ReplayStandIns? Traffic => standIns;

    protected override void Awake()
    {
        instance.Value = this;
        // After every Update and LateUpdate of the frame: what the recording shows wins over what the frozen ride did.
        stage = Scene.Stages.Add(FramePoint.AfterLateUpdate, "replay", _ => ShowFrame());
    }

    protected override void OnDestroy()
    {
        if (stage != null) Scene.Stages.Remove(stage);
        if (instance[Scene] == this) instance[Scene] = null;
    }

    /// <summary>
    /// Plays <paramref name="take"/> from its oldest step, watched through <paramref name="view"/>; leaving calls
    /// <paramref name="onLeave"/>. False when there is nothing to play (no step recorded yet) or a replay plays.
    /// </summary>
    public bool Play(ReplayTake take, Camera view, Action onLeave)
    {
        if (Playing != null || take.Buffer.Count == 0) return false;
        Playing = take;
        camera = view;
        back = onLeave;
        if (take == Kept) keptHolder?.SetActive(true);
        saved = Saved.Take(take, view);
        standIns = ReplayStandIns.Make(Scene, take);
        Scene.Tweens.Cancel(view.Node);
        view.Node.SetParent(null, keepWorldPose: true);
        clock = 0;
        fresh = true;
        shownStep = -1;
        Running = true;
        Speed = 1f;
        eye.Snap();
        screen?.SetActive(true);
        RefreshLabels();
        Scene.Audio.Paused = false;
        return true;
    }

    /// <summary>"Sair do replay": the ride and the camera as they were, and back where the replay was started from.</summary>
    public void Leave()
    {
        if (Playing is not { } take) return;
        saved.Restore(take);
        standIns?.Remove();
        standIns = null;
        if (take == Kept) keptHolder?.SetActive(false);
        Playing = null;
        camera = null;
        screen?.SetActive(false);
        Scene.Audio.Paused = Scene.Paused;
        var then = back;
        back = null;
        then?.Invoke();
    }

    /// <summary>Play or pause; at the end, play starts again from the oldest step.</summary>
    public void TogglePlay()
    {
        if (Playing is not { } take) return;
        if (!Running && Step >= take.Buffer.Count - 1) clock = 0;
        Running = !Running;
        Scene.Audio.Paused = !Running;
        RefreshLabels();
    }

    /// <summary>Half speed or back to normal.</summary>
    public void ToggleSpeed()
    {
        Speed = Speed < 1f ? 1f : 0.5f;
        RefreshLabels();
    }

    /// <summary>The next camera: chase, orbit, trackside, chase…</summary>
    public void NextView() => ChooseView((ReplayView)(((int)eye.View + 1) % 3));

    public void ChooseView(ReplayView view)
    {
        eye.View = view;
        eye.Snap();
        RefreshLabels();
    }

    /// <summary>
    /// Keeps the ride being left for the menu as <see cref="Kept"/>: out of its player object, stripped of all
    /// it did but draw, light and sound, and hidden until its replay. The ride kept before goes.
    /// </summary>
    public void Keep(ReplayTake take)
    {
        if (keptHolder != null) Scene.Destroy(keptHolder);
        keptHolder = Scene.CreateNode("ÚltimaCorrida");
        take.Root.SetParent(keptHolder, keepWorldPose: true);
        // Thrown off, the rider lies apart from the motorbike.
        if (take.Rider is { } rider && rider.Parent != take.Seat) rider.SetParent(keptHolder, keepWorldPose: true);
        foreach (var c in keptHolder.GetComponentsInChildren<Component>(true))
            if (!Draws(c)) Scene.Destroy(c);
        keptHolder.SetActive(false);
        Kept = take;
    }

    // What a kept ride still needs for its replay; its physics, animation and game rules go.
    private static bool Draws(Component c) => c is MeshRenderer or Light or ParticleEffect or AudioSource or IndicatorBlink;

    /// <summary>Forgets the kept ride (a new ride is recorded).</summary>
    public void DropKept()
    {
        if (Playing != null && Playing == Kept) Leave();
        if (keptHolder != null) Scene.Destroy(keptHolder);
        keptHolder = null;
        Kept = null;
    }

    protected override void Update()
    {
        if (Playing is not { } take) return;
        var input = Scene.Input;
        if (input.GetKeyDown(Key.P)) TogglePlay();
        if (input.GetKeyDown(Key.V)) ToggleSpeed();
        if (input.GetKeyDown(Key.C)) NextView();
        // The first frame shown shows the first step, whenever in the frame the replay was started.
        if (!Running || fresh) return;
        clock += Scene.Time.UnscaledDeltaTime * Speed;
        double end = take.Buffer.Count * (double)take.StepSeconds;
        if (clock < end - take.StepSeconds * 1e-3) return;
        clock = (take.Buffer.Count - 1) * (double)take.StepSeconds;
        Running = false;
        Scene.Audio.Paused = true;
        RefreshLabels();
    }

    private void ShowFrame()
    {
        if (Playing is not { } take || camera == null) return;
        int last = take.Buffer.Count - 1;
        Step = Math.Clamp((int)Math.Floor(clock / take.StepSeconds + 1e-6), 0, last);
        Show(take, Step, shownStep);
        standIns?.Show(take.Buffer, Step);
        shownStep = Step;
        fresh = false;
        eye.Place(camera, take, Step, Scene.Time.UnscaledDeltaTime, Scene.Physics);
        if (timeline != null) timeline.FillAmount = last > 0 ? Step / (float)last : 1f;
        if (timeText != null)
        {
            Span<char> readout = stackalloc char[128];
            timeText.SetChars(readout[..TimeReadout(readout, Step * take.StepSeconds, take.Seconds)]);
        }
    }

    /// <summary>"12,3 s / 60,0 s": where the playhead is in the held ride, written into <paramref name="into"/>; returns the length.</summary>
    public static int TimeReadout(Span<char> into, float at, float length)
    {
        int n = StuntNotice.Seconds(into, at);
        " / ".CopyTo(into[n..]);
        n += 3;
        return n + StuntNotice.Seconds(into[n..], length);
    }

    /// <summary>Puts step <paramref name="step"/> on the take's objects; <paramref name="before"/> is the step shown last (-1 none).</summary>
    public static void Show(ReplayTake take, int step, int before)
    {
        var buffer = take.Buffer;
        var frame = buffer.Frame(step);
        var nodes = take.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var (position, rotation) = buffer.Pose(step, i, take.RestPositions[i]);
            var node = nodes[i];
            if (node == take.Rider)
            {
                // Thrown off, the rider was recorded in the world, with no parent.
                var parent = frame.RiderThrown ? null : take.Seat;
                if (node.Parent != parent) node.SetParent(parent, keepWorldPose: false);
            }
            node.RestoreLocalPose(position, rotation);
        }
        Switch(take.HeadLamps, frame.Lights.HasFlag(ReplayLights.Head));
        Switch(take.BrakeLamps, frame.Lights.HasFlag(ReplayLights.Brake));
        Switch(take.IndicatorLamps, frame.Lights.HasFlag(ReplayLights.Indicators));
        foreach (var lamp in take.IndicatorLamps)
            for (int c = 0; c < lamp.ChildCount; c++) lamp.GetChild(c).SetActive(frame.Lights.HasFlag(ReplayLights.IndicatorLit));
        if (take.Engine != null && frame.EnginePitch > 0f) take.Engine.Pitch = frame.EnginePitch;
        if (step == before) return;
        // A sound is started where it started in the ride: a one-shot is not started again half-way, nor twice at half speed.
        var previous = step > 0 && before >= 0 ? buffer.Frame(step - 1) : default;
        for (int s = 0; s < take.Sources.Length; s++)
        {
            var source = take.Sources[s];
            if (source.IsDestroyed) continue;
            bool plays = frame.Plays(s);
            if (!plays)
            {
                if (source.IsPlaying) source.Stop();
                continue;
            }
            if (source.IsPlaying || (!source.Loop && previous.Plays(s))) continue;
            if (!source.Node.ActiveSelf) source.Node.SetActive(true);
            source.Play();
        }
    }

    private static void Switch(Node[] lamps, bool on)
    {
        foreach (var lamp in lamps) lamp.SetActive(on);
    }

    private void RefreshLabels()
    {
        if (playLabel != null) playLabel.Value = Running ? "Pausar (P)" : "Reproduzir (P)";
        if (speedLabel != null) speedLabel.Value = Speed < 1f ? "Velocidade normal (V)" : "Metade da velocidade (V)";
        if (viewLabel != null) viewLabel.Value = ViewName(eye.View) + " (C)";
    }

    /// <summary>The camera button's text for <paramref name="view"/>.</summary>
    public static string ViewName(ReplayView view) => view switch
    {
        ReplayView.Chase => "Câmera: atrás da moto",
        ReplayView.Orbit => "Câmera: em volta",
        _ => "Câmera: beira da pista",
    };

    /// <summary>
    /// What a replay changes, as it was before: the recorded nodes' parents and local poses, the lamps and
    /// sound nodes shown, the sounds playing and the engine's pitch, the ride's own rules (switched off while
    /// the replay plays, so nothing of the frozen ride reacts to the poses shown) and the camera.
    /// </summary>
    private sealed class Saved
    {
        private (Node Node, Node? Parent, Vector3 Position, Quaternion Rotation)[] poses = [];
        private (Node Node, bool Active)[] shown = [];
        private (AudioSource Source, bool Playing)[] sounds = [];
        private float pitch;
        private Component[] paused = [];
        private Camera? camera;
        private Node? cameraParent;
        private Vector3 cameraPosition;
        private Quaternion cameraRotation;
        private float fieldOfView;

        public static Saved Take(ReplayTake take, Camera camera)
        {
            var s = new Saved
            {
                poses = [.. take.Nodes.Select(n => (n, n.Parent, n.LocalPosition, n.LocalRotation))],
                shown = [.. take.Shown().Distinct().Select(n => (n, n.ActiveSelf))],
                sounds = [.. take.Sources.Select(a => (a, a.IsPlaying))],
                pitch = take.Engine?.Pitch ?? 0f,
                camera = camera,
                cameraParent = camera.Node.Parent,
                cameraPosition = camera.Node.LocalPosition,
                cameraRotation = camera.Node.LocalRotation,
                fieldOfView = camera.FieldOfView,
            };
            // The ride's own behaviour and the camera's: the blinking goes on, the replay showing its own.
            IEnumerable<Node> owners = [take.Root, .. take.Rider != null ? [take.Rider] : Array.Empty<Node>(), camera.Node];
            s.paused = [.. owners.SelectMany(n => n.GetComponentsInChildren<Component>(true))
                .Where(c => c.Enabled && c.GetType().Assembly == typeof(ReplayPlayer).Assembly && c is not IndicatorBlink).Distinct()];
            foreach (var c in s.paused) c.Enabled = false;
            return s;
        }

        public void Restore(ReplayTake take)
        {
            foreach (var (node, parent, position, rotation) in poses)
            {
                if (node.IsDestroyed) continue;
                if (node.Parent != parent) node.SetParent(parent, keepWorldPose: false);
                node.RestoreLocalPose(position, rotation);
            }
            foreach (var (node, active) in shown)
                if (!node.IsDestroyed) node.SetActive(active);
            foreach (var (source, playing) in sounds)
            {
                if (source.IsDestroyed || playing == source.IsPlaying) continue;
                if (playing) source.Play();
                else source.Stop();
            }
            if (take.Engine != null) take.Engine.Pitch = pitch;
            foreach (var c in paused)
                if (!c.IsDestroyed) c.Enabled = true;
            if (camera is { IsDestroyed: false } view)
            {
                view.Node.SetParent(cameraParent, keepWorldPose: false);
                view.Node.RestoreLocalPose(cameraPosition, cameraRotation);
                view.FieldOfView = fieldOfView;
            }
        }
    }
}
