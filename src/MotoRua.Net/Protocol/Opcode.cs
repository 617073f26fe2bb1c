namespace MotoRua.Net.Protocol;

/// <summary>The first byte of every message. Client-to-server codes are below 64, server-to-client ones from 64.</summary>
public enum Opcode : byte
{
    JoinLobby = 1,
    SetNickname = 2,
    JoinOrCreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    Instantiate = 6,
    Destroy = 7,
    Call = 8,
    Streams = 9,

    Welcome = 64,
    LobbyJoined = 65,
    RoomList = 66,
    RoomJoined = 67,
    JoinFailed = 68,
    RoomLeft = 69,
    ActorJoined = 70,
    ActorLeft = 71,
    NicknameChanged = 72,
    ViewIds = 73,
    Created = 74,
    Destroyed = 75,
    CallRelay = 76,
    StreamRelay = 77,
    Redirect = 78,
}

/// <summary>Who a remote call goes to.</summary>
public enum CallTarget : byte
{
    /// <summary>Every member, the sender included (its handler runs at once, locally).</summary>
    All = 0,
    /// <summary>Every member but the sender.</summary>
    Others = 1,
}

/// <summary>Why a join was refused.</summary>
public enum JoinFailure : byte
{
    NotFound = 1,
    Full = 2,
    Closed = 3,
    AlreadyInRoom = 4,
    InvalidName = 5,
    TooManyRooms = 6,
    NotInLobby = 7,
    /// <summary>Joins asked for faster than a player could click.</summary>
    TooFast = 8,
    /// <summary>The server holding the room could not be reached (the client's own finding, never sent).</summary>
    Unreachable = 9,
}
