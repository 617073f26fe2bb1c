using System.Numerics;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Client;

/// <summary>
/// One received stream message of a remote view, read back in the order it was written. A value of
/// another type or past the end reads as the default and sets <see cref="Failed"/>, never throws.
/// </summary>
public sealed class NetStreamReader
{
    private readonly byte[] data = new byte[Limits.StreamBytes];
    private int length;
    private int position;

    /// <summary>True once a read did not find the value it asked for.</summary>
    public bool Failed { get; private set; }

    /// <summary>Values not yet read.</summary>
    public bool HasMore => position < length;

    internal void Load(ReadOnlySpan<byte> payload)
    {
        payload.CopyTo(data);
        length = payload.Length;
        position = 0;
        Failed = false;
    }

    private NetValue Next(NetValueType expected)
    {
        var r = new WireReader(data.AsSpan(position, length - position));
        var v = NetValue.Read(ref r);
        if (!r.Ok || v.Type != expected)
        {
            Failed = true;
            position = length;
            return default;
        }
        position = length - r.Remaining;
        return v;
    }

    public byte ReadByte() => Next(NetValueType.Byte).AsByte;
    public int ReadInt() => Next(NetValueType.Int).AsInt;
    public float ReadFloat() => Next(NetValueType.Float).AsFloat;
    public bool ReadBool() => Next(NetValueType.Bool).AsBool;
    public string ReadString() => Next(NetValueType.String).AsString;
    public byte[] ReadBytes() => Next(NetValueType.Bytes).AsBytes;
    public Vector3 ReadVector() => Next(NetValueType.Vector).AsVector;
    public Quaternion ReadQuaternion() => Next(NetValueType.Quaternion).AsQuaternion;
}
