using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Client;

/// <summary>
/// The game's side of the room service. Nothing happens behind the game's back: every callback runs
/// inside <see cref="Service"/>, which the game calls once per frame on its main thread, or inside the
/// operation that caused it (an own creation, a call to all).
/// </summary>
public sealed class RoomClient : IClientTransportHandler, IDisposable
{
    /// <summary>Redirects followed for one join before it counts as failed (servers that disagree must not bounce a client for ever).</summary>
    private const int MaxRedirects = 2;

    private readonly RoomSettings settings;
    private readonly Func<string, int, IClientTransport>? connectTo;
    private IClientTransport transport;
    private readonly Log? log;
    private readonly WireWriter writer = new(1024);
    private readonly NetStreamWriter streamWriter = new();
    private readonly NetStreamReader streamReader = new();
    private readonly Dictionary<int, NetView> views = [];
    private readonly Dictionary<int, string> actors = [];
    private readonly Queue<int> freeViewIds = new();
    private readonly HashSet<int> unknownStreams = [];
    private double nextSend;
    private bool sent;
    private string nickName = "";
    private ClientState beforeJoin;
    private (string Name, bool Create, int MaxPlayers) joining;
    private int redirects;
    private RedirectMessage? redirectTo;
    private bool redirected;
    private IClientTransport? origin;

    /// <param name="connectTo">Makes the transport to another server when one sends this client there for its room; without it a redirect fails the join.</param>
    public RoomClient(RoomSettings settings, IClientTransport transport, Log? log = null, Func<string, int, IClientTransport>? connectTo = null)
    {
        this.settings = settings;
        this.transport = transport;
        this.log = log;
        this.connectTo = connectTo;
    }

    public ClientState State { get; private set; }

    /// <summary>Stream messages per second, as the server asked.</summary>
    public int SendRate { get; private set; } = 20;

    public string? RoomName { get; private set; }
    public int RoomMaxPlayers { get; private set; }

    /// <summary>This client's actor number in its room (0 outside one).</summary>
    public int LocalActor { get; private set; }

    /// <summary>Members of the room by actor number, with their nicknames.</summary>
    public IReadOnlyDictionary<int, string> Actors => actors;

    public IReadOnlyDictionary<int, NetView> Views => views;

    public DisconnectInfo? LastDisconnect { get; private set; }

    /// <summary>The nickname others see; cleaned the way the server cleans it, and sent whenever connected.</summary>
    public string NickName
    {
        get => nickName;
        set
        {
            nickName = NameRules.Clean(value ?? "");
            if (State < ClientState.Connected) return;
            writer.Reset();
            new SetNicknameMessage(nickName).Write(writer);
            Transmit(Delivery.ReliableOrdered);
        }
    }

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? JoinedRoom;
    public event Action<JoinFailure>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<DisconnectInfo>? Disconnected;
    public event Action<int, string>? ActorJoined;
    public event Action<int>? ActorLeft;
    public event Action<int, string>? NicknameChanged;
    public event Action<NetView>? ViewCreated;
    public event Action<NetView>? ViewDestroyed;

    /// <summary>Connects with the settings' application id and version; <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/> follows.</summary>
    public void Connect()
    {
        if (State != ClientState.Disconnected) return;
        State = ClientState.Connecting;
        LastDisconnect = null;
        transport.Connect(new Handshake(settings.AppId, settings.Version).ToBytes(), this);
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows at the next poll.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        transport.Disconnect();
    }

    public bool JoinLobby() => SendIf(ClientState.Connected, ClientState.JoiningLobby, Opcode.JoinLobby);

    /// <summary>Joins the named room, creating it with <paramref name="maxPlayers"/> (2..12) when it does not exist.</summary>
    /// <remarks>A room held by another server of the same lobby is joined there: the client reconnects on its own, showing <see cref="ClientState.Connecting"/> meanwhile.</remarks>
    public bool JoinOrCreateRoom(string name, int maxPlayers) =>
        StartJoin((name ?? "", true, Math.Clamp(maxPlayers, Limits.MinPlayers, Limits.MaxPlayers)));

    /// <inheritdoc cref="JoinOrCreateRoom"/>
    public bool JoinRoom(string name) => StartJoin((name ?? "", false, 0));

    private bool StartJoin((string Name, bool Create, int MaxPlayers) room)
    {
        if (State is not (ClientState.Connected or ClientState.InLobby)) return false;
        beforeJoin = State;
        joining = room;
        redirects = 0;
        SendJoin();
        return true;
    }

    private void SendJoin()
    {
        State = ClientState.JoiningRoom;
        writer.Reset();
        if (joining.Create) new JoinOrCreateRoomMessage(joining.Name, joining.MaxPlayers).Write(writer);
        else new JoinRoomMessage(joining.Name).Write(writer);
        Transmit(Delivery.ReliableOrdered);
    }

    /// <summary>Leaves the room: every object of the room goes from this client, then <see cref="LeftRoom"/> and <see cref="ConnectedToMaster"/> follow.</summary>
    public bool LeaveRoom() => SendIf(ClientState.InRoom, ClientState.LeavingRoom, Opcode.LeaveRoom);

    /// <summary>Creates an object owned by this client on every client of the room; this copy exists at once (null outside a room or out of ids).</summary>
    public NetView? Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        if (State != ClientState.InRoom || string.IsNullOrEmpty(template)) return null;
        if (!freeViewIds.TryDequeue(out int id))
        {
            log?.Error($"no view id left to create \"{template}\"");
            return null;
        }
        var view = new NetView(id, LocalActor, true, template, position, rotation);
        views[id] = view;
        writer.Reset();
        new InstantiateMessage(id, template, position, rotation).Write(writer);
        Transmit(Delivery.ReliableOrdered);
        ViewCreated?.Invoke(view);
        return view;
    }

    /// <summary>Removes an own object everywhere.</summary>
    public void Destroy(NetView view)
    {
        if (State != ClientState.InRoom || !view.IsMine || !views.Remove(view.ViewId)) return;
        writer.Reset();
        new DestroyMessage(view.ViewId).Write(writer);
        Transmit(Delivery.ReliableOrdered);
        ViewDestroyed?.Invoke(view);
    }

    /// <summary>
    /// Calls <paramref name="method"/> through an own view on the room's clients; to all runs it here at
    /// once too. A buffered call is replayed to later joiners for as long as the view lives.
    /// </summary>
    public bool Rpc(NetView view, string method, CallTarget target, bool buffered, params NetValue[] args)
    {
        if (State != ClientState.InRoom || !view.IsMine || !views.ContainsKey(view.ViewId)) return false;
        var argBytes = new WireWriter(64);
        foreach (var a in args) a.Write(argBytes);
        if (argBytes.Length > Limits.CallArgsBytes || args.Length > Limits.CallArgs || method.Length == 0)
        {
            log?.Error($"call \"{method}\" not sent: {args.Length} arguments of {argBytes.Length} bytes");
            return false;
        }
        writer.Reset();
        new CallMessage(view.ViewId, target, buffered, method, argBytes.Span).Write(writer);
        Transmit(Delivery.ReliableOrdered);
        if (target == CallTarget.All) Dispatch(view, method, args, LocalActor);
        return true;
    }

    /// <summary><see cref="Receive"/> then <see cref="Send"/>, for a caller with one place in its frame.</summary>
    public void Service(double now)
    {
        Receive();
        Send(now);
    }

    /// <summary>Delivers what arrived: every callback, creation, call and stream read happens here (before the frame's simulation).</summary>
    public void Receive()
    {
        transport.Poll();
        if (redirectTo is { } to) FollowRedirect(to);
    }

    /// <summary>Leaves this server (outside its transport's poll) and connects to the one holding the room.</summary>
    private void FollowRedirect(RedirectMessage to)
    {
        redirectTo = null;
        string where = RoomSettings.FormatServer(to.Host, to.Port);
        log?.Info($"room \"{to.Room}\" is on the server at {where}: connecting there");
        // The server that sent us stays connected (unpolled) until the next one answers, to fall back to.
        origin = transport;
        transport = connectTo!(to.Host, to.Port);
        joining = (joining.Name, to.Create, to.Create ? to.MaxPlayers : joining.MaxPlayers);
        redirected = true;
        State = ClientState.Connecting;
        transport.Connect(new Handshake(settings.AppId, settings.Version).ToBytes(), this);
    }

    /// <summary>Writes the own views' streams when a send tick is due and sends everything now (after the frame's last pass).</summary>
    public void Send(double now)
    {
        if (State == ClientState.InRoom && now >= nextSend)
        {
            WriteStreams();
            double period = 1.0 / SendRate;
            nextSend = now - nextSend > period ? now + period : nextSend + period;
        }
        if (sent)
        {
            transport.Flush();
            sent = false;
        }
    }

    private void WriteStreams()
    {
        writer.Reset();
        int countAt = StreamBatch.Begin(writer, Opcode.Streams), count = 0;
        foreach (var view in views.Values)
        {
            if (!view.IsMine || view.Handler == null) continue;
            streamWriter.Reset();
            view.Handler.WriteStream(streamWriter);
            var payload = streamWriter.Span;
            if (payload.Length == 0) continue;
            if (payload.Length > Limits.StreamBytes)
            {
                log?.Error($"stream of view {view.ViewId} ({view.Template}) is {payload.Length} bytes, over {Limits.StreamBytes}: not sent");
                continue;
            }
            if (count == Limits.StreamViewsPerMessage || writer.Length + StreamBatch.EntrySize(payload.Length) > Limits.ClientMessageBytes)
            {
                StreamBatch.End(writer, countAt, count);
                Transmit(Delivery.Sequenced);
                writer.Reset();
                countAt = StreamBatch.Begin(writer, Opcode.Streams);
                count = 0;
            }
            StreamBatch.Add(writer, view.ViewId, payload);
            count++;
        }
        if (count == 0) return;
        StreamBatch.End(writer, countAt, count);
        Transmit(Delivery.Sequenced);
    }

    void IClientTransportHandler.OnConnected() { }

    void IClientTransportHandler.OnDisconnected(DisconnectInfo info)
    {
        if (State == ClientState.Disconnected) return;
        if (origin != null && info.Cause != DisconnectCause.ClientDisconnect)
        {
            // The room's server cannot be reached: back to the one that sent us, the join failed.
            log?.Info($"the room's server could not be reached ({info}): staying on this one");
            transport.Dispose();
            transport = origin;
            origin = null;
            redirected = false;
            State = beforeJoin;
            JoinRoomFailed?.Invoke(JoinFailure.Unreachable);
            return;
        }
        DropOrigin();
        ClearRoom();
        State = ClientState.Disconnected;
        redirected = false;
        LastDisconnect = info;
        log?.Info($"disconnected from the room server: {info}");
        Disconnected?.Invoke(info);
    }

    void IClientTransportHandler.OnReceive(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Nothing that was under way when the connection ended may bring this client back to life.
        if (data.Length == 0 || State == ClientState.Disconnected) return;
        var r = new WireReader(data[1..]);
        var code = (Opcode)data[0];
        bool ok = code switch
        {
            Opcode.Welcome => WelcomeMessage.Read(ref r, out var m) && OnWelcome(m),
            Opcode.LobbyJoined => r.AtEndOk && OnLobbyJoined(),
            Opcode.RoomList => RoomListMessage.Read(ref r, out var m) && Raise(RoomListUpdated, m.Changes),
            Opcode.RoomJoined => RoomJoinedMessage.Read(ref r, out var m) && OnRoomJoined(m),
            Opcode.JoinFailed => JoinFailedMessage.Read(ref r, out var m) && OnJoinFailed(m.Reason),
            Opcode.RoomLeft => r.AtEndOk && OnRoomLeft(),
            Opcode.ActorJoined or Opcode.NicknameChanged => ActorMessage.Read(code, ref r, out var m) && OnActor(m),
            Opcode.ActorLeft => NumberMessage.Read(code, ref r, out var m) && OnActorLeft(m.Value),
            Opcode.ViewIds => ViewIdsMessage.Read(ref r, out var m) && AddViewIds(m.Start, m.Count),
            Opcode.Created => CreatedMessage.Read(ref r, out var m) && OnCreated(m),
            Opcode.Destroyed => NumberMessage.Read(code, ref r, out var m) && OnDestroyed(m.Value),
            Opcode.CallRelay => CallRelayMessage.Read(ref r, out var m) && OnCall(m),
            Opcode.StreamRelay => OnStreams(data[1..]),
            Opcode.Redirect => RedirectMessage.Read(ref r, out var m) && OnRedirect(m),
            _ => false,
        };
        if (!ok) log?.Error($"unreadable message {data[0]} ({data.Length} B) from the room server");
    }

    private bool OnWelcome(WelcomeMessage m)
    {
        SendRate = m.SendRate;
        State = ClientState.Connected;
        if (nickName.Length > 0) NickName = nickName;
        DropOrigin();
        if (redirected) SendJoin(); // the join goes on here; to the game this is still the same join
        else ConnectedToMaster?.Invoke();
        return true;
    }

    private bool OnRedirect(RedirectMessage m)
    {
        if (State != ClientState.JoiningRoom) return true;
        // Only the room asked for, and only so many hops; anything else ends this join as not found.
        if (connectTo == null || redirects >= MaxRedirects || m.Room != NameRules.Clean(joining.Name))
            return OnJoinFailed(JoinFailure.NotFound);
        redirects++;
        redirectTo = m;
        return true;
    }

    private bool OnLobbyJoined()
    {
        if (State == ClientState.JoiningLobby) State = ClientState.InLobby;
        JoinedLobby?.Invoke();
        return true;
    }

    private bool OnRoomJoined(RoomJoinedMessage m)
    {
        RoomName = m.Name;
        RoomMaxPlayers = m.MaxPlayers;
        LocalActor = m.Actor;
        actors.Clear();
        foreach (var a in m.Members) actors[a.Actor] = a.Nickname;
        freeViewIds.Clear();
        AddViewIds(m.ViewIdStart, m.ViewIdCount);
        State = ClientState.InRoom;
        redirected = false;
        JoinedRoom?.Invoke();
        return true;
    }

    private bool OnJoinFailed(JoinFailure why)
    {
        if (State == ClientState.JoiningRoom)
        {
            // Sent to another server and refused there: this one's lobby is where the player waits now.
            State = redirected ? ClientState.Connected : beforeJoin;
            if (redirected && beforeJoin == ClientState.InLobby) JoinLobby();
        }
        redirected = false;
        log?.Info($"could not join the room: {why}");
        JoinRoomFailed?.Invoke(why);
        return true;
    }

    private bool OnRoomLeft()
    {
        ClearRoom();
        State = ClientState.Connected;
        LeftRoom?.Invoke();
        ConnectedToMaster?.Invoke();
        return true;
    }

    private bool OnActor(ActorMessage m)
    {
        actors[m.Actor] = m.Nickname;
        if (m.Code == Opcode.ActorJoined) ActorJoined?.Invoke(m.Actor, m.Nickname);
        else NicknameChanged?.Invoke(m.Actor, m.Nickname);
        return true;
    }

    private bool OnActorLeft(int actor)
    {
        actors.Remove(actor);
        ActorLeft?.Invoke(actor);
        return true;
    }

    private bool AddViewIds(int start, int count)
    {
        for (int i = 0; i < count && start + i > 0; i++) freeViewIds.Enqueue(start + i);
        return true;
    }

    private bool OnCreated(CreatedMessage m)
    {
        if (State != ClientState.InRoom || views.ContainsKey(m.ViewId)) return true;
        var view = new NetView(m.ViewId, m.Owner, false, m.Template, m.Position, m.Rotation);
        views[m.ViewId] = view;
        ViewCreated?.Invoke(view);
        return true;
    }

    private bool OnDestroyed(int viewId)
    {
        if (views.Remove(viewId, out var view)) ViewDestroyed?.Invoke(view);
        return true;
    }

    private bool OnCall(CallRelayMessage m)
    {
        if (!views.TryGetValue(m.ViewId, out var view))
        {
            // Just destroyed here, or not yet created: nothing to call it on.
            log?.Info($"call \"{m.Method}\" on unknown view {m.ViewId} dropped");
            return true;
        }
        var r = new WireReader(m.Args);
        var args = new List<NetValue>();
        while (r.Ok && r.Remaining > 0) args.Add(NetValue.Read(ref r));
        if (!r.Ok) return false;
        Dispatch(view, m.Method, [.. args], m.Sender);
        return true;
    }

    private void Dispatch(NetView view, string method, NetValue[] args, int sender)
    {
        if (view.Handler == null)
        {
            log?.Info($"call \"{method}\" on view {view.ViewId} ({view.Template}) has no handler");
            return;
        }
        view.Handler.OnCall(method, args, sender);
    }

    private bool OnStreams(ReadOnlySpan<byte> body)
    {
        var batch = new StreamBatch.Reader(body, byte.MaxValue);
        while (batch.Next(out int viewId, out var payload))
        {
            if (!views.TryGetValue(viewId, out var view))
            {
                // Once per view, not at the stream's rate.
                if (unknownStreams.Add(viewId)) log?.Info($"stream of unknown view {viewId} dropped");
                continue;
            }
            if (view.IsMine || view.Handler == null) continue;
            streamReader.Load(payload);
            view.Handler.ReadStream(streamReader);
        }
        return batch.Valid;
    }

    /// <summary>Every object of the room goes from this client, newest first.</summary>
    private void ClearRoom()
    {
        var gone = views.Values.Reverse().ToList();
        views.Clear();
        actors.Clear();
        freeViewIds.Clear();
        unknownStreams.Clear();
        RoomName = null;
        LocalActor = 0;
        foreach (var v in gone) ViewDestroyed?.Invoke(v);
    }

    private bool Raise<T>(Action<T>? handler, T arg)
    {
        handler?.Invoke(arg);
        return true;
    }

    private bool SendIf(ClientState from, ClientState to, Opcode code)
    {
        if (State != from) return false;
        State = to;
        writer.Reset();
        writer.Byte((byte)code);
        Transmit(Delivery.ReliableOrdered);
        return true;
    }

    private void Transmit(Delivery delivery)
    {
        transport.Send(writer.Span, delivery);
        sent = true;
    }

    private void DropOrigin()
    {
        origin?.Dispose();
        origin = null;
    }

    public void Dispose()
    {
        Disconnect();
        transport.Dispose();
        DropOrigin();
    }
}
