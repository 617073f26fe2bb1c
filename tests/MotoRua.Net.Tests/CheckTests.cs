/*
 * Sends the room server messages that break its rules and checks that they are dropped, that other
 * players notice nothing and that only a persistent sender is disconnected. RoomFixture holds
 * server and clients and moves them on with Pump, so a result can be read only after pumping.
 * HostileClient lets a test write messages by hand, while ordinary clients play the owner and the
 * onlookers. Outcomes are read from the server's counters, rooms and log, and from recorders on
 * the onlookers' views.
 */
using System.Numerics;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>What the server lets through from a client that does not play by the rules.</summary>
public class CheckTests
{
    /// <summary>
    /// Each label picks a branch of the switch in the test. "stream" has none of its own and takes
    /// the default, as would a misspelt label.
    /// </summary>
    public static TheoryData<string> ForeignActs => ["stream", "call", "buffered call", "destroy", "other room's view", "no such view"];

    [Theory]
    [MemberData(nameof(ForeignActs))]
    public void Acts_on_a_view_that_is_not_the_senders_are_all_rejected_and_a_repeat_offender_is_dropped(string act)
    {
        var f = new RoomFixture();
        var owner = f.InRoom("Praça", "dona");
        var watcher = f.InRoom("Praça", "vê");
        var elsewhere = f.InRoom("Porto", "longe");
        var bad = new HostileClient(f, "Praça");
        var victim = owner.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        var far = elsewhere.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        // Attached before the pump that delivers the creations, so the recorders are in place when
        // the views appear.
        var seen = Recorders.Attach(watcher);
        var farSeen = Recorders.Attach(elsewhere);
        f.Pump();
        // The id from Porto exists on the server but in another room, which tests that views are
        // looked up per room; 9999 exists nowhere.
        int target = act switch { "other room's view" => far.ViewId, "no such view" => 9999, _ => victim.ViewId };
        DisconnectInfo? gone = null;
        bad.Client.Disconnected += info => gone = info;

        // a strike is forgiven each second, so a burst of one more than the limit is needed
        for (int i = 0; i <= f.Options.StrikeLimit; i++)
        {
            bad.Send(w =>
            {
                switch (act)
                {
                    case "call" or "other room's view" or "no such view":
                        new CallMessage(target, CallTarget.All, false, "RpcJumpMoto", HostileClient.Floats(1)).Write(w); break;
                    case "buffered call": new CallMessage(target, CallTarget.Others, true, "SetName", HostileClient.Floats(1)).Write(w); break;
                    case "destroy": new DestroyMessage(target).Write(w); break;
                    default: HostileClient.Stream(w, target, HostileClient.Floats(3)); break;
                }
            }, act == "stream" ? Delivery.Sequenced : Delivery.ReliableOrdered);
            f.Pump(1);
            // Checked after each act, so one that is let through, or counted twice, fails at its
            // own step. The act that goes over the limit is counted as well.
            Assert.Equal(i + 1, f.Server.Stats.Dropped);
        }
        f.Pump();

        Assert.True(watcher.Views.ContainsKey(victim.ViewId));
        Assert.Empty(seen[victim.ViewId].Calls);
        Assert.Empty(seen[victim.ViewId].Received);
        Assert.Empty(farSeen.Values.SelectMany(v => v.Calls));
        // A buffered call that got in would stay in the room's log under an opcode other than
        // Created.
        Assert.All(f.Server.Rooms["Praça"].Log, m => Assert.Equal((byte)Opcode.Created, m.Bytes[0]));
        // If the client was never disconnected, gone is null and the comparison fails too.
        Assert.Equal(DisconnectCause.Kicked, gone?.Cause);
        Assert.DoesNotContain(watcher.Actors.Keys, a => a == 4);
        Assert.Contains(f.Log.Lines, l => l.Contains("dropped peer"));
    }

    [Fact]
    public void On_a_bad_network_streams_that_overtake_a_creation_or_cross_a_leave_are_not_strikes()
    {
        // Streams go unreliable and overtake the reliable creation of their view, or arrive after the
        // leave sent later: a player riding, leaving and joining again over such a link stays connected.
        var f = new RoomFixture(faults: new LinkFaults(Loss: 0.05, MinDelay: 0, MaxDelay: 6, Seed: 3));
        var other = f.InRoom("Praça", "ana");
        var rider = f.InRoom("Praça", "bia");
        var seen = Recorders.Attach(other);
        for (int round = 0; round < 10; round++)
        {
            var ride = rider.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
            // The round number is what the view sends, so a received value tells which round it
            // comes from.
            ride.Handler = new RecordingView { Sending = round };
            // Longer than the largest delay of 6 steps, so the creation and some streams can
            // arrive before the rider leaves.
            f.Pump(8);
            Assert.True(rider.LeaveRoom());
            f.Pump(1);
            f.Pump();
            Assert.True(rider.JoinRoom("Praça"));
            f.Pump();
            Assert.Equal(ClientState.InRoom, rider.State);
        }
        // Streams for a view the server does not know yet, or knows no longer, have to be ignored
        // without being counted as drops.
        Assert.Equal(0, f.Server.Stats.Dropped);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("dropped peer"));
        // A value from the last round proves that streams still get through after nine leaves and
        // returns.
        Assert.Contains(9f, seen.Values.SelectMany(v => v.Received));
    }

    [Fact]
    public void Strikes_are_forgiven_over_time_so_a_rare_stray_message_never_drops_a_player()
    {
        var f = new RoomFixture();
        var bad = new HostileClient(f, "Praça");
        // Three times the limit would end the connection if strikes only added up. With one
        // forgiven per second and one sent per second, the count does not build.
        for (int i = 0; i < f.Options.StrikeLimit * 3; i++)
        {
            bad.SendRaw([200]);
            f.Pump(20); // a second between strays
        }
        Assert.Equal(ClientState.InRoom, bad.Client.State);
    }

    [Fact]
    public void A_peer_repeating_a_refused_request_cannot_fill_the_log()
    {
        var f = new RoomFixture();
        // Room for two, and both places are taken, so each of the 500 joins below is refused for
        // the same reason.
        f.InRoom("Praça", maxPlayers: 2);
        f.InRoom("Praça");
        var pest = f.Connect("pest");
        for (int i = 0; i < 500; i++)
        {
            pest.JoinRoom("Praça");
            f.Pump(1);
        }
        // These requests are granted, so the limit on log lines must hold for ordinary activity as
        // well as for refusals.
        for (int i = 0; i < 100; i++)
        {
            pest.JoinOrCreateRoom("Porto", 4);
            f.Pump(1);
            pest.LeaveRoom();
            f.Pump(1);
        }
        // Some 700 requests may leave at most 60 lines. The lower bound makes sure that the limit
        // shortens the log and does not silence it.
        Assert.InRange(f.Log.Lines.Count(l => l.Contains("pest")), 10, 60);
        Assert.InRange(f.Log.Lines.Count(l => l.Contains("refused")), 10, 60);
        Assert.Contains(f.Log.Lines, l => l.Contains("more lines like the last not logged"));
    }

    [Fact]
    public void Nothing_a_peer_asks_again_and_again_makes_the_server_send_much_more()
    {
        var f = new RoomFixture();
        var host = f.InRoom("Praça", "dona", maxPlayers: 12);
        var v = host.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        // Buffered calls are replayed to whoever joins, so each join to this room costs the server
        // some 60 messages; the thirty rooms below make the room list long in the same way.
        for (int i = 0; i < 60; i++) host.Rpc(v, "Paint", CallTarget.Others, true, i);
        for (int i = 0; i < 30; i++) f.InRoom($"Sala {i}");
        var pest = new HostileClient(f, "Porto");
        pest.Client.LeaveRoom();
        f.Pump();
        // Taken after the pest has left its own room and the traffic of the setup has settled, so
        // only the replies to the burst are counted.
        long before = f.Server.Stats.MessagesOut;
        // Twenty steps with two rounds each make forty requests of each kind.
        for (int t = 0; t < 20; t++) // one second
        {
            for (int i = 0; i < 2; i++)
            {
                pest.Send(w => w.Byte((byte)Opcode.JoinLobby));
                pest.Send(w => new JoinRoomMessage("Praça").Write(w));
                pest.Send(w => w.Byte((byte)Opcode.LeaveRoom));
            }
            f.Pump(1);
        }
        // a room list once and twelve joins with their replay (ten at once, two in the second), not forty of each
        Assert.InRange(f.Server.Stats.MessagesOut - before, 1, 12 * 64 + 120);
    }

    /// <summary>
    /// A label added here needs a case of its own in the switch: without one nothing is written,
    /// which is just what "empty message" sends.
    /// </summary>
    public static TheoryData<string> OversizedThings =>
        ["nickname", "room name", "template name", "call name", "call payload", "call argument count", "stream payload", "stream view count", "creation count", "view id not granted", "unknown message", "empty message", "trailing bytes", "NaN position", "infinite stream value", "newline in call name", "control character in template"];

    [Theory]
    [MemberData(nameof(OversizedThings))]
    public void Out_of_bounds_messages_are_dropped_and_change_nothing(string what)
    {
        var f = new RoomFixture();
        var watcher = f.InRoom("Praça", "vê");
        var bad = new HostileClient(f, "Praça");
        // A view the sender really owns, so that a message naming it is dropped for its content
        // and not for its ownership.
        var own = bad.Client.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        f.Pump();
        var room = f.Server.Rooms["Praça"];
        int objects = room.Objects.Count;
        long dropped = f.Server.Stats.Dropped;
        string longName = new('x', 200);

        if (what == "creation count")
        {
            // Starts at 1 because own already counts, which brings the actor exactly to the limit;
            // the next creation is the one too many.
            for (int i = 1; i < Limits.ObjectsPerActor; i++) bad.Client.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity);
            f.Pump();
            objects = room.Objects.Count;
            Assert.Equal(Limits.ObjectsPerActor, room.Objects.Values.Count(o => o.Owner == bad.Client.LocalActor));
        }
        bad.Send(w =>
        {
            switch (what)
            {
                case "nickname": new SetNicknameMessage(longName).Write(w); break;
                case "room name": new JoinOrCreateRoomMessage(longName, 4).Write(w); break;
                // The id after own is the next free one, so the long name is the only thing wrong
                // here.
                case "template name": new InstantiateMessage(own.ViewId + 1, longName, Vector3.Zero, Quaternion.Identity).Write(w); break;
                case "call name": new CallMessage(own.ViewId, CallTarget.All, false, longName, []).Write(w); break;
                case "call payload": new CallMessage(own.ViewId, CallTarget.All, false, "x", HostileClient.Floats(120)).Write(w); break;
                case "call argument count": new CallMessage(own.ViewId, CallTarget.All, false, "x", HostileClient.Floats(Limits.CallArgs + 1)).Write(w); break;
                case "stream payload": HostileClient.Stream(w, own.ViewId, HostileClient.Floats(100)); break;
                case "stream view count":
                    // Begin returns the position that End needs to complete the batch with its
                    // view count. The payloads are empty, so the number of views is too high and
                    // not the size.
                    int at = StreamBatch.Begin(w, Opcode.Streams);
                    for (int i = 0; i < Limits.StreamViewsPerMessage + 1; i++) StreamBatch.Add(w, own.ViewId, []);
                    StreamBatch.End(w, at, Limits.StreamViewsPerMessage + 1);
                    break;
                case "creation count": new InstantiateMessage(own.ViewId + 100, "Moto1", Vector3.Zero, Quaternion.Identity).Write(w); break;
                case "view id not granted": new InstantiateMessage(1_000_000, "Moto1", Vector3.Zero, Quaternion.Identity).Write(w); break;
                case "unknown message": w.Byte(63); break;
                case "empty message": break;
                // The destroy itself is valid. If the server acted on it before noticing the extra
                // byte, the object count below would fall by one.
                case "trailing bytes": new DestroyMessage(own.ViewId).Write(w); w.Byte(0); break;
                case "NaN position": new InstantiateMessage(own.ViewId + 1, "Moto1", new Vector3(float.NaN, 0, 0), Quaternion.Identity).Write(w); break;
                // A line break in a name that is written to the log would begin a line of its own
                // there.
                case "newline in call name": new CallMessage(own.ViewId, CallTarget.All, false, "Set\nINFO forged", []).Write(w); break;
                case "control character in template": new InstantiateMessage(own.ViewId + 1, "Moto\u001b[2J", Vector3.Zero, Quaternion.Identity).Write(w); break;
                case "infinite stream value":
                    // The value is encoded in a writer of its own, because Stream takes the
                    // finished payload as bytes.
                    var p = new WireWriter();
                    NetValue.Of(new Vector3(0, float.PositiveInfinity, 0)).Write(p);
                    HostileClient.Stream(w, own.ViewId, p.Span);
                    break;
            }
        });
        f.Pump();

        // Exactly one more: the message is counted once, and the valid creations sent before it
        // are not counted.
        Assert.Equal(dropped + 1, f.Server.Stats.Dropped);
        Assert.Equal(objects, room.Objects.Count);
        Assert.Equal(["Praça"], f.Server.Rooms.Keys);
        // An empty name shows that the long nickname was not taken. It also shows that the sender
        // is still in the room, since an actor not listed would give null.
        Assert.Equal("", bad.Client.Actors.GetValueOrDefault(bad.Client.LocalActor));
        // The onlooker holds as many views as the server has objects, so no rejected creation or
        // removal was passed on.
        Assert.Equal(objects, watcher.Views.Count);
    }
}
