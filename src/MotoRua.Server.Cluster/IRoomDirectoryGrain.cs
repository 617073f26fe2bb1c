using MotoRua.Net.Server;

namespace MotoRua.Server.Cluster;

/// <summary>The one directory of the cluster, as a grain: one activation, so its calls run one at a time and settle name races.</summary>
public interface IRoomDirectoryGrain : IGrainWithIntegerKey
{
    Task<ListedRoom> Register(ListedRoom room);
    Task<bool> Update(string server, string name, int playerCount, bool isOpen);
    Task<ListedRoom[]> ListOpen();
    Task<ListedRoom?> Find(string name);
    Task<bool> Remove(string server, string name);
    Task<string[]> Heartbeat(string server, ListedRoom[] rooms);
}
