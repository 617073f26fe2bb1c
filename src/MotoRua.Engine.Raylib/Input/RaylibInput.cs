using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// Reads raylib's keyboard, mouse, touch and first gamepad into the engine's input each frame. Key
/// presses come from raylib's queue, so a tap shorter than a frame still arrives; held editing keys
/// repeat. ESC is left to the game (the window does not close on it).
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly HashSet<int> Known = Keys.Select(k => (int)k).ToHashSet();
    private static readonly Key[] Repeating = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    /// <inheritdoc/>
    public void Poll(InputSnapshot f)
    {
        f.Held.Clear();
        foreach (var k in Keys)
        {
            if (IsKeyDown((KeyboardKey)k)) f.Held.Add(k);
            if (IsKeyReleased((KeyboardKey)k)) f.Released.Add(k);
        }
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (Known.Contains(k)) f.Pressed.Add((Key)k);
        foreach (var k in Repeating)
            if (IsKeyPressedRepeat((KeyboardKey)k)) f.Pressed.Add(k);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) f.Typed.Append(char.ConvertFromUtf32(c));

        f.MousePosition = GetMousePosition();
        for (int b = 0; b < 3; b++)
        {
            f.MouseHeld[b] = IsMouseButtonDown((MouseButton)b);
            f.MousePressed[b] = IsMouseButtonPressed((MouseButton)b);
            f.MouseReleased[b] = IsMouseButtonReleased((MouseButton)b);
        }
        // A press released within the frame shows in no button state: the window system's own events have it.
        GlfwMouseButtons.Drain(f);
        f.Scroll = GetMouseWheelMoveV();
        f.HasMouse = true;
        f.Touches.Clear();
        int touches = GetTouchPointCount();
        for (int i = 0; i < touches; i++) f.Touches.Add(new PointerState(GetTouchPointId(i) + 1, GetTouchPosition(i), true));

        f.GamepadConnected = IsGamepadAvailable(0);
        if (!f.GamepadConnected) return;
        for (int b = 1; b < f.GamepadHeld.Length; b++) f.GamepadHeld[b] = IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b);
        for (int a = 0; a < f.GamepadAxes.Length; a++) f.GamepadAxes[a] = GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
        // Triggers report -1 at rest; the engine's are 0 at rest.
        f.GamepadAxes[4] = (f.GamepadAxes[4] + 1f) * 0.5f;
        f.GamepadAxes[5] = (f.GamepadAxes[5] + 1f) * 0.5f;
    }
}
