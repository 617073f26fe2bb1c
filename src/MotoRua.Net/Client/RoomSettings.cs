using System.Globalization;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;

namespace MotoRua.Net.Client;

/// <summary>How far a game looks for a server already running.</summary>
public enum DiscoveryScope
{
    /// <summary>This machine only; an embedded server listens on loopback only (tests).</summary>
    Loopback,
    /// <summary>This machine and the LAN (a broadcast); an embedded server listens on every interface.</summary>
    Lan,
}

/// <summary>
/// Where and as what the game connects. With no <see cref="Host"/> the game finds a server itself:
/// the one on this machine, one answering on the LAN, or its own embedded one.
/// </summary>
public sealed record RoomSettings
{
    public const string DefaultAppId = "MotoRua";

    /// <summary>A server picked by the player (<c>--server HOST:PORT</c> or the stored setting); null to find one.</summary>
    public string? Host { get; init; }

    public int Port { get; init; } = ServerOptions.DefaultPort;
    public string AppId { get; init; } = DefaultAppId;
    public int Version { get; init; } = Handshake.ProtocolVersion;

    /// <summary>Where a game with no server picked looks for one before it hosts its own.</summary>
    public DiscoveryScope Discovery { get; init; } = DiscoveryScope.Lan;

    /// <summary>How long the look lasts.</summary>
    public TimeSpan DiscoveryTimeout { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The embedded server's send rate.</summary>
    public int SendRate { get; init; } = 20;

    /// <summary>How long a silent connection lasts before it counts as lost.</summary>
    public int TimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Reads "HOST:PORT", "HOST" (the default port), "[v6]:PORT"; false on an empty text or a bad port.
    /// </summary>
    public static bool TryParseServer(string? text, out string host, out int port)
    {
        host = "";
        port = ServerOptions.DefaultPort;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return false;
        string portText = "";
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0) return false;
            host = text[1..close];
            if (close + 1 < text.Length)
            {
                if (text[close + 1] != ':') return false;
                portText = text[(close + 2)..];
            }
        }
        else
        {
            int colon = text.LastIndexOf(':');
            bool oneColon = colon >= 0 && text.IndexOf(':') == colon;
            host = oneColon ? text[..colon] : text;
            portText = oneColon ? text[(colon + 1)..] : "";
        }
        if (portText.Length > 0 &&
            (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
            return false;
        return host.Length > 0;
    }

    /// <summary>HOST:PORT as <see cref="TryParseServer"/> reads it back ([v6]:PORT for an IPv6 address).</summary>
    public static string FormatServer(string host, int port) => host.Contains(':') ? $"[{host}]:{port}" : $"{host}:{port}";

    /// <summary>These settings pointed at the given server text; unchanged when the text does not parse.</summary>
    public RoomSettings WithServer(string? text) =>
        TryParseServer(text, out var host, out int port) ? this with { Host = host, Port = port } : this;
}
