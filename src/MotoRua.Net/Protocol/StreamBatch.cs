namespace MotoRua.Net.Protocol;

/// <summary>
/// Stream updates of several views in one datagram: the opcode (<see cref="Opcode.Streams"/> from a
/// client, <see cref="Opcode.StreamRelay"/> from the server), a count, then per view its id and its
/// length-prefixed run of values. The server builds one of these per recipient per send tick.
/// </summary>
public static class StreamBatch
{
    /// <summary>Starts a batch; returns the offset of its count byte for <see cref="End"/>.</summary>
    public static int Begin(WireWriter w, Opcode opcode)
    {
        w.Byte((byte)opcode);
        int at = w.Length;
        w.Byte(0);
        return at;
    }

    /// <summary>Bytes one entry takes with its header.</summary>
    public static int EntrySize(int payloadLength) => 4 + 2 + payloadLength;

    public static void Add(WireWriter w, int viewId, ReadOnlySpan<byte> payload)
    {
        w.Int(viewId);
        w.Bytes(payload);
    }

    public static void End(WireWriter w, int countOffset, int count) => w.PatchByte(countOffset, (byte)count);

    /// <summary>Walks a batch (after its opcode); every entry is bounds-checked, and <see cref="Valid"/> tells if the whole batch was well-formed.</summary>
    public ref struct Reader
    {
        private WireReader r;
        private int left;

        public Reader(ReadOnlySpan<byte> afterOpcode, int maxEntries)
        {
            r = new WireReader(afterOpcode);
            left = r.Byte();
            if (left > maxEntries) r.Fail();
        }

        public readonly bool Valid => r.AtEndOk && left == 0;

        public bool Next(out int viewId, out ReadOnlySpan<byte> payload)
        {
            viewId = 0;
            payload = default;
            if (!r.Ok || left == 0) return false;
            left--;
            viewId = r.Int();
            payload = r.Bytes(Limits.StreamBytes);
            return r.Ok;
        }
    }
}
