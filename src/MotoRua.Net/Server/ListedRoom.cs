using MotoRua.Net.Protocol;

namespace MotoRua.Net.Server;

/// <summary>One room in the directory that servers share: where it is (the HOST:PORT its clients connect to) and what the lobby shows of it.</summary>
public sealed record ListedRoom(string Name, string Server, bool IsOpen, bool IsVisible, int PlayerCount, int MaxPlayers)
{
    public RoomInfo ToInfo() => new(Name, false, IsOpen, IsVisible, PlayerCount, MaxPlayers);
}
