using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Server;

namespace MotoRua.Game;

/// <summary>
/// A scene's link to the room service while it is online: it polls the service before the frame's fixed
/// steps and sends after the late pass, builds every replicated object from its template name when the
/// service creates it (own and remote copies alike) and removes it when the service does.
/// </summary>
public sealed class OnlineSession
{
    private static readonly SceneLocal<OnlineSession> current = new();
    // The server this game hosts outlives its own connections: other players stay in their rooms.
    private static readonly SceneLocal<ServerHost> hosted = new();

    private readonly Scene scene;
    private readonly FrameStage receive, send;
    private readonly Dictionary<int, Node> objects = [];
    private bool closing;

    /// <summary>The running scene's session, or null offline.</summary>
    public static OnlineSession? Current => current.Value;

    public RoomClient Client { get; }

    /// <summary>HOST:PORT of the server, for the log.</summary>
    public string Server { get; }

    private OnlineSession(Scene scene, OnlineConnection connection)
    {
        this.scene = scene;
        Client = connection.Client;
        Server = connection.Server;
        if (connection.EmbeddedServer != null) hosted[scene] = connection.EmbeddedServer;
        Client.ViewCreated += OnViewCreated;
        Client.ViewDestroyed += OnViewDestroyed;
        receive = scene.Stages.Add(FramePoint.BeforeFixedSteps, "network receive", _ => Receive());
        send = scene.Stages.Add(FramePoint.AfterLateUpdate, "network send", _ => Guard(() => Client.Send(scene.Time.UnscaledTime)));
    }

    /// <summary>Starts <paramref name="scene"/>'s session over <paramref name="connection"/>, ending any earlier one.</summary>
    public static OnlineSession Open(Scene scene, OnlineConnection connection)
    {
        current[scene]?.End();
        return current[scene] = new OnlineSession(scene, connection);
    }

    /// <summary>Ends the session once the current poll is over (it may be the one that reported the disconnection).</summary>
    public void Close() => closing = true;

    /// <summary>Ends the scene's session now and stops the server it hosts (the program ends).</summary>
    public static void Shutdown(Scene scene)
    {
        current[scene]?.End();
        hosted[scene]?.Stop();
        hosted[scene] = null;
    }

    /// <summary>Creates an own object from <paramref name="template"/> on every client of the room; null outside a room.</summary>
    public Node? Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        if (scene.Templates.TryGet(template.Name) != template)
        {
            scene.Log.Error($"template '{template.Name}' is not registered under its name; not created online");
            return null;
        }
        var view = Client.Instantiate(template.Name, position, rotation);
        return view != null ? objects.GetValueOrDefault(view.ViewId) : null;
    }

    /// <summary>Sends a remote call through an own object's view; to all runs it here at once too.</summary>
    public bool Rpc(NetworkView? view, string method, CallTarget target, bool buffered, params NetValue[] args)
    {
        if (view == null || !Client.Views.TryGetValue(view.ViewId, out var netView) || !netView.IsMine)
        {
            scene.Log.Error($"call \"{method}\" not sent: '{view?.Node.Name}' is not an own object of the room");
            return false;
        }
        return Client.Rpc(netView, method, target, buffered, args);
    }

    /// <summary>Lets go of an own object: leaving the room no longer removes it from this scene (a ride kept for its replay).</summary>
    public void Release(Node node)
    {
        int? id = null;
        foreach (var (viewId, n) in objects)
            if (n == node) id = viewId;
        if (id is { } found) objects.Remove(found);
    }

    /// <summary>The object of the view with <paramref name="viewId"/>, or null.</summary>
    public Node? Find(int viewId) => objects.TryGetValue(viewId, out var node) && !node.IsDestroyed ? node : null;

    private void Receive()
    {
        Guard(Client.Receive);
        if (closing) End();
    }

    private void OnViewCreated(NetView view)
    {
        var template = scene.Templates.TryGet(view.Template);
        if (template == null)
        {
            scene.Log.Error($"view {view.ViewId}: no template named '{view.Template}'; not created");
            return;
        }
        var node = scene.Instantiate(new Template(template.Name, root =>
        {
            template.Build(root);
            // Before anything wakes: every component asks its view whose copy it is.
            var id = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
            id.ViewId = view.ViewId;
            id.OwnerId = view.Owner;
            id.IsMine = view.IsMine;
        }), view.Position, view.Rotation);
        objects[view.ViewId] = node;
        view.Handler = new NetViewBinding(node.GetComponent<NetworkView>()!, scene.Log);
    }

    private void OnViewDestroyed(NetView view)
    {
        if (objects.Remove(view.ViewId, out var node)) scene.Destroy(node);
    }

    // A fault in a handler must not stop the frame; tests want to see it.
    private void Guard(Action work)
    {
        try { work(); }
        catch (Exception e) when (!scene.ThrowOnCallbackError)
        {
            scene.Log.Error("network service callback failed", e);
        }
    }

    private void End()
    {
        if (current[scene] == this) current[scene] = null;
        scene.Stages.Remove(receive);
        scene.Stages.Remove(send);
        foreach (var node in objects.Values) scene.Destroy(node);
        objects.Clear();
        Client.ViewCreated -= OnViewCreated;
        Client.ViewDestroyed -= OnViewDestroyed;
        Client.Dispose();
    }
}
