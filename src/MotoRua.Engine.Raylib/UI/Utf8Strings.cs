using System.Text;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// The zero-terminated UTF-8 form of the texts the UI draws, kept from frame to frame: raylib's string
/// overloads convert (and allocate) on every call, three times per label per frame.
/// </summary>
internal sealed class Utf8Strings
{
    // Texts that change all the time (a countdown, a typed name) make new entries; past this many the
    // cache starts over rather than growing without end.
    private const int Limit = 512;

    private readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);

    public byte[] Of(string text)
    {
        if (bytes.TryGetValue(text, out var b)) return b;
        if (bytes.Count >= Limit) bytes.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, b);
        bytes[text] = b;
        return b;
    }
}
