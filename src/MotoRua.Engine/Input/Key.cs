namespace MotoRua.Engine;

/// <summary>Keyboard keys. The numbers are the desktop keyboard codes, so a backend can map them by value.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // the names say it all
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
#pragma warning restore CS1591
}

/// <summary>Gamepad buttons, in the desktop backend's numbering.</summary>
public enum GamepadButton
{
#pragma warning disable CS1591
    None = 0,
    DPadUp = 1, DPadRight = 2, DPadDown = 3, DPadLeft = 4,
    /// <summary>Y on an Xbox pad, triangle on a PlayStation pad.</summary>
    North = 5,
    /// <summary>B / circle.</summary>
    East = 6,
    /// <summary>A / cross.</summary>
    South = 7,
    /// <summary>X / square.</summary>
    West = 8,
    LeftShoulder = 9, LeftTrigger = 10, RightShoulder = 11, RightTrigger = 12,
    Select = 13, Home = 14, Start = 15, LeftStick = 16, RightStick = 17,
#pragma warning restore CS1591
}

/// <summary>Gamepad axes, each in [-1, 1] (triggers in [0, 1]); stick y is positive when pushed down.</summary>
public enum GamepadAxis
{
#pragma warning disable CS1591
    LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5,
#pragma warning restore CS1591
}
