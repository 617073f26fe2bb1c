using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace MotoRua.Net.Protocol;

/// <summary>
/// Reads what <see cref="WireWriter"/> wrote, from bytes that may come from anyone. It never throws:
/// a short read, an over-long string or invalid UTF-8 clears <see cref="Ok"/>, and every later read
/// returns a default, so a message reader checks <see cref="Ok"/> once at its end.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
        Ok = true;
    }

    /// <summary>False once any read went wrong.</summary>
    public bool Ok { get; private set; }

    public readonly int Remaining => data.Length - position;

    /// <summary>True when every byte was read and nothing went wrong.</summary>
    public readonly bool AtEndOk => Ok && position == data.Length;

    public void Fail() => Ok = false;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (!Ok || count < 0 || count > data.Length - position)
        {
            Ok = false;
            return default;
        }
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public byte Byte()
    {
        var s = Take(1);
        return Ok ? s[0] : (byte)0;
    }

    /// <summary>A bool written as 0 or 1; any other byte is malformed.</summary>
    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) Ok = false;
        return b == 1;
    }

    public ushort UShort()
    {
        var s = Take(2);
        return Ok ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
    }

    public int Int()
    {
        var s = Take(4);
        return Ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    }

    public float Float()
    {
        var s = Take(4);
        return Ok ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;
    }

    /// <summary>A float that must be finite (positions and rotations from a peer).</summary>
    public float FiniteFloat()
    {
        float f = Float();
        if (!float.IsFinite(f)) Ok = false;
        return f;
    }

    public Vector3 Vector() => new(FiniteFloat(), FiniteFloat(), FiniteFloat());

    public Quaternion Quaternion() => new(FiniteFloat(), FiniteFloat(), FiniteFloat(), FiniteFloat());

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes; longer or invalid text is malformed.</summary>
    public string String(int maxBytes)
    {
        int count = UShort();
        if (count > maxBytes) Ok = false;
        var s = Take(count);
        if (!Ok) return "";
        if (!Utf8.IsValid(s))
        {
            Ok = false;
            return "";
        }
        return Encoding.UTF8.GetString(s);
    }

    /// <summary>A length-prefixed byte run of at most <paramref name="maxBytes"/>, as a view into the message.</summary>
    public ReadOnlySpan<byte> Bytes(int maxBytes)
    {
        int count = UShort();
        if (count > maxBytes) Ok = false;
        return Take(count);
    }

    public ReadOnlySpan<byte> Raw(int count) => Take(count);

    /// <summary>Whatever is left, consumed.</summary>
    public ReadOnlySpan<byte> Rest() => Take(Remaining);
}
