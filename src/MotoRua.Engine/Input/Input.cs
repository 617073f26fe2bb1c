using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// The scene's input for the current frame: keys held, pressed and released, named axes, the mouse,
/// pointers (mouse and touches) and the gamepad. The scene polls its backend once at the start of
/// each frame, so every component sees the same state during a frame.
/// </summary>
/// <remarks>
/// Named axes: "Horizontal" is -1 (Left or A), +1 (Right or D), 0 for none or both; "Vertical" is +1 for
/// Up or W and -1 for Down or S. When no key gives a value, the gamepad's left stick does (up positive).
/// Values are not smoothed: the game smooths them its own way.
/// </remarks>
public sealed class Input
{
    private readonly InputSnapshot now = new();
    private readonly HashSet<Key> heldBefore = new();
    private readonly bool[] gamepadBefore = new bool[18];
    private readonly bool[] gamepadUsed = new bool[18];
    private readonly List<PointerState> pointers = new();
    private Vector2 mouseBefore;
    private bool firstPoll = true;

    /// <summary>Where the input comes from; null gives no input at all.</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>Gamepad stick values closer to 0 than this count as 0.</summary>
    public float GamepadDeadZone { get; set; } = 0.2f;

    /// <summary>Reads this frame's state from the backend.</summary>
    internal void BeginFrame()
    {
        heldBefore.Clear();
        // foreach over the set itself: UnionWith would box its enumerator every frame.
        foreach (var k in now.Held) heldBefore.Add(k);
        now.GamepadHeld.CopyTo(gamepadBefore, 0);
        Array.Clear(gamepadUsed);
        mouseBefore = now.MousePosition;
        now.ClearEvents();
        now.Touches.Clear();
        Backend?.Poll(now);
        // A backend that reports a key held without queueing its press still produced one.
        foreach (var k in now.Held)
            if (!heldBefore.Contains(k) && !now.Pressed.Contains(k)) now.Pressed.Add(k);
        if (firstPoll) mouseBefore = now.MousePosition;
        firstPoll = false;
        pointers.Clear();
        if (now.HasMouse) pointers.Add(new PointerState(InputSnapshot.MousePointerId, now.MousePosition, now.MouseHeld[0] || now.MousePressed[0]));
        pointers.AddRange(now.Touches);
    }

    /// <summary>True while the key is held, and in the frame of a tap too short to be seen held.</summary>
    public bool GetKey(Key key) => now.Held.Contains(key) || now.Pressed.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => now.Pressed.Contains(key);

    /// <summary>True in the frame the key went up (a tap inside one frame goes down and up in that frame).</summary>
    public bool GetKeyUp(Key key) =>
        now.Released.Contains(key) || (heldBefore.Contains(key) && !now.Held.Contains(key)) ||
        (now.Pressed.Contains(key) && !now.Held.Contains(key));

    /// <summary>
    /// Marks this frame's press of <paramref name="key"/> as handled (the menus' navigation took it), so
    /// code that runs later in the frame does not act on it again. The key still reads as held.
    /// </summary>
    public void Use(Key key)
    {
        now.Pressed.RemoveAll(k => k == key);
    }

    /// <summary>Marks this frame's press of a gamepad button as handled.</summary>
    public void Use(GamepadButton button) => gamepadUsed[(int)button] = true;

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => now.Pressed.Count > 0;

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => now.Pressed;

    /// <summary>Characters typed this frame.</summary>
    public string InputString => now.Typed.ToString();

    /// <summary>The named axis "Horizontal" or "Vertical" in [-1, 1]; unknown names give 0.</summary>
    public float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal":
            {
                float keys = Pair(Key.Right, Key.D) - Pair(Key.Left, Key.A);
                return keys != 0f ? keys : Stick(GamepadAxis.LeftX, 1f);
            }
            case "Vertical":
            {
                float keys = Pair(Key.Up, Key.W) - Pair(Key.Down, Key.S);
                return keys != 0f ? keys : Stick(GamepadAxis.LeftY, -1f);
            }
            default:
                return 0f;
        }
    }

    /// <summary>The named axis rounded to -1, 0 or 1.</summary>
    public float GetAxisRaw(string axisName) => MathF.Sign(GetAxis(axisName));

    private float Pair(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private float Stick(GamepadAxis axis, float sign)
    {
        if (!now.GamepadConnected) return 0f;
        float v = now.GamepadAxes[(int)axis];
        return MathF.Abs(v) < GamepadDeadZone ? 0f : Math.Clamp(v * sign, -1f, 1f);
    }

    /// <summary>Mouse position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition => now.MousePosition;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta => now.MousePosition - mouseBefore;

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 MouseScrollDelta => now.Scroll;

    /// <summary>Mouse button held (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && (now.MouseHeld[button] || now.MousePressed[button]);

    /// <summary>Mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && now.MousePressed[button];

    /// <summary>Mouse button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && now.MouseReleased[button];

    /// <summary>Every pointer this frame: the mouse (if there is one) and each touch.</summary>
    public IReadOnlyList<PointerState> Pointers => pointers;

    /// <summary>Touch points down this frame.</summary>
    public IReadOnlyList<PointerState> Touches => now.Touches;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected => now.GamepadConnected;

    /// <summary>Gamepad button held.</summary>
    public bool GetGamepadButton(GamepadButton button) => now.GamepadConnected && now.GamepadHeld[(int)button];

    /// <summary>Gamepad button went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => GetGamepadButton(button) && !gamepadBefore[(int)button] && !gamepadUsed[(int)button];

    /// <summary>A gamepad axis with the dead zone applied to the sticks.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => axis <= GamepadAxis.RightY ? Stick(axis, 1f) : (now.GamepadConnected ? now.GamepadAxes[(int)axis] : 0f);
}
