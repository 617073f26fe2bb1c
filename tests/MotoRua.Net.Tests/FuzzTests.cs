/*
 * Loads an in-memory server tick by tick and reads its health from what honest players receive. A
 * Pair's sender streams the tick number, so its receiver's record shows a lost, late or reordered
 * update as a break in 1, 2, 3 and so on. The first test lifts the limits and sends altered
 * ValidMessages through HostileClient.SendRaw; the second keeps the fixture's limits and floods
 * with well-formed calls. Both note how many updates had arrived before the loop, so that only its
 * own ticks are compared.
 */
using System.Numerics;
using MotoRua.Net.Client;
using MotoRua.Net.Protocol;
using MotoRua.Net.Transport;

namespace MotoRua.Net.Tests;

/// <summary>A server in play under garbage and floods: it stays up, on time, and the players keep playing.</summary>
public class FuzzTests
{
    /// <summary>Two clients of one room, one streaming a counter to the other every tick.</summary>
    private sealed class Pair
    {
        /// <summary>
        /// Received looks up Seen by the view's id and throws until the receiver knows the view.
        /// The recorder is therefore attached before Instantiate, and the closing Pump brings the
        /// view over.
        /// </summary>
        public Pair(RoomFixture f, string room)
        {
            Sender = f.InRoom(room, "s", 12);
            Receiver = f.InRoom(room, "r", 12);
            Seen = Recorders.Attach(Receiver);
            View = Sender.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
            View.Handler = Own;
            f.Pump();
        }

        public RoomClient Sender { get; }
        public RoomClient Receiver { get; }
        public NetView View { get; }
        public RecordingView Own { get; } = new();
        public Dictionary<int, RecordingView> Seen { get; }
        public List<float> Received => Seen[View.ViewId].Received;
    }

    /// <summary>
    /// Well-formed messages are the raw material for Mutate. They are built on the fuzzer's own
    /// view id, so a lightly altered copy can still name something the sender owns. The writer is
    /// reset for each one, and ToArray gives each its own bytes.
    /// </summary>
    private static List<byte[]> ValidMessages(int ownView)
    {
        var w = new WireWriter();
        var all = new List<byte[]>();
        void Add(Action<WireWriter> write) { w.Reset(); write(w); all.Add(w.ToArray()); }
        Add(x => x.Byte((byte)Opcode.JoinLobby));
        Add(x => new SetNicknameMessage("fuzz").Write(x));
        Add(x => new JoinOrCreateRoomMessage("Fuzz", 12).Write(x));
        Add(x => new JoinRoomMessage("Praça").Write(x));
        Add(x => x.Byte((byte)Opcode.LeaveRoom));
        Add(x => new InstantiateMessage(ownView + 1, "Moto1", Vector3.One, Quaternion.Identity).Write(x));
        Add(x => new DestroyMessage(ownView).Write(x));
        Add(x => new CallMessage(ownView, CallTarget.All, true, "SetName", HostileClient.Floats(3)).Write(x));
        Add(x => HostileClient.Stream(x, ownView, HostileClient.Floats(20)));
        return all;
    }

    /// <summary>
    /// One packet in three is pure junk of 0 to 1099 bytes; the others are a copy of a valid
    /// message with one to four edits.
    /// </summary>
    private static byte[] Mutate(Random rng, List<byte[]> seeds)
    {
        if (rng.Next(3) == 0)
        {
            var junk = new byte[rng.Next(0, 1100)];
            rng.NextBytes(junk);
            // A message starts with its opcode, so half of the non-empty junk gets a first byte
            // from 0 to 11 instead of the full range.
            if (junk.Length > 0 && rng.Next(2) == 0) junk[0] = (byte)rng.Next(0, 12);
            return junk;
        }
        var bytes = new List<byte>(seeds[rng.Next(seeds.Count)]);
        for (int m = rng.Next(1, 5); m > 0; m--)
        {
            int at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count);
            // An earlier removal can leave the list empty. The guards then send cases 0 and 1 to
            // default, which leaves a list of fewer than two bytes alone, while an insertion at 0
            // still works. With 10 bytes and at = 4, a removal takes 0 to 6 of them.
            switch (rng.Next(5))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = rng.Next(2) == 0 ? (byte)0 : (byte)255; break;
                case 2: bytes.RemoveRange(at, rng.Next(bytes.Count - at + 1)); break;
                case 3: for (int i = rng.Next(1, 40); i > 0; i--) bytes.Insert(at, (byte)rng.Next(256)); break;
                default: if (bytes.Count > 1) bytes[0] = (byte)rng.Next(0, 80); break;
            }
        }
        return [.. bytes];
    }

    [Fact]
    public void Hundred_thousand_random_and_mutated_packets_leave_the_server_up_on_time_and_the_other_room_untouched()
    {
        // No budget and no strike limit: every packet reaches the parser instead of being cut off early.
        var f = new RoomFixture(o => { o.MessagesPerSecond = 1e9; o.BytesPerSecond = 1e12; o.StrikeLimit = int.MaxValue; });
        var calm = new Pair(f, "Praça");
        var busy = new Pair(f, "Porto");
        // The fuzzers are real members of Porto, next to the busy pair: eight players in a room
        // for twelve. Praça gets none of them.
        var fuzzers = Enumerable.Range(0, 6).Select(_ => new HostileClient(f, "Porto")).ToList();
        var rng = new Random(15);
        // Same order as fuzzers, so seeds[who] matches the view of fuzzers[who].
        var seeds = fuzzers.Select(h => ValidMessages(h.Client.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!.ViewId)).ToList();
        f.Pump();
        int before = calm.Received.Count;

        const int ticks = 500, perTick = 200;
        for (int t = 0; t < ticks; t++)
        {
            // Counting from 1 keeps the loop's values apart from any 0 streamed earlier.
            calm.Own.Sending = t + 1;
            busy.Own.Sending = t + 1;
            for (int i = 0; i < perTick; i++)
            {
                int who = rng.Next(fuzzers.Count);
                fuzzers[who].SendRaw(Mutate(rng, seeds[who]), rng.Next(2) == 0 ? Delivery.Sequenced : Delivery.ReliableOrdered);
            }
            f.Pump(1);
        }
        f.Pump();

        Assert.True(ticks * perTick >= 100_000);
        Assert.True(f.Server.Stats.Dropped > ticks * perTick / 2, $"{f.Server.Stats.Dropped} dropped");
        // one update per tick in the calm room, in order, none lost or late
        Assert.Equal(Enumerable.Range(1, ticks).Select(i => (float)i), calm.Received.Skip(before).Take(ticks));
        // The busy room has a looser check: each of the 500 values must arrive, in whatever order
        // and however often.
        Assert.Equal(ticks, busy.Received.Distinct().Count(v => v >= 1));
        Assert.Equal(ClientState.InRoom, calm.Receiver.State);
        Assert.Equal(2, f.Server.Rooms["Praça"].Members.Count);

        // A newcomer shows that the server still accepts players, and that the calm room holds its
        // one view and nothing left by the fuzzers.
        var late = f.Connect("late");
        late.JoinRoom("Praça");
        f.Pump();
        Assert.Equal([calm.View.ViewId], late.Views.Keys);
    }

    [Fact]
    public void A_peer_flooding_at_ten_times_its_rate_is_cut_to_its_budget_and_the_room_plays_on()
    {
        var f = new RoomFixture();
        var pair = new Pair(f, "Praça");
        var flood = new HostileClient(f, "Praça");
        var floodView = flood.Client.Instantiate("Moto1", Vector3.Zero, Quaternion.Identity)!;
        f.Pump();
        var atReceiver = pair.Seen[floodView.ViewId];
        int before = pair.Received.Count;
        double start = f.Now;

        const int ticks = 100; // five seconds at 20 Hz
        // Ten times the budget, split over the ticks of a second: a budget of 60 at 20 ticks a
        // second would make 30 calls per tick.
        int perTick = (int)(f.Options.MessagesPerSecond * 10 / f.Options.SendRate);
        for (int t = 0; t < ticks; t++)
        {
            pair.Own.Sending = t + 1;
            for (int i = 0; i < perTick; i++) flood.Client.Rpc(floodView, "Spam", CallTarget.Others, false, i);
            f.Pump(1);
        }
        double seconds = f.Now - start;

        // The budget refills with time and starts with a burst on top, so both count towards the
        // most that may get through. The lower bound of 80% shows that the flooder is throttled,
        // not silenced.
        double allowed = f.Options.MessagesPerSecond * (seconds + f.Options.BurstSeconds);
        Assert.InRange(atReceiver.Calls.Count, allowed * 0.8, allowed);
        Assert.True(f.Server.Stats.OverBudget >= ticks * perTick - allowed);
        Assert.Equal(Enumerable.Range(1, ticks).Select(i => (float)i), pair.Received.Skip(before).Take(ticks));
    }
}
