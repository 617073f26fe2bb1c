/*
 * Proves that a pooled vehicle cannot be told from a new one, that leaving the road clears its
 * spawn point, and how large the pool is made. The first test runs two rigs side by side, one with
 * a new police vehicle and one with a used one, and compares the text from State before each tick.
 * This works only because TakePolice gives both scenes the same random sequence just before the
 * vehicle is taken. The second test lets a real controller spawn, recycle and spawn again.
 */
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

/// <summary>Vehicles leave the road into the controller's pool and come back from it as new ones.</summary>
public sealed class TrafficPoolTests
{
    /// <summary>
    /// Index into the catalogue. State needs a vehicle with a PoliceLights bar, so this must point
    /// at one.
    /// </summary>
    private const int Police = 7;

    private static string Bits(Vector3 v) => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}";

    /// <summary>
    /// Hex of the raw bits: 1 becomes 3f800000. Unlike rounded text, it shows a difference in the
    /// last bit, or between 0 and -0.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    /// <summary>Everything a vehicle shows of itself as it drives, down to the float bits.</summary>
    private static List<string> State(AIVehicle v)
    {
        var body = v.GetComponent<RigidBody>()!;
        var engine = v.GetComponent<AudioSource>()!;
        var lights = v.Node.GetComponentInChildren<PoliceLights>()!;
        var look = v.GetComponent<VehiclePresentation>()!;
        var state = new List<string>
        {
            $"pose {Bits(v.Node.Position)} {Bits(v.Node.Rotation)}",
            $"drive {Bits(v.velocity)} {v.nextVelocity} {v.failed} {v.currentColliders} {v.LookAt?.Name} {v.distanceToDestroy}",
            $"setup {Bits(v.rotationDamping)} {Bits(v.length)} {Bits(v.XRay)} {v.player?.Name}",
            $"body {body.IsKinematic} {Bits(body.Velocity)} {Bits(body.AngularVelocity)}",
            $"engine {engine.IsPlaying} {Bits(engine.Time)} {Bits(engine.Pitch)} horn {v.hornSound?.IsPlaying}",
            $"brakes {look.brakeLights!.ActiveSelf}",
            $"bar {Bits(lights.timer)} {lights.lightNum} {lights.policeAudioSource!.Clip?.Name} {lights.policeAudioSource.IsPlaying}"
                + string.Concat(lights.RedLights.Concat(lights.BlueLights).Select(l => l.ActiveSelf ? " on" : " off")),
        };
        state.AddRange(v.wheels.Select(w => $"wheel {Bits(w.LocalRotation)}"));
        return state;
    }

    // Both rigs draw the same numbers from the moment the vehicle is taken.
    private static AIVehicle TakePolice(TrafficRig rig, NodePool pool)
    {
        // Reset before Take, so whatever is drawn while the vehicle is set up matches too, however
        // much the used rig has drawn before.
        rig.Scene.Random = new Random(99);
        var v = pool.Take(rig.Catalogue[Police].vehiclePrefab!, Vector3.Zero, Quaternion.Identity).GetComponent<AIVehicle>()!;
        v.LookAt = rig.Lane[0].Node;
        v.distanceToDestroy = 1000;
        return v;
    }

    [Fact]
    public void A_vehicle_back_from_the_pool_drives_off_exactly_as_a_new_one()
    {
        var fresh = new TrafficRig();
        var newOne = TakePolice(fresh, new NodePool(fresh.Scene));

        // The other vehicle has had a life: it drove, was knocked loose and left the road lying dynamic with
        // its wheels turned, its brake lamps lit and its bar flashing.
        var used = new TrafficRig();
        var pool = new NodePool(used.Scene);
        var first = TakePolice(used, pool);
        used.Run(4f);
        var ball = used.ThrowBallAt(first.Node);
        // RunUntil returns infinity when time runs out, so this fails if the ball never knocks the
        // car loose.
        Assert.True(used.RunUntil(() => first.failed, 1f) < 1f);
        used.Run(0.5f);
        Assert.False(first.GetComponent<RigidBody>()!.IsKinematic);
        // Recycle parks the vehicle for reuse, while the ball is destroyed so that it cannot hit
        // the vehicle in its second life.
        used.Scene.Recycle(first.Node);
        used.Scene.Destroy(ball);
        used.Run(1f);

        var again = TakePolice(used, pool);
        // Without these two checks the pool could hand out a newly built vehicle, and the
        // comparison would prove nothing about reuse.
        Assert.Same(first, again);
        Assert.Equal(1, pool.Built);
        for (int frame = 0; frame < 300; frame++)
        {
            // Compared before the tick, so the first round sees the vehicle just as it left the
            // pool. The 300 frames then cover five seconds of driving.
            Assert.Equal(State(newOne), State(again));
            fresh.Scene.Tick(TrafficRig.Frame);
            used.Scene.Tick(TrafficRig.Frame);
        }
        Assert.Equal(State(newOne), State(again));
        Assert.True(newOne.velocity > 1f, "the vehicles never drove");
        // Both used the same numbers of the seeded randomness.
        Assert.Equal(fresh.Scene.Random.Next(), used.Scene.Random.Next());
    }

    [Fact]
    public void A_vehicle_leaving_the_road_from_a_spawn_point_frees_it_and_is_the_next_one_spawned()
    {
        var rig = new TrafficRig();
        var c = rig.Scene.CreateNode("Traffic").AddComponent<AIController>();
        // A single kind with chance 1 takes the choice of vehicle out of the test.
        c.vehiclesToInstantiate = [new Vehicles { vehiclePrefab = rig.Catalogue[2].vehiclePrefab, chanceInstantiate = 1f }];
        c.minDistanceToInstantiate = 60;
        c.distanceToDestroy = 170;
        c.timeToIntantiate = 1;
        c.timeToCheck = 1;
        c.maxVehicles = 40;
        c.FillPool(2, new Vector3(0, -500f, 0));
        Assert.Equal(2, c.Pool.Built);
        // The player is 100 m from the spawn point, between the 60 m minimum for spawning and the
        // 170 m at which vehicles are removed.
        rig.Player(new Vector3(0, 0, -100f));
        var spawn = rig.SpawnPoint(c, Vector3.Zero);
        // A post holds the vehicles in the trigger as they spawn.
        rig.Post(new Vector3(0, 0, 6f));

        Assert.True(rig.RunUntil(() => spawn.currentColliders == 1, 15f) < 15f);
        var vehicle = rig.Scene.FindWithTag(AIVehicle.Tag)!;
        rig.Run(0.5f);
        Assert.Equal(1, spawn.currentColliders);
        // Taken away while still inside the trigger: the point must count it out although it never
        // drove out, or it would stay occupied.
        rig.Scene.Recycle(vehicle);
        rig.Run(0.1f);
        Assert.Equal(0, spawn.currentColliders);
        Assert.True(rig.RunUntil(() => spawn.currentColliders == 1, 3f) < 3f);
        // Two vehicles were built, so seeing this one on the road again shows that it was taken
        // before the other.
        Assert.False(vehicle.IsParked);
        Assert.Equal(2, c.Pool.Built);
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    /// <summary>
    /// The pool is larger than the plain share: 56 * 0.184 is about 10 and gets 20, 56 * 0.049 is
    /// about 3 and gets 8. A share of 0 gets none, and a share of 1 gets no more than the most on
    /// the road.
    /// </summary>
    [Theory]
    [InlineData(56, 0.184f, 20)]
    [InlineData(56, 0.049f, 8)]
    [InlineData(56, 0f, 0)]
    [InlineData(4, 1f, 4)]
    public void The_pool_holds_a_types_share_of_the_most_vehicles_on_the_road_with_room_for_chance(int most, float share, int size) =>
        Assert.Equal(size, AIController.PoolSize(most, share));
}
