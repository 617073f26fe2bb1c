using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Play-state flags every component consults: whether the client is online, and which on-screen
/// control layout the player chose (0 arrow buttons, 1 joystick). Both belong to the running scene.
/// </summary>
public sealed class GameManager : Component
{
    private static readonly SceneLocal<GameManager> instance = new();
    private static readonly SceneLocal<bool> online = new();

    /// <summary>The running scene's surviving instance.</summary>
    public static GameManager? Instance => instance.Value;

    /// <summary>True while the running scene's client is in the online lobby or a room; false offline.</summary>
    public static bool isOnline
    {
        get => online.Value;
        set => online.Value = value;
    }

    /// <summary>Control layout: 0 arrow buttons, 1 joystick. The settings page overwrites it from "Controls".</summary>
    public int currentControl;

    /// <summary>Sets the control layout.</summary>
    public void ChangeControl(int value) => currentControl = value;

    /// <summary>The own-copy rule: offline, or the object's network view is ours.</summary>
    public static bool IsOwnCopy(NetworkView? view) => !isOnline || view == null || view.IsMine;

    protected override void Awake()
    {
        if (instance[Scene] is { IsDestroyed: false })
        {
            Scene.Destroy(Node);
            return;
        }
        instance[Scene] = this;
        online[Scene] = false;
    }

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }
}
