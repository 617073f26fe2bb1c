using MotoRua.Net.Server;

namespace MotoRua.Server.Cluster;

/// <summary>The room server's directory when it is one of a cluster: every call goes to the cluster's one directory grain.</summary>
public sealed class OrleansRoomDirectory(IGrainFactory grains) : IRoomDirectory
{
    private readonly IRoomDirectoryGrain grain = grains.GetGrain<IRoomDirectoryGrain>(0);

    public Task<ListedRoom> Register(ListedRoom room) => grain.Register(room);

    public Task<bool> Update(string server, string name, int playerCount, bool isOpen) => grain.Update(server, name, playerCount, isOpen);

    public async Task<IReadOnlyList<ListedRoom>> ListOpen() => await grain.ListOpen();

    public Task<ListedRoom?> Find(string name) => grain.Find(name);

    public Task<bool> Remove(string server, string name) => grain.Remove(server, name);

    public async Task<IReadOnlyList<string>> Heartbeat(string server, IReadOnlyList<ListedRoom> rooms) => await grain.Heartbeat(server, [.. rooms]);
}
