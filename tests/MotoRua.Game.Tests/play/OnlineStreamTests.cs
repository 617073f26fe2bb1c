using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>What one rider sees of another through the state streams and the smoothing.</summary>
public sealed class OnlineStreamTests
{
    private static MotoController OwnRide(GameFixture game) => game.Scene.FindAll<MotoController>().Single(m => m.PV!.IsMine);
    private static MotoController RemoteRide(GameFixture game) => game.Scene.FindAll<MotoController>().Single(m => !m.PV!.IsMine);

    private static OnlineGames Room(int riders)
    {
        var games = new OnlineGames(riders);
        for (int i = 0; i < riders; i++)
        {
            games.GoOnline(games[i], $"Piloto {i + 1}");
            games.EnterRoom(games[i], "Avenida");
        }
        return games;
    }

    [Fact]
    public void The_other_rider_follows_the_owner_within_the_smoothing_lag_and_comes_to_rest_on_its_pose()
    {
        using var games = Room(2);
        var (a, b) = (games[0], games[1]);
        a.Input.Press(Key.Up);
        games.Run(3f);
        a.Input.Press(Key.Right);
        games.Run(0.5f);
        var own = OwnRide(a);
        var seen = RemoteRide(b);
        Assert.True(own.fakeSpeed > 20f, $"A rode at only {own.fakeSpeed}, thrown off: {own.motoStatus!.dislodged}");
        // Riding: B's copy trails A's by the stream's period and the smoothing, never more.
        float speed = own.fakeSpeed / MotoController.DisplaySpeedFactor;
        Assert.InRange(Vector3.Distance(own.Node.Position, seen.Node.Position), 0f, speed * 0.35f + 0.2f);
        Assert.InRange(seen.fakeSpeed, own.fakeSpeed * 0.8f, own.fakeSpeed * 1.2f);
        Assert.NotEqual(0f, seen.LateralZ);

        // A switches lights on, holds a stunt pose flag and stops; B settles on A's pose and state.
        a.Input.Release(Key.Up);
        a.Input.Release(Key.Right);
        OnlineGames.In(a, () =>
        {
            var lights = own.GetComponent<MotoLights>()!;
            lights.headLights = lights.indicators = true;
            own.GetComponent<MotoReferences>()!.player!.GetComponent<MotoAnimation>()!.semMaos = true;
            own.wheelieConfig.WheelieHeight = 0.4f;
            return 0;
        });
        // Brake to a stop, then let go (held at a standstill it would reverse).
        a.Input.Press(Key.Down);
        for (int i = 0; i < 600 && own.fakeSpeed > 0.5f; i++) games.Frame();
        a.Input.Release(Key.Down);
        games.Run(3f);
        Assert.True(own.fakeSpeed < 1f, $"A still moves at {own.fakeSpeed}");
        games.Run(1f);
        Assert.InRange(Vector3.Distance(own.Node.Position, seen.Node.Position), 0f, 0.01f);
        Assert.InRange(MathEx.Angle(own.Node.Rotation, seen.Node.Rotation), 0f, 0.5f);
        var geometry = (Own: own.motoGeometry, Seen: seen.motoGeometry);
        Assert.InRange(MathEx.Angle(geometry.Own.handles!.LocalRotation, geometry.Seen.handles!.LocalRotation), 0f, 0.5f);
        // The last message is at most one send period old.
        Assert.InRange(seen.fakeSpeed, own.fakeSpeed - 0.1f, own.fakeSpeed + 0.1f);
        Assert.InRange(seen.LateralZ, own.LateralZ - 0.02f, own.LateralZ + 0.02f);
        Assert.Equal(0.4f, seen.wheelieConfig.WheelieHeight);
        var seenLights = seen.GetComponent<MotoLights>()!;
        Assert.True(seenLights.headLights && seenLights.indicators);
        Assert.Equal(own.GetComponent<MotoLights>()!.brakeLights, seenLights.brakeLights);
        Assert.All(seenLights._headlights!, lamp => Assert.True(lamp!.ActiveSelf));
        Assert.True(seen.GetComponent<MotoReferences>()!.player!.GetComponent<MotoAnimation>()!.semMaos);
        Assert.Equal(own.GetComponent<MotoSound>()!.soundState, seen.GetComponent<MotoSound>()!.soundState);
        Assert.Equal(0, a.Log.ErrorCount + b.Log.ErrorCount);
    }

    // Writes what the test asks on the owner's side; the same component reads it on the other side.
    private sealed class Probe : Component, INetSerialized
    {
        public byte Flag, Sound;
        public bool ReadFlag;
        public int ReadSound = -1;

        public void OnSerializeView(NetStream stream)
        {
            if (stream.IsWriting)
            {
                stream.Write(Flag);
                stream.Write(Sound);
                return;
            }
            ReadFlag = stream.ReadFlag();
            ReadSound = stream.ReadByte();
        }
    }

    [Theory]
    [InlineData(1, true, 100)]
    [InlineData(2, false, 3)]
    [InlineData(0, false, 0)]
    public void Only_a_flag_byte_of_exactly_one_reads_true_and_a_sound_byte_reads_back_whole(byte flag, bool reads, byte sound)
    {
        using var games = Room(2);
        var (a, b) = (games[0], games[1]);
        var sender = OwnRide(a).Node.AddComponent<Probe>();
        (sender.Flag, sender.Sound) = (flag, sound);
        var receiver = RemoteRide(b).Node.AddComponent<Probe>();
        foreach (var (ride, probe) in new[] { (OwnRide(a), (Component)sender), (RemoteRide(b), receiver) })
        {
            ride.PV!.Observed.Clear();
            ride.PV.Observed.Add(probe);
        }
        games.Run(0.3f);
        Assert.Equal(reads, receiver.ReadFlag);
        Assert.Equal(sound, receiver.ReadSound);
    }

    [Fact]
    public void The_sound_state_silent_goes_out_as_one_hundred_and_comes_back_as_one_hundred()
    {
        using var games = Room(2);
        var (a, b) = (games[0], games[1]);
        OnlineGames.In(a, () => OwnRide(a).states.powerOff = true);
        games.Run(0.5f);
        Assert.Equal(100, OwnRide(a).GetComponent<MotoSound>()!.soundState);
        Assert.Equal(100, RemoteRide(b).GetComponent<MotoSound>()!.soundState);
    }

    // One remote copy, its smoothing run by hand: the share of a gap one frame closes, by frame time and gap. A gap the
    // motorbike opens in play closes ten times the frame's length of it (a tenth of a second or more snaps); a wider one
    // no faster than the catch-up speed; one beyond the snap distance, which only a stalled stream opens, at once.
    [Theory]
    [InlineData(1f / 60f, 2f, 1f / 6f)]
    [InlineData(1f / 30f, 2f, 1f / 3f)]
    [InlineData(0.1f, 2f, 1f)]
    [InlineData(0.25f, 2f, 1f)]
    [InlineData(1f / 60f, 8f, -1f)]
    [InlineData(0.1f, 8f, -1f)]
    [InlineData(1f / 60f, 12f, 1f)]
    [InlineData(1f / 60f, 300f, 1f)]
    public void Each_frame_closes_ten_times_its_length_of_the_gap_up_to_the_catch_up_speed(float dt, float gap, float closed)
    {
        using var games = Room(2);
        var b = games[1];
        var sync = RemoteRide(b).GetComponent<MotoSynchronization>()!;
        games.Run(0.5f);
        // The street bike: 46.6 m/s catch-up, a snap beyond 9.3 m.
        Assert.Equal(46.6f, sync.CatchUpSpeed, 1);
        Assert.Equal(9.3f, OnlineGames.In(b, () => sync.SnapDistance), 1);
        var from = sync.Node.Position;
        var turn = MathEx.FromEuler(0f, 90f, 0f) * sync.Node.Rotation;
        var fromRotation = sync.Node.Rotation;
        // No more messages: the owner's copy is gone from the stream, the targets stay where the test puts them.
        sync.PV!.Observed.Clear();
        sync.targetPosition = from + new Vector3(gap, 0f, 0f);
        sync.targetRotation = turn;
        b.Host.Tick(dt);
        float expected = closed >= 0f ? gap * closed : sync.CatchUpSpeed * dt;
        Assert.Equal(expected, Vector3.Distance(from, sync.Node.Position), 3);
        float turned = closed >= 0f && gap > 10f ? 1f : MathF.Min(1f, dt * MotoSynchronization.Rate);
        Assert.Equal(MathEx.Angle(fromRotation, turn) * turned, MathEx.Angle(fromRotation, sync.Node.Rotation), 1);
    }
}
