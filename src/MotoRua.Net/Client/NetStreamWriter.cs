using System.Numerics;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Client;

/// <summary>
/// What an own view's components write their state into, once per send tick; each value goes with its type.
/// Rotations go packed (<see cref="PackedRotation"/>): a remote copy reads them back within 3e-6.
/// </summary>
public sealed class NetStreamWriter
{
    private readonly WireWriter w = new(Limits.StreamBytes);

    internal ReadOnlySpan<byte> Span => w.Span;

    /// <summary>Bytes written so far, as they go on the wire.</summary>
    public int Length => w.Length;

    internal void Reset() => w.Reset();

    public void Write(byte v) { w.Byte((byte)NetValueType.Byte); w.Byte(v); }
    public void Write(int v) { w.Byte((byte)NetValueType.Int); w.Int(v); }
    public void Write(float v) { w.Byte((byte)NetValueType.Float); w.Float(v); }
    public void Write(bool v) { w.Byte((byte)NetValueType.Bool); w.Bool(v); }
    public void Write(string v) { w.Byte((byte)NetValueType.String); w.String(v); }
    public void Write(byte[] v) { w.Byte((byte)NetValueType.Bytes); w.Bytes(v); }
    public void Write(Vector3 v) { w.Byte((byte)NetValueType.Vector); w.Vector(v); }
    public void Write(Quaternion v) { w.Byte((byte)NetValueType.PackedQuaternion); PackedRotation.Write(w, v); }
}
