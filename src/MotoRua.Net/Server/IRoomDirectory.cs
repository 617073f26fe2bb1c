namespace MotoRua.Net.Server;

/// <summary>
/// The room list every server of one lobby shares. It is soft state: each server re-sends its rooms
/// with <see cref="Heartbeat"/> every second and on each change, and a server's rooms count only
/// while it keeps doing so, so a lost directory refills itself and a dead server's rooms go on their own.
/// A room name belongs to one live server at a time.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Claims <c>room.Name</c> for <c>room.Server</c>; returns the entry that holds the name afterwards, another server's when a live one already had it.</summary>
    Task<ListedRoom> Register(ListedRoom room);

    /// <summary>A room of <paramref name="server"/> changed its player count or open state; false when that server does not hold it.</summary>
    Task<bool> Update(string server, string name, int playerCount, bool isOpen);

    /// <summary>The open, visible rooms of every live server.</summary>
    Task<IReadOnlyList<ListedRoom>> ListOpen();

    /// <summary>The live room of that name, open or not, visible or not; null when there is none.</summary>
    Task<ListedRoom?> Find(string name);

    /// <summary>A room of <paramref name="server"/> closed; false when that server does not hold it.</summary>
    Task<bool> Remove(string server, string name);

    /// <summary>
    /// <paramref name="rooms"/> become the whole set of <paramref name="server"/>'s rooms and the server counts
    /// as alive for <see cref="InMemoryRoomDirectory.Expiry"/>. Returns the names left out because another live server holds them.
    /// </summary>
    Task<IReadOnlyList<string>> Heartbeat(string server, IReadOnlyList<ListedRoom> rooms);
}
