using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using MotoRua.Net.Client;

namespace MotoRua.Net.Tests;

/// <summary>Helpers for the tests over real UDP on 127.0.0.1.</summary>
public static class Udp
{
    /// <summary>A UDP port free on loopback right now.</summary>
    public static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>Services the clients on the real clock until <paramref name="done"/> holds; false on time-out.</summary>
    public static bool Until(Func<bool> done, double seconds, params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            foreach (var c in clients) c.Service(clock.Elapsed.TotalSeconds);
            Thread.Sleep(2);
        }
        return true;
    }
}
