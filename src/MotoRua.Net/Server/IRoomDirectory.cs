using MotoRua.Net.Protocol;

namespace MotoRua.Net.Server;

/// <summary>
/// Where the lobby's room list lives. A lone server keeps it in memory; servers that share one lobby
/// can put it elsewhere, as long as the changes come back out in the order they happened.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>A room appeared or changed.</summary>
    void Publish(RoomInfo room);

    /// <summary>A room is gone.</summary>
    void Remove(string name);

    /// <summary>Every listed room, for a peer that just joined the lobby.</summary>
    IReadOnlyCollection<RoomInfo> Snapshot();

    /// <summary>Moves the changes since the last call into <paramref name="into"/>, oldest first.</summary>
    void DrainChanges(List<RoomInfo> into);
}
