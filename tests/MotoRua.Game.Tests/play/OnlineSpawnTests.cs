using System.Numerics;
using MotoRua.Engine;
using MotoRua.Net.Server;

namespace MotoRua.Game.Tests;

/// <summary>Riders in one room neither start nor are stood up after a crash inside one another.</summary>
public sealed class OnlineSpawnTests
{
    private static MotoInstantiate Player(GameFixture game) => game.Scene.FindAll<MotoInstantiate>().Single(p => p.PV!.IsMine);
    private static MotoController Own(GameFixture game) => Player(game).moto!;
    private static MotoController Copy(GameFixture game) => game.Scene.FindAll<MotoInstantiate>().Single(p => !p.PV!.IsMine).moto!;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    // The town is laid out alike in every game, so its spawn points are too.
    private static Vector3 TownSpawn(GameFixture game, int index) => game.Host.Town.SpawnPoints.Spawns[index].Position;

    private static void UseSpawns(GameFixture game, params Vector3[] points) =>
        game.Host.Town.SpawnPoints.Spawns = points.Select(p =>
        {
            var node = game.Scene.CreateNode("Test spawn");
            node.Position = p;
            return node;
        }).ToArray();

    private static void UseSpawns(OnlineGames games, params Vector3[] points)
    {
        foreach (var game in games.Games) UseSpawns(game, points);
    }

    // Every own motorbike in the room stays upright with its rider on for a while.
    private static void AssertNobodyThrown(OnlineGames games, float seconds, string what)
    {
        for (float t = 0f; t < seconds; t += GameFixture.Frame)
        {
            foreach (var game in games.Games)
            {
                var moto = Own(game);
                Assert.False(moto.motoStatus!.dislodged, $"{what}: a rider was thrown off {t:0.00} s on");
                Assert.True(Vector3.Dot(moto.Node.Up, Vector3.UnitY) > 0.9f, $"{what}: a motorbike was knocked over {t:0.00} s on");
            }
            games.Frame();
        }
    }

    private static void Join(OnlineGames games, GameFixture game, string name)
    {
        games.GoOnline(game, name);
        games.EnterRoom(game, "Praça");
    }

    private static void Quit(OnlineGames games, GameFixture game)
    {
        OnlineGames.In(game, () => { Player(game).GetComponent<CentralLogic>()!.QuitGame(); return 0; });
        games.Run(0.3f);
    }

    [Fact]
    public void A_rider_joining_starts_on_the_spawn_point_the_other_does_not_stand_on()
    {
        using var games = new OnlineGames(2);
        var (a, b) = (games[0], games[1]);
        UseSpawns(games, TownSpawn(a, 3), TownSpawn(a, 5));
        Join(games, a, "Ana");
        games.GoOnline(b, "Bia");
        // Each new ride draws again: none may land on Ana.
        for (int ride = 0; ride < 4; ride++)
        {
            games.EnterRoom(b, "Praça");
            Assert.True(Flat(Own(a).Node.Position, Own(b).Node.Position) > 60f, $"ride {ride} started on the other rider");
            Assert.Contains(b.Log.Lines, l => l.Contains("1 of 2 spawn point(s) skipped"));
            AssertNobodyThrown(games, 2f, $"ride {ride}");
            Quit(games, b);
        }
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void With_every_spawn_point_taken_a_rider_starts_on_the_one_farthest_from_the_others()
    {
        using var games = new OnlineGames(2);
        var (a, b) = (games[0], games[1]);
        // Two points three metres apart: whichever Ana has, both are within reach of her.
        var first = TownSpawn(a, 3);
        UseSpawns(games, first, first + Vector3.UnitZ * 3f);
        Join(games, a, "Ana");
        Join(games, b, "Bia");

        Assert.InRange(Flat(Own(a).Node.Position, Own(b).Node.Position), 2.9f, 3.1f);
        Assert.Contains(b.Log.Lines, l => l.Contains("Every spawn point has another rider within 4 m"));
        AssertNobodyThrown(games, 2f, "taken points");
    }

    [Theory]
    [InlineData(20)]
    // Streams a quarter of a second apart: the joiner's spawn waits for the first rather than go by where Ana started.
    [InlineData(4)]
    public void A_late_joiner_sees_where_the_other_rider_is_now_not_where_they_started(int sendRate)
    {
        using var games = new OnlineGames(2, new ServerOptions { SendRate = sendRate });
        var (a, b) = (games[0], games[1]);
        var (start, later) = (TownSpawn(a, 3), TownSpawn(a, 5));
        UseSpawns(a, start);
        UseSpawns(b, start, later);
        Join(games, a, "Ana");
        // Ana moves on to stand on the other point; her ride was created on the first, and says so to a joiner.
        Own(a).Node.SetPositionAndRotation(later, Quaternion.Identity);
        games.Run(1f);

        Join(games, b, "Bia");
        Assert.True(Flat(start, Own(b).Node.Position) < 0.05f, "Bia did not start on the point Ana left");
        // Bia's copy of Ana is where Ana is: it went there at once rather than sweeping up the street through Bia.
        Assert.True(Flat(Copy(b).Node.Position, Own(a).Node.Position) < 0.5f);
        AssertNobodyThrown(games, 2f, "late join");
    }

    // Ana and Bia riding in one room, each on a spawn point of their own.
    private static OnlineGames AnaAndBiaApart()
    {
        var games = new OnlineGames(2);
        var (a, b) = (games[0], games[1]);
        var (ana, bia) = (TownSpawn(a, 3), TownSpawn(a, 5));
        UseSpawns(a, ana);
        UseSpawns(b, bia);
        Join(games, a, "Ana");
        Join(games, b, "Bia");
        games.Run(0.5f);
        return games;
    }

    [Fact]
    public void After_a_lag_spike_the_late_copy_goes_to_its_owner_rather_than_sweep_through_the_rider_in_its_track()
    {
        using var games = AnaAndBiaApart();
        var (a, b) = (games[0], games[1]);

        // Ana's uplink stalls while she rides off up her lane; Bia sees her standing where the stall began.
        var stalledAt = Own(a).Node.Position;
        var ahead = Own(a).Node.Forward;
        games.Links[0].Stalled = true;
        a.Input.Press(Key.W);
        games.Run(2.2f);
        // Bia pulls into the lane Ana has left, just ahead of where her copy of Ana still stands.
        Own(b).Node.SetPositionAndRotation(stalledAt + ahead * 4f, Own(a).Node.Rotation);
        games.Run(0.3f);
        a.Input.Release(Key.W);
        float gap = Flat(Copy(b).Node.Position, Own(a).Node.Position);
        Assert.True(gap > 15f, $"Ana rode only {gap:0.0} m during the stall");

        games.Links[0].Stalled = false;
        AssertNobodyThrown(games, 2f, "after the lag spike");
        float behind = Flat(Copy(b).Node.Position, Own(a).Node.Position);
        Assert.True(behind < OnlineGames.In(b, () => Copy(b).GetComponent<MotoSynchronization>()!.SnapDistance) / 2f, $"the copy is still {behind:0.0} m behind");
        Assert.Contains(b.Log.Lines, l => l.Contains("behind its owner"));
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void A_rider_stood_up_after_crashing_beside_another_is_put_down_clear_of_them()
    {
        using var games = AnaAndBiaApart();
        var (a, b) = (games[0], games[1]);
        var ana = Own(a).Node.Position;

        // Bia comes off right beside Ana, who stands in the middle of her lane: that is the lane point nearest the wreck.
        var status = Own(b).motoStatus!;
        Own(b).Node.SetPositionAndRotation(ana - Vector3.UnitX * 1.5f, Quaternion.Identity);
        games.Frame();
        OnlineGames.In(b, () => { status.OnImpact(30f); return 0; });
        Assert.True(status.dislodged);
        for (float t = 0f; status.dislodged && t < MotoStatus.SafetyTime + 1f; t += GameFixture.Frame) games.Frame();
        Assert.False(status.dislodged);

        float clear = Flat(Own(b).Node.Position, Own(a).Node.Position);
        Assert.True(clear >= SpawnPoints.RiderClearance, $"stood up {clear:0.0} m from the other rider");
        Assert.True(AIWaypoint.NearestOnLane(b.Scene, Own(b).Node.Position, out var lane, out _));
        Assert.True(Flat(lane, Own(b).Node.Position) < 0.1f, "not stood up on the lane");
        Assert.Contains(b.Log.Lines, l => l.Contains("m along the lane: another rider"));
        AssertNobodyThrown(games, 2f, "after the recovery");
        foreach (var g in games.Games) Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void Offline_the_spawn_point_is_one_plain_draw_over_all_of_them()
    {
        using var game = new GameFixture();
        game.Tick();
        var spawns = game.Host.Town.SpawnPoints.Spawns;
        for (int seed = 0; seed < 12; seed++)
        {
            game.Scene.Random = new Random(seed);
            MenuManager.Instance!.PlayOffline();
            game.Tick();
            var expected = spawns[new Random(seed).Next(spawns.Length)].Position;
            var player = game.Scene.FindFirst<MotoInstantiate>()!;
            Assert.True(Flat(expected, player.moto!.Node.Position) < 0.05f, $"seed {seed}");
            player.GetComponent<CentralLogic>()!.QuitGame();
            game.Tick();
        }
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("skipped"));
    }
}
