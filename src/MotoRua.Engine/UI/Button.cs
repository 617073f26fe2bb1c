namespace MotoRua.Engine;

/// <summary>
/// A push button: calls <see cref="OnClick"/> when a pointer goes down and up on it while it is
/// interactable. Held driving buttons listen to the pointer down and up events instead.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners called on a click.</summary>
    public UIEvent OnClick { get; } = new();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData e) => OnSubmit();

    /// <inheritdoc/>
    protected internal override void OnSubmit()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
