namespace MotoRua.Engine;

/// <summary>How a selectable widget looks right now.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>A pointer is over it.</summary>
    Highlighted,
    /// <summary>A pointer holds it down.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>
/// Base of the widgets a player operates (button, slider, input field): the interactable flag and the
/// state tints put on the target graphic, with any number of pointers over it or holding it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private int pressing;
    private int hovering;

    /// <summary>Whether it reacts to pointers and keys; a non-interactable widget is drawn greyed out.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressing = 0;
            Refresh();
        }
    }

    /// <summary>Tint at rest.</summary>
    public Color NormalColor { get; set; } = Color.white;
    /// <summary>Tint under a pointer.</summary>
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    /// <summary>Tint while held.</summary>
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    /// <summary>Tint when not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>The graphic that shows the state: by default the one on the same node.</summary>
    public Graphic? TargetGraphic
    {
        get => target ??= Node.GetComponent<Graphic>();
        set
        {
            target = value;
            Refresh();
        }
    }
    private Graphic? target;

    /// <summary>The state shown now.</summary>
    public SelectionState State =>
        !interactable ? SelectionState.Disabled : pressing > 0 ? SelectionState.Pressed : hovering > 0 ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Whether a pointer holds it now.</summary>
    public bool IsPressed => pressing > 0;

    /// <summary>Whether it has the keyboard and gamepad focus of the menus (the renderer rings it while <see cref="UISystem.FocusVisible"/>).</summary>
    public bool IsSelected => Node != null && Scene.UI.Selected == this;

    /// <summary>Enter, Space or the pad's south button on the focused widget.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow on the focused widget; true when the widget used it (a slider steps), false to move the focus.</summary>
    protected internal virtual bool OnMove(int dx, int dy) => false;

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        pressing++;
        Refresh();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressing > 0) pressing--;
        Refresh();
    }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData e)
    {
        hovering++;
        Refresh();
    }

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData e)
    {
        if (hovering > 0) hovering--;
        Refresh();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Refresh();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        pressing = hovering = 0;
        Refresh();
    }

    private void Refresh()
    {
        var g = Node == null ? target : TargetGraphic;
        if (g == null) return;
        // A greyed widget greys its label too, so it does not read as half enabled.
        if (g.Node is { } n)
            foreach (var label in n.GetComponentsInChildren<Text>(includeInactive: true))
                label.StateTint = interactable ? Color.white : DisabledColor;
        g.StateTint = State switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }
}
