using MotoRua.Net.Protocol;

namespace MotoRua.Net.Client;

/// <summary>What the game hangs on a view: its stream writer and reader and its remote-call handler.</summary>
public interface INetViewHandler
{
    /// <summary>On an own view, once per send tick.</summary>
    void WriteStream(NetStreamWriter stream);

    /// <summary>On a remote view, for each stream message that arrives.</summary>
    void ReadStream(NetStreamReader stream);

    /// <summary>A remote call through this view, from <paramref name="sender"/> (this client's own actor for a call to all).</summary>
    void OnCall(string method, NetValue[] args, int sender);
}
