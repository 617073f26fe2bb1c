using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// One on-screen driving button, held by a touch or by its key. The HUD and the rider input share it.
/// </summary>
public sealed class MobileButtonHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button is held (by touch or key).</summary>
    public bool isPressed;

    /// <summary><see cref="direction"/> while held, 0 otherwise.</summary>
    public int buttonPressed;

    /// <summary>What the button contributes while held: throttle and wheelie positive, brake negative, right positive.</summary>
    public int direction;

    /// <summary>A key that also holds the button.</summary>
    public Key key = Key.None;

    /// <summary>A second key that holds the button too (W/A/S/D beside the arrows).</summary>
    public Key altKey = Key.None;

    /// <summary>A gamepad button that holds it too (None for none).</summary>
    public GamepadButton padButton = GamepadButton.None;

    /// <summary>A gamepad trigger that holds it while pulled past half way (null for none).</summary>
    public GamepadAxis? padTrigger;

    // A touch holds the button: the key is ignored until the touch ends.
    private bool stop;

    /// <summary>The button's picture, tinted to show its state.</summary>
    public Image? Sprite;

    public Color pressedColor = new(1f, 1f, 1f, 0.9f);
    public Color notPressedColor = new(1f, 1f, 1f, 0.45f);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData e) => OnPointerDown();

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData e) => OnPointerUp();

    /// <summary>A touch came down on the button.</summary>
    public void OnPointerDown()
    {
        Press();
        stop = true;
    }

    /// <summary>The touch on the button ended.</summary>
    public void OnPointerUp()
    {
        Release();
        stop = false;
    }

    protected override void Update() => FollowKey();

    /// <summary>Held while its key (or gamepad control) is, unless a touch holds it. Runs every frame; the rider input runs it for a hidden button.</summary>
    public void FollowKey()
    {
        if (stop) return;
        var input = Scene.Input;
        bool pad = (padButton != GamepadButton.None && input.GetGamepadButton(padButton)) ||
            (padTrigger is { } trigger && input.GetGamepadAxis(trigger) > 0.5f);
        if (input.GetKey(key) || input.GetKey(altKey) || pad) Press();
        else Release();
    }

    private void Press()
    {
        isPressed = true;
        buttonPressed = direction;
        if (Sprite != null) Sprite.Color = pressedColor;
    }

    private void Release()
    {
        isPressed = false;
        buttonPressed = 0;
        if (Sprite != null) Sprite.Color = notPressedColor;
    }
}
