/*
 * Merges two inputs into one pressed state: pointer events set it at once, and Update polls the
 * key only while no pointer is down.
 */
using MotoRua.Engine;

namespace MotoRua.Demo;

/// <summary>A driving button held by a pointer or a key, tinting its picture while held.</summary>
public sealed class HeldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Key Key;
    public Color PressedColor = new(1f, 0.75f, 0.2f);
    public Color ReleasedColor = new(1f, 1f, 1f, 0.8f);
    public bool IsPressed { get; private set; }
    private bool touch;

    public void OnPointerDown(PointerEventData e) { touch = true; Set(true); }

    public void OnPointerUp(PointerEventData e) { touch = false; Set(false); }

    protected override void Update()
    {
        // Without the touch test, the next Update would cancel a pointer press because the key is
        // up. Key.None counts as released.
        if (!touch) Set(Key != Key.None && Scene.Input.GetKey(Key));
    }

    private void Set(bool pressed)
    {
        IsPressed = pressed;
        if (GetComponent<Image>() is { } img) img.Color = pressed ? PressedColor : ReleasedColor;
    }
}
