using System.Numerics;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Server;

/// <summary>
/// One room: its members in join order, its live objects, and the log that a late joiner is replayed:
/// creations and buffered calls in the order they happened, so a call always follows its object.
/// </summary>
public sealed class Room(string name, int maxPlayers)
{
    /// <summary>A live object with the last stream update its owner sent this tick.</summary>
    public sealed class NetObject(int viewId, int owner, string template, Vector3 position, Quaternion rotation)
    {
        public int ViewId { get; } = viewId;
        public int Owner { get; } = owner;
        public string Template { get; } = template;
        public Vector3 Position { get; } = position;
        public Quaternion Rotation { get; } = rotation;
        public byte[] Stream { get; } = new byte[Limits.StreamBytes];
        public int StreamLength { get; set; }
        public bool StreamFresh { get; set; }
    }

    /// <summary>One replayed message: a creation or a buffered call, already encoded.</summary>
    public readonly record struct LoggedMessage(int Actor, int ViewId, byte[] Bytes);

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public List<ServerPeer> Members { get; } = [];
    public Dictionary<int, NetObject> Objects { get; } = [];
    public List<LoggedMessage> Log { get; } = [];

    /// <summary>Objects in creation order, for the stream relay.</summary>
    public List<NetObject> ObjectOrder { get; } = [];

    private int nextActor = 1;
    private int nextViewId = 1;

    public bool IsFull => Members.Count >= MaxPlayers;

    public RoomInfo Info => new(Name, false, IsOpen, IsVisible, Members.Count, MaxPlayers);

    public int NextActor() => nextActor++;

    /// <summary>A fresh block of view ids, never handed out before in this room.</summary>
    public (int Start, int Count) GrantViewIds()
    {
        int start = nextViewId;
        nextViewId = start > int.MaxValue - Limits.ViewIdBlock ? start : start + Limits.ViewIdBlock;
        return (start, Limits.ViewIdBlock);
    }

    public void AddObject(NetObject o, byte[] created)
    {
        Objects.Add(o.ViewId, o);
        ObjectOrder.Add(o);
        Log.Add(new LoggedMessage(o.Owner, o.ViewId, created));
    }

    /// <summary>Removes an object and every buffered call made through it; returns how many calls went.</summary>
    public int RemoveObject(NetObject o)
    {
        Objects.Remove(o.ViewId);
        ObjectOrder.Remove(o);
        return Log.RemoveAll(m => m.ViewId == o.ViewId) - 1;
    }
}
