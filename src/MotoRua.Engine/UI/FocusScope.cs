namespace MotoRua.Engine;

/// <summary>
/// Marks a part of a canvas (a menu page, a dialog) whose widgets the keyboard and the gamepad move
/// through: arrows or the d-pad step to the nearest widget that way, Tab and Shift+Tab go through them
/// in order, Enter, Space or the pad's south button press the focused one, and Esc or the east button
/// press <see cref="Cancel"/>. Only the topmost shown scope listens.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button Esc presses (the page's way back); none leaves Esc to the game.</summary>
    public Button? Cancel { get; set; }

    /// <summary>The widget focused when the scope comes up; by default its first one.</summary>
    public Selectable? Default { get; set; }

    /// <summary>Whether Left and Right move the focus; a page that uses them itself (browsing a list) turns this off.</summary>
    public bool HorizontalMovesFocus { get; set; } = true;

    /// <summary>The widgets the focus can land on now, in order: shown, enabled and interactable.</summary>
    public IEnumerable<Selectable> Focusable() =>
        Node.GetComponentsInChildren<Selectable>().Where(s => s.Enabled && s.Interactable && s.Node.ActiveInHierarchy && OwnedByThis(s));

    // A scope nested inside this one (a dialog on a page) keeps its own widgets.
    private bool OwnedByThis(Selectable s)
    {
        for (var n = s.Node; n != null; n = n.Parent)
        {
            if (n == Node) return true;
            if (n.GetComponent<FocusScope>() is { Enabled: true }) return false;
        }
        return false;
    }
}
