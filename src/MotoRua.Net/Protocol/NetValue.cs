/*
 * Holds one value of a few fixed kinds and moves it to and from the wire. The Of methods, or the
 * implicit conversions that call them, choose the type and the storage, and the As accessors take
 * the value out again. Write, Read and Skip share one layout and must change together: Read builds
 * values, while Skip only checks and steps over them. IsValidRun repeats Skip over a whole
 * payload, which is how CallMessage.Read checks arguments without decoding them. Read and Skip
 * report bad input through the reader's Ok.
 */
using System.Numerics;

namespace MotoRua.Net.Protocol;

/// <summary>
/// One typed argument of a remote call: byte, int32, float, bool, string, byte array, vector or quaternion.
/// On the wire each value is its type tag and then its content.
/// </summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>
    /// Byte, float and bool sit in X, a vector in X to Z, a quaternion in all four; zero for the
    /// other types.
    /// </summary>
    private readonly Vector4 number;
    /// <summary>
    /// The boxed int, the string or the byte array; null for types kept in number.
    /// </summary>
    private readonly object? reference;

    /// <summary>
    /// Private, so the Of methods decide which field goes with which type. A default value bypasses
    /// them and has type 0, a tag Read refuses.
    /// </summary>
    private NetValue(NetValueType type, Vector4 number, object? reference)
    {
        Type = type;
        this.number = number;
        this.reference = reference;
    }

    public NetValueType Type { get; }

    public static NetValue Of(byte v) => new(NetValueType.Byte, new Vector4(v, 0, 0, 0), null);
    public static NetValue Of(int v) => new(NetValueType.Int, default, v);
    public static NetValue Of(float v) => new(NetValueType.Float, new Vector4(v, 0, 0, 0), null);
    public static NetValue Of(bool v) => new(NetValueType.Bool, new Vector4(v ? 1 : 0, 0, 0, 0), null);
    public static NetValue Of(string v) => new(NetValueType.String, default, v ?? "");
    /// <summary>
    /// Keeps the caller's array, not a copy, so a later change to it shows in this value; null
    /// becomes an empty array.
    /// </summary>
    public static NetValue Of(byte[] v) => new(NetValueType.Bytes, default, v ?? []);
    public static NetValue Of(Vector3 v) => new(NetValueType.Vector, new Vector4(v, 0), null);
    public static NetValue Of(Quaternion q) => new(NetValueType.Quaternion, new Vector4(q.X, q.Y, q.Z, q.W), null);

    public static implicit operator NetValue(byte v) => Of(v);
    public static implicit operator NetValue(int v) => Of(v);
    public static implicit operator NetValue(float v) => Of(v);
    public static implicit operator NetValue(bool v) => Of(v);
    public static implicit operator NetValue(string v) => Of(v);
    public static implicit operator NetValue(byte[] v) => Of(v);
    public static implicit operator NetValue(Vector3 v) => Of(v);
    public static implicit operator NetValue(Quaternion v) => Of(v);

    /// <summary>
    /// The accessors do not check Type. One that does not fit the storage gives zero or empty:
    /// Of(5).AsFloat is 0, because an int leaves number at its default.
    /// </summary>
    public byte AsByte => (byte)number.X;
    // int32 keeps every bit, so it is not squeezed through a float.
    public int AsInt => reference is int i ? i : 0;
    public float AsFloat => number.X;
    public bool AsBool => number.X != 0;
    public string AsString => reference as string ?? "";
    public byte[] AsBytes => reference as byte[] ?? [];
    public Vector3 AsVector => new(number.X, number.Y, number.Z);
    public Quaternion AsQuaternion => new(number.X, number.Y, number.Z, number.W);

    /// <summary>The value as the plain .NET object (byte, int, float, bool, string, byte[], Vector3, Quaternion).</summary>
    public object Boxed => Type switch
    {
        NetValueType.Byte => AsByte,
        NetValueType.Int => AsInt,
        NetValueType.Float => AsFloat,
        NetValueType.Bool => AsBool,
        NetValueType.String => AsString,
        NetValueType.Bytes => AsBytes,
        NetValueType.Vector => AsVector,
        _ => AsQuaternion,
    };

    /// <summary>
    /// PackedQuaternion has no case: Read turns it into a Quaternion, so a packed value written
    /// again goes out in the full form.
    /// </summary>
    public void Write(WireWriter w)
    {
        w.Byte((byte)Type);
        switch (Type)
        {
            case NetValueType.Byte: w.Byte(AsByte); break;
            case NetValueType.Int: w.Int(AsInt); break;
            case NetValueType.Float: w.Float(AsFloat); break;
            case NetValueType.Bool: w.Bool(AsBool); break;
            case NetValueType.String: w.String(AsString); break;
            case NetValueType.Bytes: w.Bytes(AsBytes); break;
            case NetValueType.Vector: w.Vector(AsVector); break;
            case NetValueType.Quaternion: w.Quaternion(AsQuaternion); break;
        }
    }

    /// <summary>Reads one tagged value; an unknown tag or bad content clears the reader's Ok.</summary>
    public static NetValue Read(ref WireReader r)
    {
        var type = (NetValueType)r.Byte();
        return type switch
        {
            NetValueType.Byte => Of(r.Byte()),
            NetValueType.Int => Of(r.Int()),
            NetValueType.Float => Of(r.Float()),
            NetValueType.Bool => Of(r.Bool()),
            NetValueType.String => Of(r.String(Limits.ValueStringBytes)),
            NetValueType.Bytes => Of(r.Bytes(Limits.ValueBytes).ToArray()),
            NetValueType.Vector => Of(new Vector3(r.Float(), r.Float(), r.Float())),
            NetValueType.Quaternion => Of(new Quaternion(r.Float(), r.Float(), r.Float(), r.Float())),
            NetValueType.PackedQuaternion => Of(PackedRotation.Read(ref r)),
            _ => Invalid(ref r),
        };
    }

    /// <summary>Steps over one tagged value without building it, refusing non-finite floats (the server checks relayed payloads this way).</summary>
    public static void Skip(ref WireReader r)
    {
        // Each case must take exactly the bytes Read would, or the next tag would be read from the
        // middle of a value; an int is its tag and then 4 bytes.
        switch ((NetValueType)r.Byte())
        {
            case NetValueType.Byte: r.Raw(1); break;
            case NetValueType.Bool: r.Bool(); break;
            case NetValueType.Int: r.Raw(4); break;
            // NaN or infinity would put a remote copy nowhere on every other client
            case NetValueType.Float: r.FiniteFloat(); break;
            case NetValueType.String: r.String(Limits.ValueStringBytes); break;
            case NetValueType.Bytes: r.Bytes(Limits.ValueBytes); break;
            case NetValueType.Vector: r.Vector(); break;
            case NetValueType.Quaternion: r.Quaternion(); break;
            // Any 7 bytes unpack to some rotation, so only their presence matters.
            case NetValueType.PackedQuaternion: r.Raw(PackedRotation.Size); break;
            default: r.Fail(); break;
        }
    }

    /// <summary>True when <paramref name="payload"/> is a whole run of at most <paramref name="maxValues"/> well-formed values.</summary>
    public static bool IsValidRun(ReadOnlySpan<byte> payload, int maxValues)
    {
        var r = new WireReader(payload);
        int n = 0;
        while (r.Ok && r.Remaining > 0)
        {
            // Counted before the value is read: with a limit of 16, a 17th value ends the check at
            // once.
            if (++n > maxValues) return false;
            Skip(ref r);
        }
        // False when a value was malformed or cut short; an empty payload never enters the loop
        // and passes as a run of no values.
        return r.Ok;
    }

    /// <summary>
    /// Returns default only to give the switch a value; callers must look at Ok before using it.
    /// </summary>
    private static NetValue Invalid(ref WireReader r)
    {
        r.Fail();
        return default;
    }

    /// <summary>
    /// Strings and arrays compare by content. Int needs its own case because its number stays zero,
    /// so the last case would call 1 and 2 equal.
    /// </summary>
    public bool Equals(NetValue other) =>
        Type == other.Type && Type switch
        {
            NetValueType.Int => AsInt == other.AsInt,
            NetValueType.String => AsString == other.AsString,
            NetValueType.Bytes => AsBytes.AsSpan().SequenceEqual(other.AsBytes),
            _ => number.Equals(other.number),
        };

    public override bool Equals(object? obj) => obj is NetValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Type, number, reference);

    public override string ToString() => $"{Type}:{Boxed}";

    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);
}
