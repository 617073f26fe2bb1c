using System.Numerics;

namespace MotoRua.Net.Protocol;

// What the server sends. Each message has one writer and one reader. The client trusts its server
// no more than it must: a reader still returns false on anything malformed.

public readonly record struct WelcomeMessage(int SendRate)
{
    public void Write(WireWriter w) { w.Byte((byte)Opcode.Welcome); w.Byte((byte)SendRate); }

    public static bool Read(ref WireReader r, out WelcomeMessage m)
    {
        m = new WelcomeMessage(r.Byte());
        return r.AtEndOk && m.SendRate > 0;
    }
}

/// <summary>Changed rooms of the lobby, in the order they changed.</summary>
public readonly record struct RoomListMessage(IReadOnlyList<RoomInfo> Changes)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.RoomList);
        w.UShort((ushort)Changes.Count);
        foreach (var room in Changes) room.Write(w);
    }

    public static bool Read(ref WireReader r, out RoomListMessage m)
    {
        int count = r.UShort();
        var list = new List<RoomInfo>(Math.Min(count, 1024));
        for (int i = 0; i < count && r.Ok; i++) list.Add(RoomInfo.Read(ref r));
        m = new RoomListMessage(list);
        return r.AtEndOk;
    }
}

public readonly record struct ActorInfo(int Actor, string Nickname);

/// <summary>This client is in a room: its actor number, the room's limit, its first view ids and who is there.</summary>
public readonly record struct RoomJoinedMessage(string Name, int Actor, int MaxPlayers, int ViewIdStart, int ViewIdCount, IReadOnlyList<ActorInfo> Members)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.RoomJoined);
        w.String(Name);
        w.Int(Actor);
        w.Byte((byte)MaxPlayers);
        w.Int(ViewIdStart);
        w.Int(ViewIdCount);
        w.Byte((byte)Members.Count);
        foreach (var a in Members) { w.Int(a.Actor); w.String(a.Nickname); }
    }

    public static bool Read(ref WireReader r, out RoomJoinedMessage m)
    {
        string name = r.String(Limits.NameWireBytes);
        int actor = r.Int(), max = r.Byte(), start = r.Int(), count = r.Int();
        int n = r.Byte();
        var members = new List<ActorInfo>(n);
        for (int i = 0; i < n && r.Ok; i++) members.Add(new ActorInfo(r.Int(), r.String(Limits.NameWireBytes)));
        m = new RoomJoinedMessage(name, actor, max, start, count, members);
        return r.AtEndOk;
    }
}

public readonly record struct JoinFailedMessage(JoinFailure Reason)
{
    public void Write(WireWriter w) { w.Byte((byte)Opcode.JoinFailed); w.Byte((byte)Reason); }

    public static bool Read(ref WireReader r, out JoinFailedMessage m)
    {
        m = new JoinFailedMessage((JoinFailure)r.Byte());
        return r.AtEndOk;
    }
}

/// <summary>An actor joined (<see cref="Opcode.ActorJoined"/>) or changed its nickname (<see cref="Opcode.NicknameChanged"/>).</summary>
public readonly record struct ActorMessage(Opcode Code, int Actor, string Nickname)
{
    public void Write(WireWriter w) { w.Byte((byte)Code); w.Int(Actor); w.String(Nickname); }

    public static bool Read(Opcode code, ref WireReader r, out ActorMessage m)
    {
        m = new ActorMessage(code, r.Int(), r.String(Limits.NameWireBytes));
        return r.AtEndOk;
    }
}

/// <summary>A message that names one number: an actor that left, a destroyed view.</summary>
public readonly record struct NumberMessage(Opcode Code, int Value)
{
    public void Write(WireWriter w) { w.Byte((byte)Code); w.Int(Value); }

    public static bool Read(Opcode code, ref WireReader r, out NumberMessage m)
    {
        m = new NumberMessage(code, r.Int());
        return r.AtEndOk;
    }
}

public readonly record struct ViewIdsMessage(int Start, int Count)
{
    public void Write(WireWriter w) { w.Byte((byte)Opcode.ViewIds); w.Int(Start); w.Int(Count); }

    public static bool Read(ref WireReader r, out ViewIdsMessage m)
    {
        m = new ViewIdsMessage(r.Int(), r.Int());
        return r.AtEndOk && m.Count is > 0 and <= 65536;
    }
}

public readonly record struct CreatedMessage(int ViewId, int Owner, string Template, Vector3 Position, Quaternion Rotation)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.Created);
        w.Int(ViewId);
        w.Int(Owner);
        w.String(Template);
        w.Vector(Position);
        w.Quaternion(Rotation);
    }

    public static bool Read(ref WireReader r, out CreatedMessage m)
    {
        m = new CreatedMessage(r.Int(), r.Int(), r.String(Limits.TemplateNameBytes), r.Vector(), r.Quaternion());
        return r.AtEndOk;
    }
}

/// <summary>A remote call as members receive it, with the sender's actor number.</summary>
public readonly record struct CallRelayMessage(int ViewId, int Sender, string Method, byte[] Args)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.CallRelay);
        w.Int(ViewId);
        w.Int(Sender);
        w.String(Method);
        w.Bytes(Args);
    }

    public static bool Read(ref WireReader r, out CallRelayMessage m)
    {
        int view = r.Int(), sender = r.Int();
        string method = r.String(Limits.CallNameBytes);
        var args = r.Bytes(Limits.CallArgsBytes);
        m = new CallRelayMessage(view, sender, method, args.ToArray());
        return r.AtEndOk;
    }
}

/// <summary>The room is on another server: connect to it and ask for the room there, joining or creating it as asked here.</summary>
public readonly record struct RedirectMessage(string Host, int Port, string Room, bool Create, int MaxPlayers)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.Redirect);
        w.String(Host);
        w.UShort((ushort)Port);
        w.String(Room);
        w.Bool(Create);
        w.Byte((byte)MaxPlayers);
    }

    public static bool Read(ref WireReader r, out RedirectMessage m)
    {
        m = new RedirectMessage(r.String(Limits.HostBytes), r.UShort(), r.String(Limits.NameWireBytes), r.Bool(), r.Byte());
        return r.AtEndOk && m.Host.Length > 0 && m.Port > 0;
    }
}
