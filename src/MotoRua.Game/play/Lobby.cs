using System.Globalization;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// The online side of the menu: connects to the room service, joins the lobby, asks once for the
/// player's name, lists the open rooms as a column of buttons, creates or joins a room, and starts play
/// when one is joined. Leaving a room comes back to the room list; a lost connection goes home, offline.
/// </summary>
public sealed class Lobby : Component
{
    /// <summary>Longest name or room name the room service keeps; the fields stop there so what is typed is what others see.</summary>
    public const int NameLimit = Limits.NameChars;
    public const int MinPlayers = 2, MaxPlayers = 12;

    private static readonly SceneLocal<Lobby> instance = new();

    /// <summary>The running scene's lobby.</summary>
    public static Lobby? Instance => instance.Value;

    /// <summary>The player's name; the authored value is the default while none is stored.</summary>
    public string namePlayer = "Piloto";
    public InputField? nameInput;
    /// <summary>1 once the player saved a name.</summary>
    public int savedName;
    public InputField? roomInput;
    public Text? maxPlayersText;
    /// <summary>One room button.</summary>
    public Template? roomPrefab;
    /// <summary>Holds exactly the room buttons shown.</summary>
    public Node? roomPanel;
    /// <summary>Says there is no open room yet; shown while the list is empty.</summary>
    public Node? noRoomsHint;
    public int maxPlayers = 4;
    public MenuManager? menu;
    /// <summary>The listed rooms, in the order they were first seen; one goes only when the service reports it removed.</summary>
    public List<RoomInfo> avaliableRooms = [];

    /// <summary>How this game reaches the room service (the host sets it: a real server, or an in-memory one in tests).</summary>
    public Func<Log, OnlineConnection>? connect;

    private OnlineSession? session;

    private RoomClient? Client => session?.Client;

    protected override void Awake()
    {
        menu = GetComponent<MenuManager>();
        instance[Scene] = this;
        savedName = PrefKeys.SavedName.Read(Scene.Prefs);
        namePlayer = PrefKeys.NamePlayer(namePlayer).Read(Scene.Prefs);
        if (nameInput != null) nameInput.CharacterLimit = NameLimit;
        if (roomInput != null) roomInput.CharacterLimit = NameLimit;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (instance[Scene] == this) instance[Scene] = null;
    }

    /// <summary>Connects to the room service; the loading page stays until it answers or the connection fails.</summary>
    public void ConnectToServer()
    {
        if (session != null && OnlineSession.Current == session) return;
        if (connect == null)
        {
            Scene.Log.Error("No room service configured: cannot go online.");
            return;
        }
        OnlineConnection connection;
        try { connection = connect(Scene.Log); }
        catch (Exception e)
        {
            Scene.Log.Error("Could not reach the room service", e);
            GoHomeOffline();
            return;
        }
        session = OnlineSession.Open(Scene, connection);
        var c = session.Client;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.JoinedLobby += OnJoinedLobby;
        c.RoomListUpdated += OnRoomListUpdate;
        c.JoinedRoom += OnJoinedRoom;
        c.LeftRoom += OnLeftRoom;
        c.Disconnected += OnDisconnected;
        Scene.Log.Info($"Connecting to the room service at {session.Server}.");
    }

    /// <summary>Closes the connection; the disconnection then shows the home page.</summary>
    public void Disconnect()
    {
        if (Client is { } c && c.State != ClientState.Disconnected) c.Disconnect();
        else GoHomeOffline();
    }

    public void SaveName()
    {
        namePlayer = nameInput?.Text ?? namePlayer;
        savedName = 1;
        PrefKeys.SavedName.Write(Scene.Prefs, 1);
        PrefKeys.NamePlayer(namePlayer).Write(Scene.Prefs, namePlayer);
        if (Client != null) Client.NickName = namePlayer;
        menu?.ChangePage(menu.rooms);
    }

    /// <summary>The room list's "Mudar nome": the name page again, with the name in use to edit.</summary>
    public void ChangeName()
    {
        if (nameInput != null) nameInput.Text = namePlayer;
        menu?.ChangePage(menu.nameSet);
    }

    /// <summary>The name page's "Cancelar": back to the rooms when a name is kept already; on the first visit it leaves online.</summary>
    public void CancelName()
    {
        if (savedName == 1) menu?.ChangePage(menu.rooms);
        else menu?.CancelOnline();
    }

    public void MorePlayers()
    {
        if (maxPlayers <= MaxPlayers - 1) maxPlayers++;
        UpdateUI();
    }

    public void MinusPlayer()
    {
        if (maxPlayers >= MinPlayers + 1) maxPlayers--;
        UpdateUI();
    }

    /// <summary>Joins the room named in the field, creating it with the chosen player limit if it does not exist.</summary>
    public void CreateRoom() => Client?.JoinOrCreateRoom(roomInput?.Text ?? "", maxPlayers);

    /// <summary>The first listed room of that exact name, or null.</summary>
    public RoomInfo? FindRoom(string roomName) => avaliableRooms.FirstOrDefault(r => string.Equals(r.Name, roomName, StringComparison.Ordinal));

    /// <summary>Joins a listed room by name.</summary>
    public void JoinRoom(string roomName) => Client?.JoinRoom(roomName);

    public void UpdateUI()
    {
        if (maxPlayersText != null) maxPlayersText.Value = "Jogadores: " + maxPlayers.ToString(CultureInfo.InvariantCulture);
    }

    private void OnConnectedToMaster() => Client?.JoinLobby();

    private void OnJoinedLobby()
    {
        // The service sends the whole list now: rooms that closed while this player rode elsewhere, or
        // on a server that has since restarted, would otherwise stay listed for good.
        avaliableRooms.Clear();
        RebuildButtons();
        menu?.ChangePage(savedName == 1 ? menu.rooms : menu.nameSet);
        if (nameInput != null && savedName != 1) nameInput.Text = namePlayer;
        GameManager.isOnline = true;
        if (Client != null) Client.NickName = namePlayer;
    }

    internal void OnRoomListUpdate(IReadOnlyList<RoomInfo> changes)
    {
        foreach (var room in changes)
        {
            if (room.Removed) avaliableRooms.RemoveAll(r => r.Name == room.Name);
            else if (room.IsOpen && room.IsVisible)
            {
                int at = avaliableRooms.FindIndex(r => r.Name == room.Name);
                if (at >= 0) avaliableRooms[at] = room;
                else avaliableRooms.Add(room);
            }
        }
        RebuildButtons();
    }

    private void RebuildButtons()
    {
        noRoomsHint?.SetActive(avaliableRooms.Count == 0);
        if (roomPanel == null || roomPrefab == null) return;
        for (int i = roomPanel.ChildCount - 1; i >= 0; i--)
        {
            var old = roomPanel.GetChild(i);
            // Out of the panel at once, so the new buttons lay out alone this very frame.
            old.SetParent(null);
            Scene.Destroy(old);
        }
        foreach (var room in avaliableRooms)
        {
            var button = Scene.Instantiate(roomPrefab, Vector3.Zero, Quaternion.Identity, roomPanel);
            button.GetComponent<EnterRoom>()?.SetButton(room.Name, room.PlayerCount, room.MaxPlayers);
        }
    }

    private void OnJoinedRoom()
    {
        if (menu == null) return;
        menu.EnableObjets(false);
        if (menu.playerPrefab == null)
        {
            Scene.Log.Error("Cannot start play: the menu has no player template.");
            return;
        }
        session?.Instantiate(menu.playerPrefab, Vector3.Zero, Quaternion.Identity);
    }

    private void OnLeftRoom()
    {
        if (menu == null) return;
        menu.EnableObjets(true);
        menu.ChangePage(menu.rooms);
    }

    private void OnDisconnected(DisconnectInfo cause) => GoHomeOffline();

    private void GoHomeOffline()
    {
        session?.Close();
        session = null;
        if (Scene.QuitRequested || menu == null || GameManager.Instance == null) return;
        // The ride may be on screen: the menu comes back with the home page.
        menu.EnableObjets(true);
        menu.ChangePage(menu.home);
        GameManager.isOnline = false;
    }
}
