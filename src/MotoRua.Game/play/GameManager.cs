using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Play-state flags every component consults: whether the client is online, and which on-screen
/// control layout the player chose (0 arrow buttons, 1 joystick).
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The surviving instance.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>True while in the online lobby or a room; false offline.</summary>
    public static bool isOnline;

    /// <summary>Control layout: 0 arrow buttons, 1 joystick. The settings page overwrites it from "Controls".</summary>
    public int currentControl;

    /// <summary>Sets the control layout.</summary>
    public void ChangeControl(int value) => currentControl = value;

    /// <summary>The own-copy rule: offline, or the object's network view is ours.</summary>
    public static bool IsOwnCopy(NetworkView? view) => !isOnline || view == null || view.IsMine;

    protected override void Awake()
    {
        // One scene is one run of the program: an instance left by an earlier scene does not count.
        if (Instance != null && !Instance.IsDestroyed && Instance.Scene == Scene)
        {
            Scene.Destroy(Node);
            return;
        }
        Instance = this;
        isOnline = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
