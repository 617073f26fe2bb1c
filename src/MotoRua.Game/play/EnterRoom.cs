using System.Globalization;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One button of the room list: the room's name and how full it is; a click joins it.</summary>
public sealed class EnterRoom : Component
{
    public string roomName = "";
    public Text? RoomNameText;
    public Text? playersText;

    public void SetButton(string roomName, int currentPlayers, int maxPlayers)
    {
        this.roomName = roomName;
        if (RoomNameText != null) RoomNameText.Value = roomName;
        if (playersText != null) playersText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPlayers, maxPlayers);
        GetComponent<Button>()?.OnClick.AddListener(EnterToRoom);
    }

    public void EnterToRoom()
    {
        var lobby = Lobby.Instance;
        if (string.IsNullOrEmpty(roomName) || lobby?.FindRoom(roomName) == null) return;
        lobby.JoinRoom(roomName);
    }
}
