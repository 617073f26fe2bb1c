using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Scripted input for tests: set keys, pointers and the gamepad before a frame, and the scene sees
/// them at the start of its next <see cref="Scene.Tick"/>. Presses and releases queue up like a real
/// keyboard's, so <see cref="Tap"/> gives a press and a release inside one frame.
/// </summary>
public sealed class FakeInput : IInputBackend
{
    private readonly InputSnapshot state = new();

    /// <summary>Starts holding a key.</summary>
    public void Press(Key key)
    {
        state.Held.Add(key);
        state.Pressed.Add(key);
    }

    /// <summary>Lets go of a key.</summary>
    public void Release(Key key)
    {
        if (state.Held.Remove(key)) state.Released.Add(key);
    }

    /// <summary>Presses and releases a key before the next frame.</summary>
    public void Tap(Key key)
    {
        state.Pressed.Add(key);
        state.Released.Add(key);
    }

    /// <summary>Types text (characters only; no key events).</summary>
    public void Type(string text) => state.Typed.Append(text);

    /// <summary>Moves the mouse.</summary>
    public void MoveMouse(Vector2 position) => state.MousePosition = position;

    /// <summary>Presses a mouse button (0 left) where the mouse is.</summary>
    public void MouseDown(int button = 0)
    {
        state.MouseHeld[button] = true;
        state.MousePressed[button] = true;
    }

    /// <summary>Presses and releases a mouse button before the next frame (a click shorter than a frame).</summary>
    public void MouseClick(int button = 0)
    {
        state.MousePressed[button] = true;
        state.MouseReleased[button] = true;
    }

    /// <summary>Releases a mouse button.</summary>
    public void MouseUp(int button = 0)
    {
        if (!state.MouseHeld[button]) return;
        state.MouseHeld[button] = false;
        state.MouseReleased[button] = true;
    }

    /// <summary>Turns the wheel before the next frame.</summary>
    public void Scroll(float dy) => state.Scroll += new Vector2(0f, dy);

    /// <summary>Puts a finger down or moves it (id 1 and up; 0 is the mouse).</summary>
    public void Touch(int id, Vector2 position)
    {
        if (id == InputSnapshot.MousePointerId) throw new ArgumentOutOfRangeException(nameof(id), "pointer 0 is the mouse");
        int i = state.Touches.FindIndex(t => t.Id == id);
        var p = new PointerState(id, position, true);
        if (i >= 0) state.Touches[i] = p;
        else state.Touches.Add(p);
    }

    /// <summary>Lifts a finger.</summary>
    public void EndTouch(int id) => state.Touches.RemoveAll(t => t.Id == id);

    /// <summary>Whether the platform has a mouse pointer.</summary>
    public bool HasMouse { get => state.HasMouse; set => state.HasMouse = value; }

    /// <summary>Connects or disconnects the gamepad.</summary>
    public bool GamepadConnected { get => state.GamepadConnected; set => state.GamepadConnected = value; }

    /// <summary>Holds or releases a gamepad button.</summary>
    public void SetGamepadButton(GamepadButton button, bool held) => state.GamepadHeld[(int)button] = held;

    /// <summary>Sets a gamepad axis.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) => state.GamepadAxes[(int)axis] = value;

    /// <inheritdoc/>
    public void Poll(InputSnapshot frame)
    {
        state.CopyTo(frame);
        state.ClearEvents();
    }
}
