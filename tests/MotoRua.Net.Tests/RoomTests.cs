/*
 * Exercises rooms end to end, with real clients and a real server joined by RoomFixture's
 * in-memory network and fake clock. A test puts clients in a room, creates views, sends calls or
 * streams, and pumps the fixture so that messages travel before it looks at the other side.
 * Handlers record what arrives: RecordingView keeps calls and stream values per view, CallLog
 * writes into one list shared by several views so that order across them shows, and TypedReader
 * reads back each value type. Handlers have to be attached before the pump that delivers what they
 * should record.
 */
using System.Numerics;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

public class RoomTests
{
    [Fact]
    public void Creation_reaches_the_others_with_its_owner_template_and_pose()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        // The view and its id exist at once on the creating client; the other member gets its copy
        // in the pump below.
        var mine = a.Instantiate("Moto1", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotNull(mine);
        Assert.True(mine.IsMine);
        f.Pump();
        var theirs = b.Views[mine.ViewId];
        Assert.False(theirs.IsMine);
        Assert.Equal((a.LocalActor, "Moto1", new Vector3(1, 2, 3)), (theirs.Owner, theirs.Template, theirs.Position));
        // Ids must not collide between creators, because members look views up by id alone.
        var other = b.Instantiate("Moto2", Vector3.Zero, Quaternion.Identity);
        Assert.NotEqual(mine.ViewId, other!.ViewId);
    }

    [Fact]
    public void Late_joiner_gets_every_buffered_call_in_order_after_its_object_and_no_unbuffered_one()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var player = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var ride = a.Instantiate("Moto1", Vector3.One, Quaternion.Identity)!;
        // The argument after the target says whether the call is buffered for later joiners. This
        // call to the player names the ride, which was created after it, so a joiner can resolve
        // the id only if both objects exist before the first call runs.
        a.Rpc(player, "ReferenteMotorbike", CallTarget.All, true, ride.ViewId);
        a.Rpc(player, "SetName", CallTarget.All, true, "ana");
        a.Rpc(ride, "RpcJumpMoto", CallTarget.All, false, true);
        a.Rpc(ride, "NetworkUpdatePaint", CallTarget.Others, true, new byte[] { 3, 1, 4 });
        a.Rpc(ride, "NetworkUpdateWheels", CallTarget.Others, true, (byte)2, (byte)5);
        f.Pump();

        // Connect stops in the lobby, which leaves time to subscribe to ViewCreated before
        // joining; InRoom would have replayed the room's history already.
        var late = f.Connect("bia");
        var order = new List<string>();
        var views = new Dictionary<int, RecordingView>();
        late.ViewCreated += v =>
        {
            order.Add("create " + v.Template);
            var rec = new RecordingView();
            views[v.ViewId] = rec;
            // Set inside the event, so the handler is in place before the buffered calls that
            // follow the creations.
            v.Handler = new CallLog(order, v.Template);
        };
        late.JoinRoom("Praça");
        f.Pump();

        // Both creations come first, then the calls in sending order across the two views.
        // RpcJumpMoto is missing because it was sent unbuffered.
        Assert.Equal(
            ["create Player", "create Moto1", "Player.ReferenteMotorbike", "Player.SetName", "Moto1.NetworkUpdatePaint", "Moto1.NetworkUpdateWheels"],
            order);
        var link = ((CallLog)late.Views[player.ViewId].Handler!).Args[0];
        Assert.Equal(ride.ViewId, link[0].AsInt);
    }

    /// <summary>
    /// Appends "template.method" to a list that several instances share, which keeps the order
    /// between views, and keeps the arguments per view. It writes nothing to its stream.
    /// </summary>
    private sealed class CallLog(List<string> order, string template) : INetViewHandler
    {
        public List<NetValue[]> Args { get; } = [];
        public void WriteStream(NetStreamWriter stream) { }
        public void ReadStream(NetStreamReader stream) { }
        public void OnCall(string method, NetValue[] args, int sender)
        {
            order.Add($"{template}.{method}");
            Args.Add(args);
        }
    }

    [Fact]
    public void To_all_runs_on_the_sender_at_once_to_others_does_not_and_arguments_keep_their_types()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        // Attached before Instantiate because ViewCreated is raised on the creating client too,
        // and the sender's own recorder is needed below.
        var aViews = Recorders.Attach(a);
        var bViews = Recorders.Attach(b);
        var view = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        f.Pump();

        NetValue[] args = [(byte)7, -123456789, 1.5f, true, "olá", new byte[] { 1, 2 }, new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1)];
        a.Rpc(view, "All", CallTarget.All, false, args);
        Assert.Equal(["All"], aViews[view.ViewId].Calls.Select(c => c.Method)); // before any poll
        a.Rpc(view, "Others", CallTarget.Others, false);
        f.Pump();

        // Still a single entry after the round trip: the sender's copy ran locally and is not sent
        // back to it, and the call to the others does not run here.
        Assert.Equal(["All"], aViews[view.ViewId].Calls.Select(c => c.Method));
        var got = bViews[view.ViewId].Calls;
        Assert.Equal(["All", "Others"], got.Select(c => c.Method));
        Assert.Equal(args, got[0].Args);
        Assert.Equal(a.LocalActor, got[0].Sender);
    }

    [Fact]
    public void A_leavers_objects_and_buffered_calls_are_gone_for_the_others_and_for_later_joiners()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        // Both members create a view with a buffered call, so the test can tell that a's are
        // removed and b's stay.
        var aView = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        a.Rpc(aView, "SetName", CallTarget.All, true, "ana");
        var bView = b.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        b.Rpc(bView, "SetName", CallTarget.All, true, "bia");
        f.Pump();
        var destroyedAtB = new List<int>();
        b.ViewDestroyed += v => destroyedAtB.Add(v.ViewId);
        int leftActor = 0;
        b.ActorLeft += actor => leftActor = actor;

        a.LeaveRoom();
        f.Pump();
        Assert.Equal([aView.ViewId], destroyedAtB);
        // Actors are numbered in order of joining here: ana is 1 and bia 2, which is why the later
        // joiner logs "Player2".
        Assert.Equal(1, leftActor);
        Assert.Empty(a.Views);

        var late = f.Connect("caio");
        var calls = new List<string>();
        late.ViewCreated += v => v.Handler = new CallLog(calls, v.Template + v.Owner);
        late.JoinRoom("Praça");
        f.Pump();
        Assert.Equal([bView.ViewId], late.Views.Keys);
        Assert.Equal(["Player2.SetName"], calls);
    }

    [Fact]
    public void A_timed_out_actor_is_removed_like_a_leaver()
    {
        var f = new RoomFixture();
        // The transport is kept at hand because the test cuts the link below the client, which
        // then gets no chance to send a leave.
        var raw = f.Network.CreateClient();
        var a = f.Start(raw);
        a.JoinOrCreateRoom("Praça", 4);
        f.Pump();
        var view = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var b = f.InRoom("Praça", "bia");
        // Without this check the empty view list after the timeout would prove nothing.
        Assert.True(b.Views.ContainsKey(view.ViewId));
        DisconnectInfo? lost = null;
        a.Disconnected += info => lost = info;

        raw.Vanish();
        f.Pump();
        Assert.Empty(b.Views);
        Assert.Single(b.Actors);
        Assert.Equal(DisconnectCause.Timeout, lost?.Cause);
        Assert.Contains(f.Log.Lines, l => l.Contains("timed out"));
    }

    [Fact]
    public void Destroy_goes_to_the_others_and_takes_the_views_buffered_calls_along()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        var ride = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        a.Rpc(ride, "NetworkUpdatePaint", CallTarget.Others, true, new byte[] { 1 });
        f.Pump();
        a.Destroy(ride);
        f.Pump();
        Assert.False(b.Views.ContainsKey(ride.ViewId));
        // The ride was the only object in the room, so an empty log means that its creation and
        // its buffered paint call are both gone from what a later joiner would be sent.
        Assert.Empty(f.Server.Rooms["Praça"].Log);
    }

    [Fact]
    public void Streams_reach_the_other_members_at_the_send_rate_and_not_the_owner()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        // Sits in another room on the same server, to show that streams and creations do not cross
        // rooms.
        var c = f.InRoom("Porto", "caio");
        var aViews = Recorders.Attach(a);
        var bViews = Recorders.Attach(b);
        var cViews = Recorders.Attach(c);
        var view = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        f.Pump();
        // One round per value, so each number is the current one for exactly one send tick.
        for (int i = 1; i <= 10; i++)
        {
            aViews[view.ViewId].Sending = i;
            f.Pump(1);
        }
        f.Pump();
        var got = bViews[view.ViewId].Received;
        // one update per send tick, none skipped or doubled
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), got.SkipWhile(v => v == 0).Take(10));
        Assert.Equal(10f, got[^1]);
        Assert.Empty(aViews[view.ViewId].Received);
        Assert.Empty(cViews);
    }

    [Fact]
    public void Every_stream_value_type_comes_back_as_written_and_a_wrong_read_fails_softly()
    {
        var f = new RoomFixture();
        var a = f.InRoom("Praça");
        var b = f.InRoom("Praça");
        var view = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        // A Writer takes the place of the single float that RecordingView streams otherwise. The
        // order of writes here must match the order of reads in TypedReader.
        view.Handler = new RecordingView
        {
            Writer = w =>
            {
                w.Write((byte)100); w.Write(-7); w.Write(2.5f); w.Write(true); w.Write("oi");
                w.Write(new byte[] { 9 }); w.Write(new Vector3(1, 2, 3)); w.Write(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f));
                return true;
            },
        };
        var reader = new TypedReader();
        // The view was already created at a, but b hears of it during the pump, so subscribing
        // here is early enough.
        b.ViewCreated += v => v.Handler = reader;
        f.Pump();
        // The trailing 0 is the default returned by the one read past the end, and "failed" is the
        // reader's flag after it.
        Assert.Equal("100 -7 2.5 True oi 9 <1, 2, 3> 0.5000 0.5000 0.5000 0.5000 | 0 failed", reader.Last);
    }

    private sealed class TypedReader : INetViewHandler
    {
        public string Last { get; private set; } = "";
        public void WriteStream(NetStreamWriter stream) { }
        public void ReadStream(NetStreamReader s)
        {
            var parts = $"{s.ReadByte()} {s.ReadInt()} {s.ReadFloat()} {s.ReadBool()} {s.ReadString()} {s.ReadBytes()[0]} {s.ReadVector()} {Rounded(s.ReadQuaternion())}";
            int extra = s.ReadInt(); // nothing left: default and a soft failure
            Last = $"{parts} | {extra} {(s.Failed ? "failed" : "ok")}";
        }
        public void OnCall(string method, NetValue[] args, int sender) { }

        // rotations travel packed, within a few millionths
        private static string Rounded(Quaternion q) => FormattableString.Invariant($"{q.X:0.0000} {q.Y:0.0000} {q.Z:0.0000} {q.W:0.0000}");
    }

    [Fact]
    public void A_rooms_stream_updates_of_one_tick_go_to_each_member_together()
    {
        var f = new RoomFixture();
        // The room must be made for 12, as the fixture's default of 4 would not hold them all.
        var members = Enumerable.Range(0, 12).Select(i => f.InRoom("Praça", $"p{i}", maxPlayers: 12)).ToList();
        foreach (var m in members)
        {
            var v = m.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
            // a ride object's stream: two positions, seven rotations, three floats, five flags
            v.Handler = new RecordingView
            {
                Writer = w =>
                {
                    w.Write(Vector3.One);
                    for (int i = 0; i < 7; i++) w.Write(Quaternion.CreateFromYawPitchRoll(i, 0.5f, 0.25f));
                    w.Write(Vector3.UnitY);
                    for (int i = 0; i < 3; i++) w.Write(1.5f);
                    for (int i = 0; i < 5; i++) w.Write((byte)1);
                    return true;
                },
            };
        }
        f.Pump();
        // Taken after a full pump, so creations are out of the way and the next round carries
        // nothing but streams.
        long before = f.Server.Stats.MessagesOut;
        f.Pump(1);
        // 11 updates to each of 12 members: one datagram each, not eleven.
        Assert.Equal(12, f.Server.Stats.MessagesOut - before);
    }

    [Fact]
    public void On_a_bad_network_calls_arrive_once_in_order_and_streams_never_go_back_and_converge()
    {
        // The fixed seed makes the losses repeatable. With a maximum delay of 4 the fixture's
        // default pump grows to 3 + 3 * 4 = 15 rounds.
        var f = new RoomFixture(faults: new LinkFaults(Loss: 0.3, MinDelay: 0, MaxDelay: 4, Seed: 15));
        var a = f.InRoom("Praça", "ana");
        var b = f.InRoom("Praça", "bia");
        var seen = Recorders.Attach(b);
        var ride = a.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        var own = new RecordingView();
        ride.Handler = own;
        f.Pump(10);
        for (int i = 1; i <= 200; i++)
        {
            own.Sending = i;
            // Even numbers are buffered and odd ones are not, so the check below also shows that
            // both kinds share one order.
            a.Rpc(ride, "Seq", CallTarget.Others, i % 2 == 0, i);
            f.Pump(1);
        }
        // The stream keeps repeating 200 during these rounds, so the final state gets through even
        // when single updates are lost.
        f.Pump(20);

        var got = seen[ride.ViewId];
        Assert.Equal(Enumerable.Range(1, 200), got.Calls.Select(c => c.Args[0].AsInt));
        // Equal to its own sorted copy, so values may repeat or skip but never fall back to an
        // older one.
        Assert.Equal(got.Received.Order(), got.Received);
        Assert.Equal(200f, got.Received[^1]);
        // lost on either leg or overtaken, a good part never arrives, yet the last state does
        Assert.InRange(got.Received.Distinct().Count(), 30, 150);
    }
}
