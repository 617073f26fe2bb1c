using System.Numerics;
using MotoRua.Net.Client;

namespace MotoRua.Game;

/// <summary>
/// One direction of a replicated component's serialise operation: on the own copy it writes the state,
/// on a remote copy it reads the same values back in the same order. Flags travel as a byte 0 or 1; only
/// exactly 1 reads as true.
/// </summary>
public sealed class NetStream
{
    private NetStreamWriter? writer;
    private NetStreamReader? reader;

    /// <summary>True on the own copy, which writes; false on a remote copy, which reads.</summary>
    public bool IsWriting => writer != null;

    /// <summary>A read found another value than the layout expects (a stream of another build).</summary>
    public bool Failed => reader?.Failed == true;

    internal NetStream Writing(NetStreamWriter w)
    {
        (writer, reader) = (w, null);
        return this;
    }

    internal NetStream Reading(NetStreamReader r)
    {
        (writer, reader) = (null, r);
        return this;
    }

    private NetStreamWriter W => writer ?? throw new InvalidOperationException("a remote copy's stream is read, not written");
    private NetStreamReader R => reader ?? throw new InvalidOperationException("an own copy's stream is written, not read");

    public void Write(byte v) => W.Write(v);
    public void Write(float v) => W.Write(v);
    public void Write(Vector3 v) => W.Write(v);
    public void Write(Quaternion v) => W.Write(v);
    public void WriteFlag(bool v) => W.Write((byte)(v ? 1 : 0));

    public byte ReadByte() => R.ReadByte();
    public float ReadFloat() => R.ReadFloat();
    public Vector3 ReadVector() => R.ReadVector();
    public Quaternion ReadQuaternion() => R.ReadQuaternion();
    public bool ReadFlag() => R.ReadByte() == 1;
}
