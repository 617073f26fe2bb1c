using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace MotoRua.Engine;

/// <summary>
/// One running game: the node tree, the clock, the log, the stages of a frame and the game's
/// per-scene values (<see cref="SceneLocal{T}"/>). Several scenes may run in one process.
/// </summary>
/// <remarks>
/// <see cref="Tick"/> runs one rendered frame in this order, which the game's components rely on
/// (the engine's own <see cref="Stages"/> in brackets; a stage added later runs after those at its point):
/// <list type="number">
/// <item>Input is read and the UI routes pointers and keys to its widgets.</item>
/// <item><see cref="FramePoint.BeforeFixedSteps"/> ["ads": the rewarded-ad service advances and delivers its queued callbacks].</item>
/// <item>Fixed steps due by the accumulator (0..<see cref="GameTime.MaxFixedStepsPerFrame"/>): each runs
/// every FixedUpdate, then <see cref="FramePoint.FixedStep"/> ["physics": the physics step, whose collision
/// and trigger callbacks come right after it].</item>
/// <item>Update of every active, enabled component.</item>
/// <item>Waiting routines and timed calls resume.</item>
/// <item><see cref="FramePoint.AfterUpdate"/> ["animation": animators evaluate, their IK callbacks run, the IK solves].</item>
/// <item>LateUpdate.</item>
/// <item><see cref="FramePoint.AfterLateUpdate"/> ["tweens", "audio": sounds advance].</item>
/// <item>Destroyed objects are removed.</item>
/// <item><see cref="FramePoint.EndOfFrame"/> ["preferences": changed choices are saved, at most once a second].</item>
/// </list>
/// Start runs once before a component's first FixedUpdate or Update. Values written in Update can be a
/// frame old when the next fixed step reads them. While a scene ticks, builds objects or runs their
/// callbacks it is <see cref="Current"/>, so the game's static look-ups find this scene's instances.
/// </remarks>
public sealed partial class Scene
{
    private readonly List<Node> roots = new();
    private readonly CallbackList updaters = new(CallbackKind.Update);
    private readonly CallbackList fixedUpdaters = new(CallbackKind.FixedUpdate);
    private readonly CallbackList lateUpdaters = new(CallbackKind.LateUpdate);
    // Room for several vehicles' worth: two parked cars brought back in one frame grew it (0.5 to 1 KB).
    private readonly List<Component> pendingStarts = new(512);
    private readonly List<Node> destroyedNodes = new();
    private readonly List<Component> destroyedComponents = new();
    private double accumulator;
    internal int buildDepth;
    // Goes up whenever a node changes parent: the physics regroups its bodies only then.
    internal int hierarchyVersion;

    /// <summary>Bumped whenever a trigger callback comes or goes or a tag changes: who hears which trigger pair may have changed.</summary>
    internal int triggerHearingVersion;

    /// <summary>Bumped whenever a node changes layer: which layers the physics' carried triggers are on may have changed.</summary>
    internal int layerVersion;

    private readonly PreferenceStore? prefs;

    /// <summary>A scene with its own clock, current on the caller's flow of control from now on; the log defaults to the console.</summary>
    /// <param name="log">Where the scene's components log.</param>
    /// <param name="prefs">The player's stored choices; a scene for a pure engine test may go without.</param>
    public Scene(Log? log = null, PreferenceStore? prefs = null)
    {
        Log = log ?? new Log();
        this.prefs = prefs;
        Routines = new RoutineScheduler(this);
        Audio = new AudioSystem(Graphics);
        Stages.Add(FramePoint.BeforeFixedSteps, "ads", dt => Ads?.Pump(dt, reportServiceError ??= ReportServiceError));
        Stages.Add(FramePoint.FixedStep, "physics", dt => physics?.Step(dt));
        Stages.Add(FramePoint.AfterUpdate, "animation", dt => animation?.Run(dt));
        Stages.Add(FramePoint.AfterLateUpdate, "tweens", Tweens.Advance);
        Stages.Add(FramePoint.AfterLateUpdate, "audio", Audio.Update);
        Stages.Add(FramePoint.EndOfFrame, "preferences", _ => SaveChangedPreferences());
        // Whoever creates a scene works with it: a host, a test, a tool.
        MakeCurrent();
    }

    // ---- the running scene ----

    private static readonly AsyncLocal<Scene?> current = new();

    /// <summary>
    /// The scene whose frame, object building or callback is running on this flow of control; between
    /// those, the scene last created or made current (<see cref="MakeCurrent"/>) there. Null while there is none.
    /// </summary>
    public static Scene? Current => current.Value;

    /// <summary>
    /// Makes this the current scene of the caller from now on: a host that booted it, or a test that
    /// drives two scenes and reads one's statics between their frames.
    /// </summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>
    /// Makes this the current scene until the returned scope is disposed (<c>using var _ = scene.Enter();</c>):
    /// for code outside the frame that runs the game's rules, e.g. a host pressing a menu button.
    /// </summary>
    public CurrentScope Enter()
    {
        var previous = current.Value;
        if (previous == this) return default;
        current.Value = this;
        return new CurrentScope(previous, true);
    }

    /// <summary>Restores the scene that was current before <see cref="Enter"/>.</summary>
    public readonly struct CurrentScope(Scene? previous, bool entered) : IDisposable
    {
        /// <summary>Ends the scope.</summary>
        public void Dispose()
        {
            if (entered) current.Value = previous;
        }
    }

    // One slot per SceneLocal in the process, whatever its type.
    private static int localSlots;

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    private object?[] locals = [];

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    /// <summary>
    /// The game stands still (a pause menu): no fixed steps, so no physics; game time, its waits, the
    /// animation and the tweens do not advance and Update sees a frame time of 0; sounds are held. Input,
    /// the UI, Update and LateUpdate, the stages before the fixed steps (services) and unscaled time go on.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set => Audio.Paused = paused = value;
    }
    private bool paused;

    /// <summary>The work the frame runs at each <see cref="FramePoint"/>, in order (see the class remarks).</summary>
    public FrameStages Stages { get; } = new();

    /// <summary>Keys, axes, pointers and gamepad of the current frame.</summary>
    public Input Input { get; } = new();

    /// <summary>What the renderer draws: renderers, lights, cameras, effects, quality level.</summary>
    public Graphics Graphics { get; } = new();

    /// <summary>Canvases, pointer routing and keyboard focus.</summary>
    public UISystem UI { get; } = new();

    /// <summary>Sound sources and the backend that plays them.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Set once something asked to quit the program; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to quit the program at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The preference store the host opened for this run.</summary>
    public PreferenceStore Prefs => prefs ?? throw new InvalidOperationException("this scene was created without a preference store");

    /// <summary>The clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The debug log.</summary>
    public Log Log { get; }

    /// <summary>Layer names and masks.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>The rigid-body world: bodies, colliders, joints, queries; created on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    private PhysicsWorld? physics;

    /// <summary>Position and rotation tweens, advanced at the end of each frame.</summary>
    public Tweener Tweens { get; } = new();

    /// <summary>Object templates by name.</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>Rethrow exceptions from component callbacks instead of logging them and carrying on (tests).</summary>
    public bool ThrowOnCallbackError { get; set; }

    /// <summary>Callback exceptions logged so far.</summary>
    public int CallbackErrors { get; private set; }

    /// <summary>The scene's random source; hosts seed it so a run can be replayed.</summary>
    public Random Random { get; set; } = new(0);

    /// <summary>
    /// The rewarded-ad service the host installed (the house ads on the desktop, a scripted one in tests),
    /// or null for none. Each frame, before its fixed steps, the scene advances it and delivers its queued
    /// callbacks, so ad callbacks run on the main thread between frames.
    /// </summary>
    public RewardedAdService? Ads { get; set; }

    /// <summary>Root nodes in sibling order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    internal RoutineScheduler Routines { get; }

    /// <summary>The scene's animators; the first one to be enabled creates it.</summary>
    internal AnimationSystem Animation => animation ??= new AnimationSystem(this);

    private AnimationSystem? animation;

    // ---- the frame ----

    /// <summary>Advances one rendered frame of <paramref name="frameDt"/> seconds (see the class remarks for the order).</summary>
    public void Tick(float frameDt)
    {
        if (!float.IsFinite(frameDt) || frameDt < 0f)
        {
            Log.Error($"frame time {frameDt} is not a finite, non-negative number; treated as 0");
            frameDt = 0f;
        }
        var time = Time;
        // Paused, the game's clock stands still while the frame itself (input, UI, Update) goes on.
        float gameDt = Paused ? 0f : frameDt;
        time.FrameCount++;
        time.time += gameDt;
        time.unscaledTime += frameDt;
        time.DeltaTime = gameDt;
        time.UnscaledDeltaTime = frameDt;
        using var entered = Enter();

        Input.BeginFrame();
        UI.Process(Input, Graphics.ScreenSize);
        Stages.Run(FramePoint.BeforeFixedSteps, frameDt);

        RunPendingStarts();
        RunFixedSteps(gameDt);

        RunPendingStarts();
        Run<UpdateCall>(updaters);
        Routines.Resume();
        Stages.Run(FramePoint.AfterUpdate, gameDt);
        Run<LateUpdateCall>(lateUpdaters);

        Stages.Run(FramePoint.AfterLateUpdate, gameDt);
        ProcessDestroyed();
        Stages.Run(FramePoint.EndOfFrame, frameDt);
    }

    // The player's choices reach the disk within a second of being made, so a crash or a killed
    // window loses nothing; the interval keeps a dragged slider from writing every frame. The store's
    // writer thread does the writing, so a best beaten mid-ride costs the frame nothing.
    private const double PreferencesSaveInterval = 1.0;
    private double lastPreferencesSave = double.NegativeInfinity;

    private void SaveChangedPreferences()
    {
        if (prefs is not { HasUnsavedChanges: true }) return;
        if (Time.unscaledTime - lastPreferencesSave < PreferencesSaveInterval) return;
        lastPreferencesSave = Time.unscaledTime;
        prefs.QueueSave();
    }

    private void RunFixedSteps(float frameDt)
    {
        var time = Time;
        double step = time.FixedDeltaTime;
        if (step <= 0) return;
        accumulator += frameDt;
        // A hair of tolerance so 1.5 + 1.5 steps of float time make exactly 3 steps.
        int due = (int)Math.Floor(accumulator / step + 1e-6);
        if (due <= 0) return;
        int run = Math.Min(due, Math.Max(1, time.MaxFixedStepsPerFrame));
        accumulator = Math.Max(0, accumulator - due * step);
        for (int s = 0; s < run; s++)
        {
            time.InFixedStep = true;
            time.DeltaTime = (float)step;
            if (s > 0) RunPendingStarts();
            Run<FixedUpdateCall>(fixedUpdaters);
            Stages.Run(FramePoint.FixedStep, (float)step);
            time.fixedTime += step;
            time.FixedStepCount++;
            time.InFixedStep = false;
            time.DeltaTime = frameDt;
        }
    }

    // The per-frame callbacks as static struct methods, so each stage's loop is specialised and the
    // only indirection left is the component's own virtual call.
    private interface IFrameCall
    {
        static abstract string Name { get; }
        static abstract void Invoke(Component c);
    }

    private struct UpdateCall : IFrameCall
    {
        public static string Name => "Update";
        public static void Invoke(Component c) => c.Update();
    }

    private struct FixedUpdateCall : IFrameCall
    {
        public static string Name => "FixedUpdate";
        public static void Invoke(Component c) => c.FixedUpdate();
    }

    private struct LateUpdateCall : IFrameCall
    {
        public static string Name => "LateUpdate";
        public static void Invoke(Component c) => c.LateUpdate();
    }

    private void Run<TCall>(CallbackList list) where TCall : struct, IFrameCall
    {
        // Components registered during the loop wait for the next pass.
        int n = list.count;
        int next = 0;
        while (next < n)
        {
            // The try wraps the whole loop, not each call: inside a try the JIT keeps the loop's locals
            // on the stack, which more than doubled the cost of a callback.
            try { RunFrom<TCall>(list, ref next, n); }
            catch (Exception e)
            {
                // Null when the component took itself off the list before throwing.
                ReportCallbackError(list.items[next], TCall.Name, e);
                next++;
            }
        }
        list.Compact();
    }

    // Kept out of line so its loop is compiled outside the caller's try.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunFrom<TCall>(CallbackList list, ref int next, int n) where TCall : struct, IFrameCall
    {
        for (int i = next; i < n; i++)
        {
            var c = list.items[i];
            if (c == null) continue;
            next = i;
            TCall.Invoke(c);
        }
        next = n;
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Start may create components; they join this same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.pendingStart = false;
            if (c.started || !c.live || c.Node.destroying) continue;
            c.started = true;
            Call(c, static x => x.Start(), "Start");
            if (c.live && !c.Node.destroying) Register(c);
        }
        pendingStarts.Clear();
    }

    /// <summary>Logs (or, in tests, rethrows) an exception from a component's callback.</summary>
    internal void ReportCallbackError(Component? c, string what, Exception e)
    {
        CallbackErrors++;
        string who = c == null ? "a component that removed itself" : $"{c.GetType().Name} on '{c.Node.Name}'";
        Log.Error($"{what} of {who} failed", e);
        if (ThrowOnCallbackError) ExceptionDispatchInfo.Throw(e);
    }

    private Action<Exception>? reportServiceError;

    private void ReportServiceError(Exception e)
    {
        CallbackErrors++;
        Log.Error("rewarded-ad callback failed", e);
        if (ThrowOnCallbackError) ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>Runs one callback of a component, reporting what it throws.</summary>
    internal void Call(Component c, Action<Component> callback, string what)
    {
        try { callback(c); }
        catch (Exception e) { ReportCallbackError(c, what, e); }
    }

    // ---- nodes ----

    /// <summary>Creates an empty node, as a root or under <paramref name="parent"/> (local pose identity).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        using var entered = Enter();
        var node = new Node(this, name);
        node.Attach(parent);
        RefreshActivity(node);
        return node;
    }

    /// <summary>
    /// Builds a template's tree under a new root placed at a world pose (under <paramref name="parent"/> if given).
    /// The whole tree is built and wired before any of its components wakes.
    /// </summary>
    public Node Instantiate(Template template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        using var entered = Enter();
        var root = new Node(this, template.Name) { constructing = true, Template = template };
        root.Attach(parent);
        root.Position = position;
        root.Rotation = rotation;
        buildDepth++;
        try { template.Build(root); }
        catch
        {
            // A half-built object must not linger in the scene.
            root.Detach();
            throw;
        }
        finally { buildDepth--; }
        root.constructing = false;
        RefreshActivity(root);
        return root;
    }

    /// <summary>Builds the template registered under <paramref name="templateName"/>.</summary>
    public Node Instantiate(string templateName, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Instantiate(Templates.Get(templateName), position, rotation, parent);

    /// <summary>
    /// Destroys a node and everything below it at the end of the frame. From now on its components get
    /// no callbacks and its routines stop; OnDisable and OnDestroy run at the end of the frame.
    /// </summary>
    public void Destroy(Node? node)
    {
        if (node == null || node.destroying) return;
        MarkDestroying(node);
        destroyedNodes.Add(node);
    }

    /// <summary>Destroys one component at the end of the frame; it gets no more callbacks from now on.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.destroyed || destroyedComponents.Contains(component)) return;
        Unregister(component);
        destroyedComponents.Add(component);
    }

    private void MarkDestroying(Node node)
    {
        node.destroying = true;
        Routines.StopOwnedBy(node);
        foreach (var c in node.components) Unregister(c);
        foreach (var child in node.Children) MarkDestroying(child);
    }

    private void ProcessDestroyed()
    {
        for (int i = 0; i < destroyedComponents.Count; i++)
        {
            var c = destroyedComponents[i];
            if (c.destroyed) continue;
            FinishComponent(c);
            c.Node.components.Remove(c);
            if (ComponentOverrides.Of(c.GetType()).TriggerStay) c.Node.triggerStayHearers--;
        }
        destroyedComponents.Clear();
        for (int i = 0; i < destroyedNodes.Count; i++)
        {
            var node = destroyedNodes[i];
            FinishNode(node);
            node.Detach();
        }
        destroyedNodes.Clear();
    }

    private void FinishNode(Node node)
    {
        node.activeInHierarchy = false;
        for (int i = 0; i < node.components.Count; i++) FinishComponent(node.components[i]);
        for (int i = 0; i < node.ChildCount; i++) FinishNode(node.GetChild(i));
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        Unregister(c);
        Routines.StopAll(c);
        if (c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        c.destroyed = true;
        if (ComponentOverrides.Of(c.GetType()).Trigger) triggerHearingVersion++;
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
    }

    // ---- activity and component life ----

    internal Component AttachComponent(Node node, Component c)
    {
        if (node.destroying) throw new InvalidOperationException($"'{node.Name}' is destroyed");
        if (c.Node != null) throw new InvalidOperationException($"{c.GetType().Name} already hangs on '{c.Node.Name}'");
        using var entered = Enter();
        c.Node = node;
        node.components.Add(c);
        var overrides = ComponentOverrides.Of(c.GetType());
        if (overrides.TriggerStay) node.triggerStayHearers++;
        if (overrides.Trigger) triggerHearingVersion++;
        if (node.activeInHierarchy) Activate(c);
        return c;
    }

    /// <summary>Recomputes a node's activity and its subtree's, firing Awake/OnEnable/OnDisable as it changes.</summary>
    internal void RefreshActivity(Node node)
    {
        bool active = node.ComputeActiveInHierarchy();
        if (active == node.activeInHierarchy) return;
        using var entered = Enter();
        node.activeInHierarchy = active;
        if (!active) Routines.StopOwnedBy(node);
        // Index loops: callbacks may add components or children while we walk.
        for (int i = 0; i < node.components.Count; i++)
        {
            var c = node.components[i];
            if (active) Activate(c);
            else Deactivate(c);
            if (node.activeInHierarchy != active) return; // a callback flipped it again
        }
        for (int i = 0; i < node.ChildCount; i++) RefreshActivity(node.GetChild(i));
    }

    /// <summary>Enabled flag changed.</summary>
    internal void RefreshComponent(Component c)
    {
        if (!c.Node.activeInHierarchy) return;
        using var entered = Enter();
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (c.destroyed || c.Node.destroying) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        else if (c.reusing)
        {
            c.reusing = false;
            Call(c, static x => x.OnReuse(), "OnReuse");
        }
        if (!c.Enabled || c.live || !c.Node.activeInHierarchy || c.destroyed) return;
        c.live = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.live) return;
        if (c.started) Register(c);
        else if (!c.pendingStart)
        {
            c.pendingStart = true;
            pendingStarts.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.live) return;
        c.live = false;
        Unregister(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    private void Register(Component c)
    {
        var o = ComponentOverrides.Of(c.GetType());
        if (o.Update) updaters.Add(c);
        if (o.FixedUpdate) fixedUpdaters.Add(c);
        if (o.LateUpdate) lateUpdaters.Add(c);
    }

    private void Unregister(Component c)
    {
        updaters.Remove(c);
        fixedUpdaters.Remove(c);
        lateUpdaters.Remove(c);
    }

    // ---- roots ----

    internal void AddRoot(Node node) => roots.Add(node);

    internal void RemoveRoot(Node node) => roots.Remove(node);

    internal int RootIndex(Node node) => roots.IndexOf(node);

    internal void MoveRoot(Node node, int index)
    {
        if (!roots.Remove(node)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), node);
    }

    // ---- look-ups ----

    /// <summary>Visits every node depth first in sibling order (inactive ones too).</summary>
    public void ForEachNode(Action<Node> visit)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], visit);
    }

    private static void Visit(Node node, Action<Node> visit)
    {
        if (node.destroying) return;
        visit(node);
        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), visit);
    }

    /// <summary>The first active node with the tag, or null.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var n = FindTag(r, tag);
            if (n != null) return n;
        }
        return null;
    }

    private static Node? FindTag(Node node, string tag)
    {
        if (!node.activeInHierarchy || node.destroying) return null;
        if (node.Tag == tag) return node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var n = FindTag(node.GetChild(i), tag);
            if (n != null) return n;
        }
        return null;
    }

    /// <summary>Every active node with the tag.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        ForEachNode(n =>
        {
            if (n.activeInHierarchy && n.Tag == tag) list.Add(n);
        });
        return list;
    }

    /// <summary>The first component of type T on an active node, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on active nodes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type T on active nodes, allocating nothing.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(results, includeInactive: false);
    }
}
