using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace MotoRua.Net.Protocol;

/// <summary>
/// A reusable, growable buffer that messages are written into. Little-endian throughout;
/// strings go as a 16-bit byte length and their UTF-8 bytes.
/// </summary>
public sealed class WireWriter
{
    private byte[] buffer;

    public WireWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    /// <summary>Cuts the written bytes back to <paramref name="length"/> (to undo an entry that did not fit).</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Take(int count)
    {
        if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Byte(byte value) => Take(1)[0] = value;

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void UShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void Vector(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }

    public void Quaternion(Quaternion q) { Float(q.X); Float(q.Y); Float(q.Z); Float(q.W); }

    /// <summary>A string of at most <see cref="ushort.MaxValue"/> UTF-8 bytes (longer text is cut at a character boundary).</summary>
    public void String(string? value)
    {
        value ??= "";
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
        {
            value = Utf8Cut(value, ushort.MaxValue);
            count = Encoding.UTF8.GetByteCount(value);
        }
        UShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        int count = Math.Min(value.Length, ushort.MaxValue);
        UShort((ushort)count);
        value[..count].CopyTo(Take(count));
    }

    /// <summary>Raw bytes with no length in front.</summary>
    public void Raw(ReadOnlySpan<byte> value) => value.CopyTo(Take(value.Length));

    /// <summary>Overwrites a byte already written (a count known only at the end).</summary>
    public void PatchByte(int offset, byte value) => buffer.AsSpan(0, Length)[offset] = value;

    private static string Utf8Cut(string s, int maxBytes)
    {
        int chars = 0, bytes = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            if (bytes + rune.Utf8SequenceLength > maxBytes) break;
            bytes += rune.Utf8SequenceLength;
            chars += rune.Utf16SequenceLength;
        }
        return s[..chars];
    }
}
