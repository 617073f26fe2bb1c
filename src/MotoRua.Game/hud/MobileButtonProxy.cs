using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A second on-screen place for a driving button: pressing it holds the button it stands for, and its
/// picture shows that button's state. The joystick layout hides the wheelie button and puts this in
/// its place, so a player with one pointer can still throttle and lift the front in one press.
/// </summary>
public sealed class MobileButtonProxy : Component, IPointerDownHandler, IPointerUpHandler
{
    public MobileButtonHandler? target;
    public Image? Sprite;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData e) => target?.OnPointerDown();

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData e) => target?.OnPointerUp();

    protected override void Update()
    {
        if (target != null && Sprite != null) Sprite.Color = target.isPressed ? target.pressedColor : target.notPressedColor;
    }

}
