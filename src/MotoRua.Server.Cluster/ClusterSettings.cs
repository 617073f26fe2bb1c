using System.Net;

namespace MotoRua.Server.Cluster;

/// <summary>How this server's silo joins the cluster: the Redis that holds the membership, and where the silo listens.</summary>
public sealed record ClusterSettings
{
    public const int DefaultSiloPort = 11111;

    /// <summary>HOST:PORT of the Redis holding the membership table.</summary>
    public required string Redis { get; init; }

    /// <summary>The address the other silos reach this one at.</summary>
    public required IPAddress Advertised { get; init; }

    /// <summary>Listen for silos on every interface, not only on <see cref="Advertised"/>.</summary>
    public bool ListenOnAny { get; init; }

    public int SiloPort { get; init; } = DefaultSiloPort;

    /// <summary>Port for Orleans clients outside the servers; 0 for none (the servers need none).</summary>
    public int GatewayPort { get; init; }

    /// <summary>Servers with the same ids form one cluster and one lobby.</summary>
    public string ClusterId { get; init; } = "motorua";
    public string ServiceId { get; init; } = "motorua";

    /// <summary>Reads <c>redis://HOST:PORT</c>; null when it is anything else.</summary>
    public static string? ParseRedis(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == "redis" && uri.Host.Length > 0 && uri.Port > 0
            && uri.AbsolutePath is "" or "/" && uri.UserInfo.Length == 0 && uri.Query.Length == 0
            ? $"{uri.Host}:{uri.Port}"
            : null;
}
