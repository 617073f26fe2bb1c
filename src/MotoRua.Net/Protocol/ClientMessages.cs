/*
 * Turns a client's naming, room, object and call requests into bytes and back. Write puts the
 * opcode first and then the fields; Read starts after that byte, so the caller must already have
 * taken the opcode off the reader and picked the type by it. Fields carry no names on the wire, so
 * both methods must keep the same order and widths. Read fills its out message even when it
 * returns false, so the fields count only after true.
 */
using System.Numerics;

namespace MotoRua.Net.Protocol;

// What a client sends. Each message has one writer and one reader; a reader returns false on
// anything malformed, including bytes left over at the end.

public readonly record struct SetNicknameMessage(string Name)
{
    public void Write(WireWriter w) { w.Byte((byte)Opcode.SetNickname); w.String(Name); }

    public static bool Read(ref WireReader r, out SetNicknameMessage m)
    {
        m = new SetNicknameMessage(r.String(Limits.NameWireBytes));
        return r.AtEndOk;
    }
}

public readonly record struct JoinOrCreateRoomMessage(string Name, int MaxPlayers)
{
    /// <summary>
    /// Clamped before the cast, since a byte would wrap: 300 goes as 255, not 44, and -1 as 0, not
    /// 255.
    /// </summary>
    public void Write(WireWriter w) { w.Byte((byte)Opcode.JoinOrCreateRoom); w.String(Name); w.Byte((byte)Math.Clamp(MaxPlayers, 0, 255)); }

    public static bool Read(ref WireReader r, out JoinOrCreateRoomMessage m)
    {
        m = new JoinOrCreateRoomMessage(r.String(Limits.NameWireBytes), r.Byte());
        return r.AtEndOk;
    }
}

public readonly record struct JoinRoomMessage(string Name)
{
    public void Write(WireWriter w) { w.Byte((byte)Opcode.JoinRoom); w.String(Name); }

    public static bool Read(ref WireReader r, out JoinRoomMessage m)
    {
        m = new JoinRoomMessage(r.String(Limits.NameWireBytes));
        return r.AtEndOk;
    }
}

public readonly record struct InstantiateMessage(int ViewId, string Template, Vector3 Position, Quaternion Rotation)
{
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.Instantiate);
        w.Int(ViewId);
        w.String(Template);
        w.Vector(Position);
        w.Quaternion(Rotation);
    }

    public static bool Read(ref WireReader r, out InstantiateMessage m)
    {
        // Arguments are evaluated left to right, which is what makes the reads follow the order
        // Write used.
        m = new InstantiateMessage(r.Int(), r.String(Limits.TemplateNameBytes), r.Vector(), r.Quaternion());
        return r.AtEndOk && NameRules.IsPlain(m.Template);
    }
}

public readonly record struct DestroyMessage(int ViewId)
{
    public void Write(WireWriter w) { w.Byte((byte)Opcode.Destroy); w.Int(ViewId); }

    public static bool Read(ref WireReader r, out DestroyMessage m)
    {
        m = new DestroyMessage(r.Int());
        return r.AtEndOk;
    }
}

/// <summary>A remote call; <see cref="Args"/> is the run of tagged values, checked before it is relayed.</summary>
public readonly ref struct CallMessage(int viewId, CallTarget target, bool buffered, string method, ReadOnlySpan<byte> args)
{
    public int ViewId { get; } = viewId;
    public CallTarget Target { get; } = target;
    public bool Buffered { get; } = buffered;
    public string Method { get; } = method;
    /// <summary>
    /// A span, which is why the message is a ref struct: it cannot be boxed or kept in a class, so
    /// arguments that must outlive it have to be copied.
    /// </summary>
    public ReadOnlySpan<byte> Args { get; } = args;

    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode.Call);
        w.Int(ViewId);
        w.Byte((byte)Target);
        w.Bool(Buffered);
        w.String(Method);
        w.Bytes(Args);
    }

    public static bool Read(ref WireReader r, out CallMessage m)
    {
        int view = r.Int();
        byte target = r.Byte();
        bool buffered = r.Bool();
        string method = r.String(Limits.CallNameBytes);
        var args = r.Bytes(Limits.CallArgsBytes);
        m = new CallMessage(view, (CallTarget)target, buffered, method, args);
        // Casting a byte to an enum accepts any number, so the raw byte is checked: 0 and 1 pass,
        // 2 fails. The arguments are walked last, once the cheaper tests have passed.
        return r.AtEndOk && target <= (byte)CallTarget.Others && NameRules.IsPlain(method) && NetValue.IsValidRun(args, Limits.CallArgs);
    }
}
