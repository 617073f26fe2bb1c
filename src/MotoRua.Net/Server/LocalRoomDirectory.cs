/*
 * Pairs the current rooms with a queue of changes: Publish and Remove update both, so a room
 * published twice between drains is queued twice but stored once.
 */
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Server;

/// <summary>The room list of one server process.</summary>
public sealed class LocalRoomDirectory : IRoomDirectory
{
    private readonly Dictionary<string, RoomInfo> rooms = new(StringComparer.Ordinal);
    private readonly List<RoomInfo> changes = [];

    public void Publish(RoomInfo room)
    {
        rooms[room.Name] = room;
        changes.Add(room);
    }

    public void Remove(string name)
    {
        if (rooms.Remove(name, out var last)) changes.Add(last with { Removed = true, PlayerCount = 0 });
    }

    /// <summary>
    /// A live view, not a copy: later publishes and removals show through it.
    /// </summary>
    public IReadOnlyCollection<RoomInfo> Snapshot() => rooms.Values;

    public void DrainChanges(List<RoomInfo> into)
    {
        into.AddRange(changes);
        changes.Clear();
    }
}
