namespace MotoRua.Net.Client;

/// <summary>Where a client stands with its server.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected, in no lobby and no room.</summary>
    Connected,
    JoiningLobby,
    InLobby,
    JoiningRoom,
    InRoom,
    LeavingRoom,
}
