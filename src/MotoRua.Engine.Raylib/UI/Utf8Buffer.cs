using System.Text;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// The zero-terminated UTF-8 form of one text at a time, written into a buffer kept from draw to draw:
/// raylib's string overloads convert (and allocate) on every call, and a cache of converted texts churns
/// as soon as one of them is a running counter.
/// </summary>
internal sealed class Utf8Buffer
{
    private byte[] bytes = new byte[256];

    /// <summary>Encodes <paramref name="text"/> and returns the buffer; it holds the text until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        // Grows once to the longest text drawn, never shrinks.
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes.Length < most) bytes = new byte[Math.Max(most, bytes.Length * 2)];
        bytes[Encoding.UTF8.GetBytes(text, bytes)] = 0;
        return bytes;
    }
}
