namespace MotoRua.Net.Protocol;

/// <summary>
/// Every bound the server holds a peer to. Messages are kept well under one datagram so a reliable
/// channel never has to fragment what a peer sends.
/// </summary>
public static class Limits
{
    /// <summary>Nicknames and room names, in characters after control characters are stripped.</summary>
    public const int NameChars = 24;

    /// <summary>A name as it may arrive on the wire, before stripping and cutting.</summary>
    public const int NameWireBytes = 128;

    public const int TemplateNameBytes = 64;
    public const int CallNameBytes = 64;
    public const int AppIdBytes = 64;
    /// <summary>A host name in a redirect.</summary>
    public const int HostBytes = 255;

    /// <summary>One string or byte array inside a call's arguments or a stream.</summary>
    public const int ValueStringBytes = 256;
    public const int ValueBytes = 256;

    /// <summary>A remote call's encoded arguments and their count.</summary>
    public const int CallArgsBytes = 512;
    public const int CallArgs = 16;

    /// <summary>One view's stream message and the values in it.</summary>
    public const int StreamBytes = 480;
    public const int StreamValues = 64;

    /// <summary>Views a client streams in one send tick, and the whole datagram of them.</summary>
    public const int StreamViewsPerMessage = 32;
    public const int ClientMessageBytes = 1000;

    /// <summary>Live objects one actor may own in a room.</summary>
    public const int ObjectsPerActor = 32;

    /// <summary>Buffered calls one actor may keep in a room.</summary>
    public const int BufferedCallsPerActor = 64;

    public const int MinPlayers = 2;
    public const int MaxPlayers = 12;

    /// <summary>Largest stream batch the server builds while a peer's path MTU is unknown (fits the smallest MTU unfragmented).</summary>
    public const int BatchBytes = 1000;

    /// <summary>View ids handed to an actor at a time.</summary>
    public const int ViewIdBlock = 256;
}
