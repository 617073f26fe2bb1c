/*
 * Polls a transport for peers' messages, checks each one, changes the lobby and room state, and
 * sends out the results. OnReceive picks a handler by the first byte; a handler that returns false
 * costs the peer a strike, while a refused join is a normal answer. Every outgoing message except
 * a replayed log entry is built in one shared writer, so it must be sent or copied before the next
 * Reset. Joins to rooms unknown here pause for a directory lookup and finish in a callback that
 * checks the state again. Stream updates are only stored on their objects when they arrive, and
 * Tick relays them. Start has to succeed before Update, because the directory and redirects rely
 * on Address.
 */
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Server;

/// <summary>
/// The room service: the lobby, rooms and their objects, calls and streams, over any transport.
/// Everything a peer sends is checked here before anyone else sees it. Single-threaded: whoever owns
/// it calls <see cref="Update"/> in a loop, with a clock of its choosing.
/// </summary>
public sealed class RoomServer : IServerTransportHandler
{
    private const int RoomListChunk = 8;

    private readonly ServerOptions options;
    private readonly IServerTransport transport;
    private readonly Lobby lobby = new();
    private readonly DirectorySync directory;
    /// <summary>
    /// Names being registered with the directory whose rooms do not exist yet. JoinOrCreate adds an
    /// entry and its lookup callback removes it; ListedRooms skips a claim once a room has that
    /// name, so no name is listed twice.
    /// </summary>
    private readonly Dictionary<string, ListedRoom> claims = new(StringComparer.Ordinal);
    private readonly Func<IReadOnlyList<ListedRoom>> listedRooms;
    private readonly Action<IEnumerable<ListedRoom>> setRemote;
    /// <summary>
    /// A peer is taken out of this table before its room is cleaned up, so any later event for its
    /// id finds nothing and is ignored.
    /// </summary>
    private readonly Dictionary<int, ServerPeer> peers = [];
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds one message at a time. SendToRoom sends the same content to several members, and
    /// whatever must outlive the next Reset is taken with ToArray.
    /// </summary>
    private readonly WireWriter writer = new(1024);
    private readonly List<RoomInfo> changes = [];
    private readonly byte[] shutdownReason;
    private readonly LineLimiter refusalLines = new(20, 10);
    /// <summary>
    /// Clock value of the latest Update, used by the handlers for budgets, strikes and log limits.
    /// </summary>
    private double now;
    private double nextTick;
    private bool sentSinceFlush;

    public RoomServer(ServerOptions options, IServerTransport transport, IRoomDirectory? directory = null)
    {
        this.options = options;
        this.transport = transport;
        this.directory = new DirectorySync(directory ?? new InMemoryRoomDirectory(), options.Log);
        listedRooms = ListedRooms; // made once, not on every update
        setRemote = lobby.SetRemote;
        shutdownReason = new DisconnectInfo(DisconnectCause.ServerShutdown, "server shutting down").ToBytes();
    }

    public ServerStats Stats { get; } = new();

    public int RoomCount => rooms.Count;

    /// <summary>Open rooms of other servers that the lobby lists.</summary>
    public int RoomsElsewhere => lobby.RemoteCount;

    /// <summary>
    /// Peers that are in a room, not all connected ones: Join raises it and RemoveFromRoom lowers
    /// it.
    /// </summary>
    public int ActorCount { get; private set; }

    public int PeerCount => peers.Count;

    public int Port => transport.Port;

    public IReadOnlyDictionary<string, Room> Rooms => rooms;

    /// <summary>HOST:PORT as clients elsewhere reach this server: what the shared directory and redirects name it by.</summary>
    public string Address { get; private set; } = "";

    /// <summary>Starts listening; false when the port is taken.</summary>
    public bool Start()
    {
        if (!transport.Start(this)) return false;
        Address = options.PublicAddress ?? $"{options.Bind}:{transport.Port}";
        return true;
    }

    /// <summary>Delivers what arrived, relays the streams when a send tick is due, and flushes what was sent.</summary>
    public void Update(double nowSeconds)
    {
        // Set before polling, since the handlers charge budgets and time strikes with it. Polling
        // comes before the tick, so streams that have just arrived can leave in the same pass.
        now = nowSeconds;
        transport.Poll();
        directory.Update(now, Address, listedRooms, setRemote);
        if (now >= nextTick)
        {
            Tick();
            // The rate is raised to at least 1, which rules out a division by zero; a rate of 20
            // gives a period of 0.05 s.
            double period = 1.0 / Math.Max(1, options.SendRate);
            // A slightly late tick keeps the rhythm, but one late by more than a period restarts
            // from now instead of firing a burst to catch up. With a period of 0.05 and a tick due
            // at 1.00, running at 1.02 sets the next to 1.05, and running at 1.20 sets it to 1.25.
            nextTick = now - nextTick > period ? now + period : nextTick + period;
        }
        if (sentSinceFlush)
        {
            transport.Flush();
            sentSinceFlush = false;
        }
    }

    /// <summary>Tells every member the server is going and stops.</summary>
    public void Shutdown()
    {
        Info($"shutting down: {peers.Count} peers told");
        // The reason goes out through the transport as a whole, so the tables are simply cleared
        // afterwards, without leave or destroy messages for each peer.
        transport.Stop(shutdownReason);
        peers.Clear();
        rooms.Clear();
        directory.Leave(Address);
        ActorCount = 0;
    }

    /// <summary>
    /// Returns null to accept, or the encoded reason for refusing. The handshake must be readable
    /// before its fields are compared, and the client's app id is cleaned before it enters the
    /// reason and the log.
    /// </summary>
    public byte[]? Approve(ReadOnlySpan<byte> connectData)
    {
        string? refusal = null;
        if (!Handshake.TryRead(connectData, out var h)) refusal = "unreadable handshake";
        else if (h.AppId != options.AppId || h.Version != options.Version)
            refusal = $"this server runs {options.AppId} version {options.Version}, the client {NameRules.Clean(h.AppId)} version {h.Version}";
        else if (peers.Count >= options.MaxPeers) refusal = "server full";
        if (refusal == null) return null;
        Refused($"refused a connection: {refusal}");
        return new DisconnectInfo(DisconnectCause.Refused, refusal).ToBytes();
    }

    public void OnConnected(int peer)
    {
        var p = new ServerPeer(peer, new PeerBudget(options.MessagesPerSecond, options.BytesPerSecond, options.BurstSeconds));
        peers[peer] = p;
        writer.Reset();
        new WelcomeMessage(options.SendRate).Write(writer);
        Send(p, Delivery.ReliableOrdered);
    }

    /// <summary>
    /// A kicked peer has already left the table, so its disconnect ends at the first line. The log
    /// line is written before RemoveFromRoom, which clears the actor number and room that Who
    /// prints.
    /// </summary>
    public void OnDisconnected(int peer, bool timedOut)
    {
        if (!peers.Remove(peer, out var p)) return;
        if (p.Room != null) PeerInfo(p, $"{Who(p)} {(timedOut ? "timed out" : "disconnected")}");
        RemoveFromRoom(p);
    }

    public void OnReceive(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!peers.TryGetValue(peer, out var p) || p.Dropped) return;
        Stats.MessagesIn++;
        Stats.BytesIn += data.Length;
        // Going over budget loses the message but costs no strike. The check comes before any
        // decoding, and the message has already been counted as received.
        if (!p.Budget.TryTake(data.Length, now))
        {
            Stats.OverBudget++;
            return;
        }
        // The empty case must be caught here, because the code below reads data[0] and slices from
        // index 1.
        if (data.Length == 0 || data.Length > Limits.ClientMessageBytes)
        {
            Strike(p, "oversized or empty message");
            return;
        }
        var r = new WireReader(data[1..]);
        // Each handler runs only if its message was read successfully, and a false from either
        // side becomes a strike. Messages without a body must end right after the opcode, so
        // trailing bytes count as an offence too.
        bool ok = (Opcode)data[0] switch
        {
            Opcode.JoinLobby => r.AtEndOk && JoinLobby(p),
            Opcode.SetNickname => SetNicknameMessage.Read(ref r, out var m) && SetNickname(p, m.Name),
            Opcode.JoinOrCreateRoom => JoinOrCreateRoomMessage.Read(ref r, out var m) && JoinOrCreate(p, m.Name, m.MaxPlayers),
            Opcode.JoinRoom => JoinRoomMessage.Read(ref r, out var m) && JoinByName(p, m.Name),
            Opcode.LeaveRoom => r.AtEndOk && Leave(p),
            Opcode.Instantiate => InstantiateMessage.Read(ref r, out var m) && Instantiate(p, m),
            Opcode.Destroy => DestroyMessage.Read(ref r, out var m) && Destroy(p, m.ViewId),
            Opcode.Call => CallMessage.Read(ref r, out var m) && Call(p, m),
            Opcode.Streams => Streams(p, data[1..]),
            _ => false,
        };
        if (!ok) Strike(p, $"bad message {data[0]} ({data.Length} B)");
    }

    private bool JoinLobby(ServerPeer p)
    {
        // Again while in it would only ask for the whole list again: an amplifier, not a request.
        if (p.InLobby) return false;
        // Join clears this flag and Leave does not set it again, so a peer that comes back from a
        // room must ask for the lobby once more.
        p.InLobby = true;
        writer.Reset();
        writer.Byte((byte)Opcode.LobbyJoined);
        Send(p, Delivery.ReliableOrdered);
        SendRoomList(p, lobby.Snapshot());
        return true;
    }

    private void SendRoomList(ServerPeer p, List<RoomInfo> list)
    {
        // Twenty rooms go out as messages of 8, 8 and 4; an empty list sends nothing.
        for (int i = 0; i < list.Count; i += RoomListChunk)
        {
            writer.Reset();
            new RoomListMessage(list.GetRange(i, Math.Min(RoomListChunk, list.Count - i))).Write(writer);
            Send(p, Delivery.ReliableOrdered);
        }
    }

    private bool SetNickname(ServerPeer p, string raw)
    {
        p.Nickname = NameRules.Clean(raw);
        if (p.Room != null)
        {
            writer.Reset();
            new ActorMessage(Opcode.NicknameChanged, p.Actor, p.Nickname).Write(writer);
            // The sender is included, so it also learns the cleaned form of its name. Outside a
            // room the name is only stored, and Join announces it later.
            SendToRoom(p.Room, null, Delivery.ReliableOrdered);
        }
        return true;
    }

    /// <summary>
    /// Joins a room that exists here at once; otherwise it claims the name in the directory and
    /// finishes in the callback. It returns true on every path, since failures are told to the
    /// client through Refuse.
    /// </summary>
    private bool JoinOrCreate(ServerPeer p, string raw, int maxPlayers)
    {
        string name = NameRules.Clean(raw);
        if (p.Room != null || p.JoinPending) return Refuse(p, name, JoinFailure.AlreadyInRoom);
        if (name.Length == 0) return Refuse(p, name, JoinFailure.InvalidName);
        if (rooms.TryGetValue(name, out var room)) return Join(p, room);
        if (rooms.Count >= options.MaxRooms) return Refuse(p, name, JoinFailure.TooManyRooms);
        // A lookup costs the directory a call: it counts as a join attempt, like the join itself.
        if (!p.JoinBudget.TryTake(0, now)) return Refuse(p, name, JoinFailure.TooFast);
        // Only a room that is about to be created takes this limit; an existing one keeps its own.
        maxPlayers = Math.Clamp(maxPlayers, Limits.MinPlayers, Limits.MaxPlayers);
        // Claim the name first, so two servers never hold one room name; the claim goes out with the heartbeats until the room exists.
        var claim = new ListedRoom(name, Address, true, true, 0, maxPlayers);
        claims[name] = claim;
        // Blocks a second join request from this peer until StillWaiting clears it.
        p.JoinPending = true;
        directory.Lookup(() => directory.Directory.Register(claim), holder =>
        {
            // The claim is dropped even if the peer has gone. The rest repeats the earlier checks
            // because other messages may have been handled during the wait: if two peers ask for
            // the same new name, the first callback creates the room and the second finds it and
            // joins.
            claims.Remove(name);
            if (!StillWaiting(p)) return;
            if (rooms.TryGetValue(name, out var existing)) Join(p, existing, charged: true);
            else if (holder != null && holder.Server != Address) Redirect(p, holder, create: true, maxPlayers);
            else if (rooms.Count >= options.MaxRooms) Refuse(p, name, JoinFailure.TooManyRooms);
            else
            {
                // A directory that did not answer does not stop the ride: the room is made here.
                var made = new Room(name, maxPlayers);
                // The room is registered before the join, which then lists it in the lobby and
                // marks the directory as changed.
                rooms.Add(name, made);
                PeerInfo(p, $"room \"{name}\" created for {made.MaxPlayers} players");
                Join(p, made, charged: true);
            }
        });
        return true;
    }

    /// <summary>
    /// Like JoinOrCreate, but it only looks the name up: nothing is claimed or created, and a
    /// lookup without a result ends in NotFound.
    /// </summary>
    private bool JoinByName(ServerPeer p, string raw)
    {
        string name = NameRules.Clean(raw);
        if (p.Room != null || p.JoinPending) return Refuse(p, name, JoinFailure.AlreadyInRoom);
        if (rooms.TryGetValue(name, out var room)) return Join(p, room);
        if (!p.JoinBudget.TryTake(0, now)) return Refuse(p, name, JoinFailure.TooFast);
        p.JoinPending = true;
        directory.Lookup(() => directory.Directory.Find(name), found =>
        {
            if (!StillWaiting(p)) return;
            if (rooms.TryGetValue(name, out var here)) Join(p, here, charged: true);
            else if (found != null && found.Server != Address) Redirect(p, found, create: false, found.MaxPlayers);
            else Refuse(p, name, JoinFailure.NotFound);
        });
        return true;
    }

    /// <summary>True when the peer that asked is still here to hear the answer; its wait is over either way.</summary>
    private bool StillWaiting(ServerPeer p)
    {
        p.JoinPending = false;
        // Comparing the object as well as the id rejects a newer connection that has the same id.
        // The local "now" is a peer here and hides the clock field.
        return peers.TryGetValue(p.Id, out var now) && now == p && p.Room == null;
    }

    /// <summary>The room lives on another server: the client connects there and asks again.</summary>
    private void Redirect(ServerPeer p, ListedRoom where, bool create, int maxPlayers)
    {
        // An address that cannot be parsed is logged and answered as NotFound, so the waiting
        // client still gets a reply.
        if (!RoomSettings.TryParseServer(where.Server, out var host, out int port))
        {
            Info($"room \"{where.Name}\" is listed at an unusable address \"{where.Server}\"");
            Refuse(p, where.Name, JoinFailure.NotFound);
            return;
        }
        PeerInfo(p, $"peer {p.Id} \"{p.Nickname}\" sent to {where.Server} for room \"{where.Name}\"");
        writer.Reset();
        new RedirectMessage(host, port, where.Name, create, maxPlayers).Write(writer);
        Send(p, Delivery.ReliableOrdered);
    }

    /// <summary>This server's rooms and the names it is claiming, as the directory should list them.</summary>
    private IReadOnlyList<ListedRoom> ListedRooms() =>
        [.. rooms.Values.Select(r => new ListedRoom(r.Name, Address, r.IsOpen, r.IsVisible, r.Members.Count, r.MaxPlayers)),
         .. claims.Values.Where(c => !rooms.ContainsKey(c.Name))];

    /// <param name="charged">The attempt already took its share of the join budget before a directory lookup.</param>
    private bool Join(ServerPeer p, Room room, bool charged = false)
    {
        // Zero bytes are charged, so an attempt counts only as one message. All refusals come
        // before the first state change, so a refused peer stays as it was.
        if (!charged && !p.JoinBudget.TryTake(0, now)) return Refuse(p, room.Name, JoinFailure.TooFast);
        if (!room.IsOpen) return Refuse(p, room.Name, JoinFailure.Closed);
        if (room.IsFull) return Refuse(p, room.Name, JoinFailure.Full);
        p.InLobby = false;
        p.Room = room;
        p.Actor = room.NextActor();
        var grant = room.GrantViewIds();
        p.ViewIdGrants.Add(grant);
        // Added before the reply is built, so the actor list sent to the joiner includes itself.
        room.Members.Add(p);
        ActorCount++;

        writer.Reset();
        new RoomJoinedMessage(room.Name, p.Actor, room.MaxPlayers, grant.Start, grant.Count,
            room.Members.Select(m => new ActorInfo(m.Actor, m.Nickname)).ToList()).Write(writer);
        Send(p, Delivery.ReliableOrdered);
        // Replayed after RoomJoined on the same ordered channel, so the client knows its room and
        // actor before objects and kept calls arrive. The stored bytes are sent as they are,
        // without the shared writer.
        foreach (var logged in room.Log) SendBytes(p, logged.Bytes, Delivery.ReliableOrdered);

        writer.Reset();
        new ActorMessage(Opcode.ActorJoined, p.Actor, p.Nickname).Write(writer);
        SendToRoom(room, p, Delivery.ReliableOrdered);
        Listed(room);
        PeerInfo(p, $"{Who(p)} joined ({room.Members.Count}/{room.MaxPlayers})");
        return true;
    }

    /// <summary>
    /// Returns true so that callers can return it directly: a refused join was a well-formed
    /// request and must not earn a strike.
    /// </summary>
    private bool Refuse(ServerPeer p, string room, JoinFailure why)
    {
        PeerInfo(p, $"refused peer {p.Id} \"{p.Nickname}\" a room \"{room}\": {why}");
        writer.Reset();
        new JoinFailedMessage(why).Write(writer);
        Send(p, Delivery.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// RoomLeft is sent even when the peer was in no room. The peer is removed first, so it does
    /// not receive its own ActorLeft.
    /// </summary>
    private bool Leave(ServerPeer p)
    {
        if (p.Room != null) PeerInfo(p, $"{Who(p)} left");
        RemoveFromRoom(p);
        writer.Reset();
        writer.Byte((byte)Opcode.RoomLeft);
        Send(p, Delivery.ReliableOrdered);
        return true;
    }

    /// <summary>Takes a peer out of its room: its objects and buffered calls go for everyone, and an empty room goes.</summary>
    private void RemoveFromRoom(ServerPeer p)
    {
        var room = p.Room;
        if (room == null) return;
        // Removed first, so the messages below reach only those who remain.
        room.Members.Remove(p);
        ActorCount--;
        // ToList takes a snapshot, so that removing objects cannot disturb the enumeration. The
        // peer's own counters are not lowered here because LeaveRoomState resets them.
        foreach (var o in room.ObjectOrder.Where(o => o.Owner == p.Actor).ToList())
        {
            room.RemoveObject(o);
            writer.Reset();
            new NumberMessage(Opcode.Destroyed, o.ViewId).Write(writer);
            SendToRoom(room, null, Delivery.ReliableOrdered);
        }
        writer.Reset();
        new NumberMessage(Opcode.ActorLeft, p.Actor).Write(writer);
        SendToRoom(room, null, Delivery.ReliableOrdered);
        // Must come after the loop and ActorLeft, which both still need p.Actor.
        p.LeaveRoomState();
        if (room.Members.Count == 0)
        {
            rooms.Remove(room.Name);
            lobby.Remove(room.Name);
            directory.Changed();
            PeerInfo(p, $"room \"{room.Name}\" closed");
        }
        else Listed(room);
    }

    /// <summary>
    /// To be called whenever a room's member count changes, so that the lobby and the directory
    /// both follow. Lobby peers hear of it at the next Tick.
    /// </summary>
    private void Listed(Room room)
    {
        lobby.Publish(room.Info);
        directory.Changed();
    }

    private bool Instantiate(ServerPeer p, in InstantiateMessage m)
    {
        var room = p.Room;
        // Ids must rise within the granted blocks: after id 12, a request for 12 or 11 fails even
        // if that object is gone, while 15 passes and gives up 13 and 14.
        if (room == null || !p.MayUseViewId(m.ViewId) || p.ObjectCount >= Limits.ObjectsPerActor) return false;
        p.LastViewId = m.ViewId;
        p.ObjectCount++;
        writer.Reset();
        new CreatedMessage(m.ViewId, p.Actor, m.Template, m.Position, m.Rotation).Write(writer);
        // The room receives its own copy of the bytes, because the writer is reused; the writer
        // still holds the message for the send that follows.
        room.AddObject(new Room.NetObject(m.ViewId, p.Actor, m.Template, m.Position, m.Rotation), writer.ToArray());
        SendToRoom(room, p, Delivery.ReliableOrdered);
        // Grants a new block before the old one runs out, so the client need not stop to wait. If
        // a block held ten ids from 100, using 105 would leave 4, fewer than 5, and trigger the
        // grant.
        if (p.ViewIdsLeft() < Limits.ViewIdBlock / 2)
        {
            var grant = room.GrantViewIds();
            p.ViewIdGrants.Add(grant);
            writer.Reset();
            new ViewIdsMessage(grant.Start, grant.Count).Write(writer);
            Send(p, Delivery.ReliableOrdered);
        }
        return true;
    }

    /// <summary>
    /// Gives null alike for a peer outside a room, an unknown id and someone else's object; Destroy
    /// and Call turn that into a strike.
    /// </summary>
    private Room.NetObject? OwnView(ServerPeer p, int viewId) =>
        p.Room != null && p.Room.Objects.TryGetValue(viewId, out var o) && o.Owner == p.Actor ? o : null;

    private bool Destroy(ServerPeer p, int viewId)
    {
        if (OwnView(p, viewId) is not { } o) return false;
        var room = p.Room!;
        // RemoveObject returns how many buffered calls went with the object, which frees that much
        // of the peer's allowance. LastViewId stays, so the id cannot be used again.
        p.BufferedCount -= room.RemoveObject(o);
        p.ObjectCount--;
        writer.Reset();
        new NumberMessage(Opcode.Destroyed, viewId).Write(writer);
        SendToRoom(room, p, Delivery.ReliableOrdered);
        return true;
    }

    private bool Call(ServerPeer p, in CallMessage m)
    {
        if (OwnView(p, m.ViewId) == null) return false;
        var room = p.Room!;
        writer.Reset();
        // The actor number comes from the server's own record of the peer, not from the message.
        new CallRelayMessage(m.ViewId, p.Actor, m.Method, m.Args.ToArray()).Write(writer);
        SendToRoom(room, p, Delivery.ReliableOrdered);
        if (m.Buffered)
        {
            // At the limit the call has still been relayed to the present members; it is only not
            // kept for later joiners, and no strike follows.
            if (p.BufferedCount < Limits.BufferedCallsPerActor)
            {
                room.Log.Add(new Room.LoggedMessage(p.Actor, m.ViewId, writer.ToArray()));
                p.BufferedCount++;
            }
            else PeerInfo(p, $"{Who(p)}: buffered call \"{m.Method}\" not kept, {Limits.BufferedCallsPerActor} already kept");
        }
        return true;
    }

    /// <summary>
    /// Keeps the newest update of each own view for the next tick; one bad entry throws out the whole message.
    /// Streams travel unreliably, so on a real network one overtakes the creation of its view or arrives after
    /// the leave sent behind it: such an entry, for an id of the peer's own blocks or from outside a room, is
    /// passed over without a strike. A stream for anyone else's view is still one.
    /// </summary>
    private bool Streams(ServerPeer p, ReadOnlySpan<byte> body)
    {
        // The first pass only checks and the second stores, so a bad last entry cannot leave
        // earlier ones applied.
        var check = new StreamBatch.Reader(body, Limits.StreamViewsPerMessage);
        // Since && binds before ||, the payload must be a valid run of values even outside a room;
        // the ownership test applies only inside one.
        while (check.Next(out int viewId, out var payload))
            if (!NetValue.IsValidRun(payload, Limits.StreamValues) || p.Room != null && OwnView(p, viewId) == null && !p.WasGranted(viewId))
                return false;
        if (!check.Valid) return false;
        if (p.Room == null) return true;
        var apply = new StreamBatch.Reader(body, Limits.StreamViewsPerMessage);
        while (apply.Next(out int viewId, out var payload))
        {
            if (OwnView(p, viewId) is not { } o) continue;
            // Copied into the object because the span belongs to the received message. Bytes
            // beyond StreamLength may be left from a longer update and must not be read. If a view
            // appears twice, the later entry wins.
            payload.CopyTo(o.Stream);
            o.StreamLength = payload.Length;
            o.StreamFresh = true;
        }
        return true;
    }

    /// <summary>One send tick: each member gets the other members' fresh stream updates, packed into as few datagrams as fit; the lobby gets the room changes.</summary>
    private void Tick()
    {
        foreach (var room in rooms.Values)
        {
            bool any = false;
            foreach (var o in room.ObjectOrder) any |= o.StreamFresh;
            if (!any) continue;
            foreach (var member in room.Members) RelayStreams(room, member);
            // Cleared only after every member has been served; clearing earlier would hide the
            // updates from the members still to come.
            foreach (var o in room.ObjectOrder) o.StreamFresh = false;
        }

        // The list is a reused field: filled here, sent to each peer in the lobby, then emptied so
        // the next tick does not repeat it.
        lobby.DrainChanges(changes);
        if (changes.Count > 0)
        {
            foreach (var p in peers.Values)
                if (p.InLobby) SendRoomList(p, changes);
            changes.Clear();
        }
    }

    private void RelayStreams(Room room, ServerPeer to)
    {
        writer.Reset();
        int limit = transport.MaxDatagram(to.Id);
        int countAt = StreamBatch.Begin(writer, Opcode.StreamRelay), count = 0;
        foreach (var o in room.ObjectOrder)
        {
            if (!o.StreamFresh || o.Owner == to.Actor) continue;
            // Sends the batch before an entry that would not fit, or once it holds 255. With a
            // limit of 1000 and 980 bytes written, a 30-byte entry would reach 1010, so it starts
            // the next datagram.
            if (count == byte.MaxValue || writer.Length + StreamBatch.EntrySize(o.StreamLength) > limit)
            {
                StreamBatch.End(writer, countAt, count);
                Send(to, Delivery.Sequenced);
                writer.Reset();
                countAt = StreamBatch.Begin(writer, Opcode.StreamRelay);
                count = 0;
            }
            StreamBatch.Add(writer, o.ViewId, o.Stream.AsSpan(0, o.StreamLength));
            count++;
        }
        // Nothing is sent when only the receiver's own objects were fresh, as for a member alone
        // in its room.
        if (count == 0) return;
        StreamBatch.End(writer, countAt, count);
        Send(to, Delivery.Sequenced);
    }

    private void Strike(ServerPeer p, string why)
    {
        Stats.Dropped++;
        // One strike fades per second, never below zero, and the new one is then added: 3 strikes
        // at second 10 and another offence at 11.5 give 1.5 + 1 = 2.5. With a limit of 8, eight
        // offences under the same clock value drop the peer.
        p.Strikes = Math.Max(0, p.Strikes - (now - p.LastStrikeAt)) + 1;
        p.LastStrikeAt = now;
        if (p.Strikes < options.StrikeLimit) return;
        Info($"dropped peer {p.Id} \"{p.Nickname}\": {why}, {options.StrikeLimit} times");
        Stats.Kicked++;
        p.Dropped = true;
        // Removed before the room is cleaned up and the transport disconnects, so a disconnect
        // event for this id finds no entry and does no second clean-up.
        peers.Remove(p.Id);
        RemoveFromRoom(p);
        transport.Disconnect(p.Id, new DisconnectInfo(DisconnectCause.Kicked, why).ToBytes());
    }

    /// <summary>
    /// Sends what the writer holds now to each member but "except"; null leaves nobody out.
    /// </summary>
    private void SendToRoom(Room room, ServerPeer? except, Delivery delivery)
    {
        foreach (var m in room.Members)
            if (m != except) Send(m, delivery);
    }

    private void Send(ServerPeer p, Delivery delivery) => SendBytes(p, writer.Span, delivery);

    private void SendBytes(ServerPeer p, ReadOnlySpan<byte> bytes, Delivery delivery)
    {
        transport.Send(p.Id, bytes, delivery);
        // Counted per recipient: one relay to five members adds five messages and five times its
        // bytes.
        Stats.MessagesOut++;
        Stats.BytesOut += bytes.Length;
        sentSinceFlush = true;
    }

    /// <summary>
    /// Call it before LeaveRoomState, after which it would print actor 0 and no room name.
    /// </summary>
    private static string Who(ServerPeer p) => $"actor {p.Actor} \"{p.Nickname}\" of room \"{p.Room?.Name}\"";

    private void Info(string line) => options.Log?.Info(line);

    private void Refused(string line)
    {
        // Refused connections have no ServerPeer yet, so they all share one limiter.
        if (options.Log is { } log) refusalLines.Write(now, line, log.Info);
    }

    private void PeerInfo(ServerPeer p, string line)
    {
        // Each peer has its own limiter, so a noisy one cannot use up the log lines of others.
        if (options.Log is { } log) p.Lines.Write(now, line, log.Info);
    }
}
