using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// The scene's UI: lays out every canvas for the screen size, routes each pointer (the mouse and any
/// number of touches) to the widgets under it, and feeds the keyboard to the focused input field.
/// The scene runs it at the start of each frame, right after reading the input, so widgets change
/// state before any Update runs.
/// </summary>
/// <remarks>
/// Routing: the topmost raycast-target graphic under a pointer is hit; the down, up, click and drag
/// events go to the nearest node at or above it that has a handler for them. The up event goes to
/// the node that got the down, wherever the pointer is released; a click needs the release over that
/// same node, as on any desktop (judged by where the pointer ends the frame or, as a frame cannot tell
/// a release from a move just after it, where it was last seen held). Enter and exit follow the
/// hovered node and its ancestors.
/// </remarks>
public sealed class UISystem
{
    private sealed class Track
    {
        public readonly PointerEventData Data = new();
        public bool Down;
        public Node? Hover, Press, Click, Drag;
    }

    private readonly Dictionary<int, Track> tracks = new();
    private readonly List<Graphic> targets = new();
    private readonly List<RectTransform> drawOrder = new();
    private readonly List<Canvas> sorted = new();
    private readonly HashSet<int> seen = new();
    private readonly List<(int Id, Track Track)> lifted = new();
    private readonly FocusNavigator navigator;
    private FocusScope? topScope;

    /// <summary>A UI with nothing on it yet.</summary>
    public UISystem() => navigator = new FocusNavigator(this);

    /// <summary>Enabled canvases.</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>UI nodes in drawing order (back to front) as of the last layout.</summary>
    public IReadOnlyList<RectTransform> DrawOrder => drawOrder;

    /// <summary>The input field with the keyboard focus, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The widget with the menus' keyboard and gamepad focus, or null.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Whether the focus is shown: after a navigation key or button, until the next pointer press.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>The topmost shown focus scope as of the last layout (the page or dialog the keys move through).</summary>
    public FocusScope? ActiveScope => topScope;

    private Action<Key>? capture;

    /// <summary>
    /// Hands the next key pressed to <paramref name="taken"/> instead of the menus (a key being chosen for
    /// an action); Esc comes through too, for the caller to treat as "never mind". A pointer press first
    /// cancels it with <see cref="Key.None"/>.
    /// </summary>
    public void CaptureKey(Action<Key> taken) => capture = taken;

    /// <summary>Whether a key is being waited for.</summary>
    public bool IsCapturingKey => capture != null;

    /// <summary>Gives the menus' focus to a widget (or to none).</summary>
    public void Select(Selectable? widget) => Selected = widget;

    /// <summary>Gives the keyboard focus to a field (or to none), ending the previous field's edit.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.EndEdit();
    }

    /// <summary>Lays out every canvas for a screen of <paramref name="screen"/> pixels.</summary>
    public void Layout(Vector2 screen)
    {
        targets.Clear();
        drawOrder.Clear();
        sorted.Clear();
        topScope = null;
        // Stable insertion sort (a handful of canvases, no allocation): equal sort orders keep the
        // order the canvases were enabled in.
        foreach (var c in Canvases)
        {
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder) at--;
            sorted.Insert(at, c);
        }
        foreach (var canvas in sorted)
        {
            float scale = canvas.ScaleFor(screen);
            canvas.Scale = scale;
            var root = new Rect(0, 0, screen.X / scale, screen.Y / scale);
            var rt = canvas.Node.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.CanvasRect = root;
                rt.ScreenRect = root.Scaled(scale);
                rt.Canvas = canvas;
                Collect(rt);
            }
            NoteScope(canvas.Node);
            for (int i = 0; i < canvas.Node.ChildCount; i++) Walk(canvas.Node.GetChild(i), root, canvas, scale);
        }
    }

    private void Walk(Node node, Rect parent, Canvas canvas, float scale)
    {
        if (!node.ActiveInHierarchy || node.GetComponent<Canvas>() is { Enabled: true }) return;
        var rect = parent;
        var rt = node.GetComponent<RectTransform>();
        if (rt != null)
        {
            rect = rt.Layout(parent);
            rt.CanvasRect = rect;
            rt.ScreenRect = rect.Scaled(scale);
            rt.Canvas = canvas;
            Collect(rt);
        }
        NoteScope(node);
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), rect, canvas, scale);
    }

    private void Collect(RectTransform rt)
    {
        drawOrder.Add(rt);
        foreach (var c in rt.Node.Components)
            if (c is Graphic { RaycastTarget: true, Enabled: true } g) targets.Add(g);
    }

    // Drawn later is on top: the last scope met is the one the keys go to.
    private void NoteScope(Node node)
    {
        if (node.GetComponent<FocusScope>() is { Enabled: true } f) topScope = f;
    }

    /// <summary>The node of the topmost raycast-target graphic under a screen point, or null.</summary>
    public Node? Raycast(Vector2 screenPoint)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var g = targets[i];
            if (g.Node.ActiveInHierarchy && g.Rect.ScreenRect.Contains(screenPoint)) return g.Node;
        }
        return null;
    }

    /// <summary>Whether a pointer at this point is over a widget (so the game can ignore it for the 3D view).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>One frame of routing: layout, pointers, keyboard.</summary>
    internal void Process(Input input, Vector2 screen)
    {
        Layout(screen);
        // The frame's typing goes to the field that was focused while it was typed, before a press this frame
        // (on "Confirmar", say) takes the focus away: at a low frame rate the last letter and the click share a frame.
        var typedInto = Focused is { IsActiveAndEnabled: true, Interactable: true } field ? field : null;
        if (typedInto != null) Keyboard(typedInto, input);
        seen.Clear();
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            seen.Add(p.Id);
            if (!tracks.TryGetValue(p.Id, out var t))
            {
                tracks[p.Id] = t = new Track();
                t.Data.PointerId = p.Id;
                t.Data.Position = p.Position;
            }
            Route(t, p.Position, p.IsDown);
        }
        lifted.Clear();
        foreach (var (id, t) in tracks)
            if (!seen.Contains(id)) lifted.Add((id, t));
        foreach (var (id, t) in lifted)
        {
            // A lifted finger: release where it was last and leave whatever it hovered.
            Route(t, t.Data.Position, false);
            Hover(t, null);
            tracks.Remove(id);
        }
        if (Focused != null && (!Focused.IsActiveAndEnabled || !Focused.Interactable)) Focus(null);
        if (typedInto != null) return;
        if (Focused != null) Keyboard(Focused, input);
        else if (capture != null) Capture(input);
        else navigator.Process(input, topScope);
    }

    private void Route(Track t, Vector2 pos, bool down)
    {
        var e = t.Data;
        e.Delta = pos - e.Position;
        e.Position = pos;
        var hit = Raycast(pos);
        e.Hovered = hit;
        // What the pointer was over when last seen, before this frame's move.
        var lastOver = t.Hover;
        Hover(t, hit);
        if (down && !t.Down)
        {
            t.Down = true;
            e.PressPosition = pos;
            t.Press = Handler<IPointerDownHandler>(hit);
            t.Click = Handler<IPointerClickHandler>(hit);
            t.Drag = Handler<IDragHandler>(hit);
            e.PressTarget = t.Press;
            FocusVisible = false;
            if (capture is { } cancelled)
            {
                capture = null;
                cancelled(Key.None);
            }
            if (Handler<Selectable>(hit)?.GetComponent<Selectable>() is { Interactable: true } pressed) Selected = pressed;
            var field = Handler<InputField>(hit)?.GetComponent<InputField>();
            if (field != null) field.ActivateInputField();
            else Focus(null);
            Send<IPointerDownHandler>(t.Press, e, static (h, d) => h.OnPointerDown(d));
        }
        else if (down && t.Down)
        {
            if (e.Delta != Vector2.Zero) Send<IDragHandler>(t.Drag, e, static (h, d) => h.OnDrag(d));
        }
        else if (!down && t.Down)
        {
            t.Down = false;
            Send<IPointerUpHandler>(t.Press, e, static (h, d) => h.OnPointerUp(d));
            // A click is a release over the button. A frame only shows where the pointer ended up, so a
            // release followed by a move within one frame counts by where the pointer was last seen held.
            if (t.Click != null && (Within(hit, t.Click) || Within(lastOver, t.Click)))
                Send<IPointerClickHandler>(t.Click, e, static (h, d) => h.OnPointerClick(d));
            t.Press = t.Click = t.Drag = null;
            e.PressTarget = null;
        }
    }

    private static bool Within(Node? node, Node target) => node != null && (node == target || node.IsChildOf(target));

    private static void Hover(Track t, Node? now)
    {
        var before = t.Hover;
        if (before == now) return;
        t.Hover = now;
        var e = t.Data;
        for (var n = before; n != null; n = n.Parent)
            if (now == null || !(now == n || now.IsChildOf(n))) Send<IPointerExitHandler>(n, e, static (h, d) => h.OnPointerExit(d), climb: false);
        for (var n = now; n != null; n = n.Parent)
            if (before == null || !(before == n || before.IsChildOf(n))) Send<IPointerEnterHandler>(n, e, static (h, d) => h.OnPointerEnter(d), climb: false);
    }

    private static Node? Handler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }

    // The event data goes in as an argument so the handlers are static lambdas: a closure over it
    // would be allocated on every routed pointer, every frame.
    private static void Send<T>(Node? node, PointerEventData e, Action<T, PointerEventData> call, bool climb = true) where T : class
    {
        if (node == null || node.IsDestroyed) return;
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed || (!c.Enabled && climb)) continue;
            try { call(h, e); }
            catch (Exception ex) { node.Scene.ReportCallbackError(c, typeof(T).Name, ex); }
        }
    }

    private void Capture(Input input)
    {
        if (input.KeysPressed.Count == 0) return;
        var key = input.KeysPressed[0];
        var taken = capture!;
        capture = null;
        foreach (var k in input.KeysPressed.ToArray()) input.Use(k);
        taken(key);
    }

    private static void Keyboard(InputField field, Input input)
    {
        foreach (var k in input.KeysPressed)
        {
            field.HandleKey(k);
            if (!field.IsFocused) return;
        }
        string typed = input.InputString;
        if (typed.Length > 0) field.Type(typed);
    }
}
