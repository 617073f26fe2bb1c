using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The player object's own camera and HUD: a remote copy of another rider's player object never shows
/// them. Quitting a ride returns to the menu.
/// </summary>
public sealed class CentralLogic : Component
{
    public Node? MyCanvas;
    public Node? MyCamera;
    public NetworkView? PV;

    protected override void Awake()
    {
        PV = Node.GetComponent<NetworkView>();
        if (GameManager.isOnline) EnableObjects(PV == null || PV.IsMine);
    }

    public void EnableObjects(bool state)
    {
        MyCamera?.SetActive(state);
        MyCanvas?.SetActive(state);
    }

    /// <summary>Ends the ride: offline back to the home page, online out of the room.</summary>
    public void QuitGame()
    {
        if (!GameManager.IsOwnCopy(PV)) return;
        // The ride's last minute stays watchable from the home page, online too: the room no longer owns it.
        if (GetComponent<MotoInstantiate>()?.moto is { } moto && moto.GetComponent<ReplayRecorder>()?.Take is { } take)
        {
            OnlineSession.Current?.Release(moto.Node);
            ReplayPlayer.Instance?.Keep(take);
        }
        if (GameManager.isOnline)
        {
            // The network service removes the room's objects once it has left; the lobby shows the room list.
            Scene.Log.Info("Leaving the room.");
            OnlineSession.Current?.Client.LeaveRoom();
            return;
        }
        var menu = MenuManager.Instance;
        if (menu != null)
        {
            menu.EnableObjets(true);
            menu.ChangePage(menu.home);
        }
        Scene.Destroy(Node);
    }
}
