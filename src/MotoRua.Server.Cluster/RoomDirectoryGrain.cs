using MotoRua.Net.Server;

namespace MotoRua.Server.Cluster;

/// <summary>
/// Keeps the directory in memory only: when its silo dies it comes back empty on another one, and
/// the servers' heartbeats fill it again within a second.
/// </summary>
public sealed class RoomDirectoryGrain : Grain, IRoomDirectoryGrain
{
    private readonly InMemoryRoomDirectory rooms = new();

    public Task<ListedRoom> Register(ListedRoom room) => rooms.Register(room);

    public Task<bool> Update(string server, string name, int playerCount, bool isOpen) => rooms.Update(server, name, playerCount, isOpen);

    public async Task<ListedRoom[]> ListOpen() => [.. await rooms.ListOpen()];

    public Task<ListedRoom?> Find(string name) => rooms.Find(name);

    public Task<bool> Remove(string server, string name) => rooms.Remove(server, name);

    public async Task<string[]> Heartbeat(string server, ListedRoom[] listed) => [.. await rooms.Heartbeat(server, listed)];
}
