using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>
/// Hangs a scene object's <see cref="NetworkView"/> on the room service's view: the observed components
/// write or read their slices of the stream in the template's order, and remote calls reach their handlers.
/// </summary>
internal sealed class NetViewBinding(NetworkView view, Log log) : INetViewHandler
{
    private readonly NetStream stream = new();
    private bool reportedBadStream;

    public NetworkView View { get; } = view;

    public void WriteStream(NetStreamWriter writer)
    {
        if (View.Node.IsDestroyed) return;
        stream.Writing(writer);
        // Disabled components write too (a crashed controller): every reader expects the whole layout.
        foreach (var c in View.Observed)
            if (c is INetSerialized s && !c.IsDestroyed) s.OnSerializeView(stream);
    }

    public void ReadStream(NetStreamReader reader)
    {
        if (View.Node.IsDestroyed) return;
        stream.Reading(reader);
        foreach (var c in View.Observed)
            if (c is INetSerialized s && !c.IsDestroyed) s.OnSerializeView(stream);
        if (stream.Failed && !reportedBadStream)
        {
            reportedBadStream = true;
            log.Error($"stream of view {View.ViewId} ('{View.Node.Name}') does not match this build's layout");
        }
    }

    public void OnCall(string method, NetValue[] args, int sender) => RemoteCalls.Dispatch(View.Node, method, args, log);
}
