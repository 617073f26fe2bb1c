using System.Diagnostics;
using System.Net;
using LiteNetLib;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Transport;

/// <summary>
/// Finding a room server on this machine or the LAN: a request naming the application and version,
/// answered by every server of the same pair with the port it plays on.
/// </summary>
public static class LanDiscovery
{
    private const string Magic = "MotoRua?";

    /// <summary>What a server answers for.</summary>
    public readonly record struct Answer(string AppId, int Version);

    public static bool IsRequest(ReadOnlySpan<byte> data, Answer answer)
    {
        var r = new WireReader(data);
        return r.String(16) == Magic && r.String(Limits.AppIdBytes) == answer.AppId && r.Int() == answer.Version && r.AtEndOk;
    }

    public static byte[] Reply(Answer answer, int port)
    {
        var w = new WireWriter(64);
        w.String(Magic);
        w.String(answer.AppId);
        w.Int(answer.Version);
        w.Int(port);
        return w.ToArray();
    }

    /// <summary>
    /// Asks and waits up to <paramref name="timeout"/> for the first answer. <paramref name="targets"/>
    /// are asked directly; with <paramref name="broadcastPort"/> set the request is also broadcast on the LAN.
    /// </summary>
    public static IPEndPoint? Find(Answer answer, IReadOnlyList<IPEndPoint> targets, int? broadcastPort, TimeSpan timeout)
    {
        IPEndPoint? found = null;
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, AutoRecycle = true, IPv6Enabled = false };
        listener.NetworkReceiveUnconnectedEvent += (ep, reader, _) =>
        {
            var r = new WireReader(reader.GetRemainingBytesSpan());
            if (r.String(16) != Magic || r.String(Limits.AppIdBytes) != answer.AppId || r.Int() != answer.Version) return;
            int port = r.Int();
            if (r.AtEndOk && port is > 0 and <= 65535) found ??= new IPEndPoint(ep.Address, port);
        };
        if (!manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0)) return null;
        try
        {
            var w = new WireWriter(64);
            w.String(Magic);
            w.String(answer.AppId);
            w.Int(answer.Version);
            foreach (var t in targets) manager.SendUnconnectedMessage(w.Span, t);
            if (broadcastPort is int bp) manager.SendBroadcast(w.ToArray(), bp);
            var clock = Stopwatch.StartNew();
            while (found == null && clock.Elapsed < timeout)
            {
                Thread.Sleep(5);
                manager.PollEvents();
            }
            return found;
        }
        finally
        {
            manager.Stop();
        }
    }
}
