namespace MotoRua.Net.Protocol;

/// <summary>
/// What a client puts in its connection request: the application id and the protocol version.
/// A server accepts only its own pair, so a client of another build is refused before it is a peer.
/// </summary>
public readonly record struct Handshake(string AppId, int Version)
{
    /// <summary>Bumped whenever a message changes shape.</summary>
    public const int ProtocolVersion = 2;

    public byte[] ToBytes()
    {
        var w = new WireWriter(64);
        w.String(AppId);
        w.Int(Version);
        return w.ToArray();
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out Handshake h)
    {
        var r = new WireReader(data);
        h = new Handshake(r.String(Limits.AppIdBytes), r.Int());
        return r.AtEndOk;
    }
}
