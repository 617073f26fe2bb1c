using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>A rider starting off, on a new ride or stood up after a crash, is not met by a car they could not avoid.</summary>
public sealed class StartInTrafficTests
{
    // The window under software rendering draws some 20 frames a second, and the frame a ride starts in is long.
    private const float WindowFrame = 1f / 20f, FirstRideFrame = 0.1f;

    /// <summary>
    /// Watches the first 3 s of riding off from a standstill: the rider must stay on, no car may be knocked loose,
    /// and no car may be in the rider's lane from 4 m behind (about to run into them) to 15 m ahead (in the way of
    /// the first throttle).
    /// </summary>
    private static void AssertClearStart(GameFixture game, MotoController moto, float frame, string what)
    {
        var status = moto.motoStatus!;
        var start = moto.Node.Position;
        var forward = Vector3.Normalize(moto.Node.Forward with { Y = 0f });
        var side = new Vector3(forward.Z, 0f, -forward.X);
        for (float t = 0f; t < 3f; t += frame)
        {
            foreach (var car in game.Scene.FindAll<AIVehicle>())
            {
                var offset = (car.Node.Position - start) with { Y = 0f };
                float along = Vector3.Dot(offset, forward), across = Vector3.Dot(offset, side);
                Assert.False(car.failed, $"{what}: {car.Node.Name} was hit {t:0.00} s after the start");
                Assert.False(MathF.Abs(across) < 2.5f && along > -4f && along < 15f,
                    $"{what}: {car.Node.Name} in the lane {along:0.0} m ahead {t:0.00} s after the start");
            }
            Assert.False(status.dislodged, $"{what}: the rider was thrown off {t:0.00} s after the start");
            game.Host.Tick(frame);
        }
    }

    [Fact]
    public void Rides_started_after_traffic_drove_behind_the_menu_start_in_a_clear_lane()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            using var game = new GameFixture(seed: seed);
            // The home page stays up for a while, traffic driving the town behind it at the window's frame rate.
            game.Host.Run(5f + seed * 7 % 40, WindowFrame);
            MenuManager.Instance!.PlayOffline();
            game.Host.Tick(FirstRideFrame);
            var moto = game.Scene.FindFirst<MotoInstantiate>()!.moto!;
            AssertClearStart(game, moto, WindowFrame, $"seed {seed}");
        }
    }

    private static AIVehicle Car(GameFixture game, Vector3 at, Vector3 heading, Node? driveTo)
    {
        var template = game.Host.Town.Traffic.Controller.vehiclesToInstantiate[2].vehiclePrefab!;
        var car = game.Scene.Instantiate(template, at with { Y = 0f }, MathEx.LookRotation(heading)).GetComponent<AIVehicle>()!;
        car.LookAt = driveTo;
        car.distanceToDestroy = 10_000;
        if (driveTo != null) car.velocity = car.maxVelocity;
        return car;
    }

    [Fact]
    public void A_car_standing_ahead_and_one_driving_up_behind_are_taken_off_the_lane_when_the_ride_starts()
    {
        using var game = new GameFixture();
        game.Tick();
        var spawns = game.Host.Town.SpawnPoints;
        var only = spawns.Spawns[3];
        spawns.Spawns = [only];
        var at = only.Position;
        var ahead = game.Scene.CreateNode("far up the street");
        ahead.Position = at + Vector3.UnitZ * 100f;
        Car(game, at + Vector3.UnitZ * 8f, Vector3.UnitZ, driveTo: null);
        Car(game, at - Vector3.UnitZ * 6f, Vector3.UnitZ, ahead);
        var across = Car(game, at - Vector3.UnitX * 5f, -Vector3.UnitZ, driveTo: null);
        game.Tick();
        MenuManager.Instance!.PlayOffline();
        game.Host.Tick(FirstRideFrame);
        AssertClearStart(game, game.Scene.FindFirst<MotoInstantiate>()!.moto!, GameFixture.Frame, "spawn");
        // Traffic the other way, one lane over, stays.
        Assert.False(across.Node.IsDestroyed);
    }

    [Fact]
    public void A_motorbike_stood_up_after_a_crash_does_not_face_a_car_in_its_lane_nor_have_one_at_its_back()
    {
        using var ride = new TownRide();
        ride.CrashIntoTheHouses();
        Assert.True(ride.RunUntil(() => ride.Status.isFading, 8f));
        // Half a second before the rider is seated again: cars in the lane the wreck will be stood up on.
        Assert.True(AIWaypoint.NearestOnLane(ride.Game.Scene, ride.Ride.Position, out var lane, out var heading));
        Car(ride.Game, lane + heading * 7f, heading, driveTo: null);
        Car(ride.Game, lane - heading * 3f, heading, driveTo: null);
        Assert.True(ride.RunUntil(() => !ride.Status.dislodged, 2f));
        AssertClearStart(ride.Game, ride.Moto, GameFixture.Frame, "recovery");
    }
}
