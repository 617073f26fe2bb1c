namespace MotoRua.Net.Protocol;

/// <summary>Why a connection ended, as the client reports it.</summary>
public enum DisconnectCause : byte
{
    /// <summary>This client disconnected.</summary>
    ClientDisconnect = 0,
    /// <summary>The server refused the connection (another application or version, server full).</summary>
    Refused = 1,
    /// <summary>The server dropped this client (it broke the rules).</summary>
    Kicked = 2,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 3,
    /// <summary>Nothing heard from the other side for too long.</summary>
    Timeout = 4,
    /// <summary>No server answered.</summary>
    ConnectFailed = 5,
    /// <summary>The socket failed or the host is unreachable.</summary>
    NetworkError = 6,
}

/// <summary>A disconnection: its cause and, when the server said why, its words (for the log).</summary>
public readonly record struct DisconnectInfo(DisconnectCause Cause, string Reason)
{
    public override string ToString() => Reason.Length > 0 ? $"{Cause}: {Reason}" : Cause.ToString();

    /// <summary>The few bytes a server sends along with a refusal or a disconnection.</summary>
    public byte[] ToBytes()
    {
        var w = new WireWriter(64);
        w.Byte((byte)Cause);
        w.String(Reason);
        return w.ToArray();
    }

    /// <summary>Reads what a server sent; anything unreadable still ends the connection, with <paramref name="fallback"/> as its cause.</summary>
    public static DisconnectInfo FromBytes(ReadOnlySpan<byte> data, DisconnectCause fallback)
    {
        var r = new WireReader(data);
        var cause = (DisconnectCause)r.Byte();
        string reason = r.String(256);
        return r.Ok && Enum.IsDefined(cause) ? new DisconnectInfo(cause, reason) : new DisconnectInfo(fallback, "");
    }
}
