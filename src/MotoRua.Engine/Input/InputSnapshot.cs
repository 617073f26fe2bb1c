using System.Numerics;
using System.Text;

namespace MotoRua.Engine;

/// <summary>One pointer on the screen: the mouse, or one finger on a touch screen.</summary>
/// <param name="Id">Stable while the pointer lasts; the mouse is <see cref="InputSnapshot.MousePointerId"/>.</param>
/// <param name="Position">Screen pixels, origin top left, y down.</param>
/// <param name="IsDown">Pressed (mouse: left button held; a touch is always down).</param>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown);

/// <summary>
/// What an input backend reports for one frame: keys held now, key presses and releases in the order
/// they happened (so a tap that starts and ends inside one frame is not lost), typed characters, the
/// mouse, touches and the first gamepad.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = 0;

    /// <summary>Keys held at the end of the frame.</summary>
    public HashSet<Key> Held { get; } = new();

    /// <summary>Keys that went down during the frame, in order (repeats allowed).</summary>
    public List<Key> Pressed { get; } = new();

    /// <summary>Keys that went up during the frame.</summary>
    public List<Key> Released { get; } = new();

    /// <summary>Characters typed during the frame.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Mouse position in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse buttons held (0 left, 1 right, 2 middle).</summary>
    public bool[] MouseHeld { get; } = new bool[3];

    /// <summary>Mouse buttons pressed during the frame (a click inside one frame counts).</summary>
    public bool[] MousePressed { get; } = new bool[3];

    /// <summary>Mouse buttons released during the frame.</summary>
    public bool[] MouseReleased { get; } = new bool[3];

    /// <summary>Wheel movement during the frame (y positive away from the user).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Whether the mouse is a pointer at all (false on a touch-only platform).</summary>
    public bool HasMouse { get; set; } = true;

    /// <summary>Touch points down now.</summary>
    public List<PointerState> Touches { get; } = new();

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad buttons held, indexed by <see cref="GamepadButton"/>.</summary>
    public bool[] GamepadHeld { get; } = new bool[18];

    /// <summary>Gamepad axes, indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] GamepadAxes { get; } = new float[6];

    /// <summary>Empties the per-frame lists (held states stay).</summary>
    public void ClearEvents()
    {
        Pressed.Clear();
        Released.Clear();
        Typed.Clear();
        Array.Clear(MousePressed);
        Array.Clear(MouseReleased);
        Scroll = Vector2.Zero;
    }

    /// <summary>Copies everything into <paramref name="into"/>.</summary>
    public void CopyTo(InputSnapshot into)
    {
        into.Held.Clear();
        foreach (var k in Held) into.Held.Add(k); // UnionWith would box the enumerator
        into.Pressed.Clear();
        into.Pressed.AddRange(Pressed);
        into.Released.Clear();
        into.Released.AddRange(Released);
        into.Typed.Clear();
        into.Typed.Append(Typed);
        into.MousePosition = MousePosition;
        MouseHeld.CopyTo(into.MouseHeld, 0);
        MousePressed.CopyTo(into.MousePressed, 0);
        MouseReleased.CopyTo(into.MouseReleased, 0);
        into.Scroll = Scroll;
        into.HasMouse = HasMouse;
        into.Touches.Clear();
        into.Touches.AddRange(Touches);
        into.GamepadConnected = GamepadConnected;
        GamepadHeld.CopyTo(into.GamepadHeld, 0);
        GamepadAxes.CopyTo(into.GamepadAxes, 0);
    }
}

/// <summary>Where the input comes from: the window backend, or <see cref="FakeInput"/> in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state (called once at the start of each scene frame).</summary>
    void Poll(InputSnapshot frame);
}
