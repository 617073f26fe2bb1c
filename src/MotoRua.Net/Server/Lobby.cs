using MotoRua.Net.Protocol;

namespace MotoRua.Net.Server;

/// <summary>
/// What the lobby lists: this server's rooms, told as they change, and the open rooms of the other
/// servers, told as they differ from the last listing. A local room hides a remote one of the same name.
/// </summary>
public sealed class Lobby
{
    private readonly Dictionary<string, RoomInfo> local = new(StringComparer.Ordinal);
    private Dictionary<string, RoomInfo> remote = new(StringComparer.Ordinal);
    private readonly List<RoomInfo> changes = [];

    /// <summary>A local room appeared or changed.</summary>
    public void Publish(RoomInfo room)
    {
        local[room.Name] = room;
        changes.Add(room);
    }

    /// <summary>A local room is gone.</summary>
    public void Remove(string name)
    {
        if (!local.Remove(name, out var last)) return;
        changes.Add(remote.TryGetValue(name, out var shown) ? shown : last with { Removed = true, PlayerCount = 0 });
    }

    /// <summary>The other servers' open rooms as the directory lists them now.</summary>
    public void SetRemote(IEnumerable<ListedRoom> rooms)
    {
        var next = new Dictionary<string, RoomInfo>(StringComparer.Ordinal);
        foreach (var r in rooms) next.TryAdd(r.Name, r.ToInfo());
        foreach (var (name, was) in remote)
            if (!next.ContainsKey(name) && !local.ContainsKey(name)) changes.Add(was with { Removed = true, PlayerCount = 0 });
        foreach (var (name, now) in next)
            if (!local.ContainsKey(name) && (!remote.TryGetValue(name, out var was) || was != now)) changes.Add(now);
        remote = next;
    }

    public int RemoteCount => remote.Count;

    /// <summary>Every listed room, for a peer that just joined the lobby.</summary>
    public List<RoomInfo> Snapshot() => [.. local.Values, .. remote.Values.Where(r => !local.ContainsKey(r.Name))];

    /// <summary>Moves the changes since the last call into <paramref name="into"/>, oldest first.</summary>
    public void DrainChanges(List<RoomInfo> into)
    {
        into.AddRange(changes);
        changes.Clear();
    }
}
