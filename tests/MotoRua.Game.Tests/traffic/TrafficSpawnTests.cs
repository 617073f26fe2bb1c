/*
 * Runs the traffic spawner in a simulated scene and checks which vehicle a random number draws,
 * when and at what distance spawn points fire, and what holds them back. A test builds its own
 * TrafficRig, adds a controller, places the player and spawn points, and only then advances the
 * scene. Spawns are judged by counting the nodes that carry the vehicle tag. The last test uses
 * the same rig for a zone that switches objects on and off as players come and go.
 */
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class TrafficSpawnTests
{
    private static AIController Controller(TrafficRig rig, params float[] weights)
    {
        var c = rig.Scene.CreateNode("Traffic").AddComponent<AIController>();
        // The modulo reuses catalogue prefabs when there are more weights than entries, so a test
        // can pass as many weights as it likes.
        c.vehiclesToInstantiate = weights.Select((w, i) => new Vehicles { vehiclePrefab = rig.Catalogue[i % rig.Catalogue.Length].vehiclePrefab, chanceInstantiate = w }).ToArray();
        c.minDistanceToInstantiate = 60;
        c.distanceToDestroy = 170;
        c.timeToIntantiate = 1;
        // Spawning stays off until the first count, which this wait delays; the 1.95 s run below
        // ends just before it.
        c.timeToCheck = 2;
        c.maxVehicles = 40;
        return c;
    }

    private static int Traffic(TrafficRig rig) => AIController.CountTagged(rig.Scene, AIVehicle.Tag);

    [Fact]
    public void Weights_become_intervals_and_a_zero_weight_is_never_chosen()
    {
        var rig = new TrafficRig();
        var c = Controller(rig, 5, 3, 2);
        rig.Scene.Tick(TrafficRig.Frame);
        // The tick turns weights into running intervals in place: 5, 3, 2 become 0-5, 5-8, 8-10.
        // From then on chanceInstantiate holds an interval's end, not a weight, and maxRandon
        // their sum.
        Assert.Equal([(0f, 5f), (5f, 8f), (8f, 10f)], c.vehiclesToInstantiate.Select(v => (v.minChance, v.chanceInstantiate)));
        Assert.Equal(10f, c.maxRandon);
        Assert.Same(c.vehiclesToInstantiate[0], c.Choose(4.99f));
        Assert.Same(c.vehiclesToInstantiate[2], c.Choose(9.99f));
        // Exactly on an interval's end: nothing.
        Assert.Null(c.Choose(0f));
        // 5 ends the first interval and starts the second, and neither takes it.
        Assert.Null(c.Choose(5f));
        Assert.Null(c.Choose(10f));

        var z = Controller(rig, 1, 0, 1);
        rig.Scene.Tick(TrafficRig.Frame);
        // Weights 1, 0, 1 give the middle entry the interval 1-1, which has no inside, so no step
        // of the sweep may pick it.
        for (float r = 0; r <= 2f; r += 0.001f) Assert.NotSame(z.vehiclesToInstantiate[1], z.Choose(r));
    }

    [Fact]
    public void Nothing_spawns_before_the_first_count_and_spawns_come_after_it()
    {
        var rig = new TrafficRig();
        var c = Controller(rig, 1);
        rig.Player(new Vector3(0, 0, -100f));
        rig.SpawnPoint(c, Vector3.Zero);
        rig.Run(1.95f);
        Assert.False(c.canInstantiate);
        Assert.Equal(0, Traffic(rig));
        // The first wait is 0..9 s, then an attempt every second.
        Assert.True(rig.RunUntil(() => Traffic(rig) > 0, 12f) < 12f);
        var v = rig.Scene.FindWithTag(AIVehicle.Tag)!.GetComponent<AIVehicle>()!;
        Assert.Equal(170, v.distanceToDestroy);
        Assert.Equal(rig.Lane[0].Node, v.LookAt);
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(61f, true)]
    [InlineData(189f, true)]
    [InlineData(190f, false)]
    public void Spawn_points_spawn_only_strictly_inside_the_distance_band(float distance, bool spawns)
    {
        var rig = new TrafficRig();
        var c = Controller(rig, 1);
        rig.Player(new Vector3(0, 0, -distance));
        rig.SpawnPoint(c, Vector3.Zero);
        // Long enough for the count at 2 s and the longest first wait of 9 s, so an empty road
        // means the distance was refused, not that time ran out.
        rig.Run(13f);
        Assert.Equal(spawns, Traffic(rig) > 0);
    }

    [Fact]
    public void A_collider_in_the_trigger_holds_the_spawn_point()
    {
        var rig = new TrafficRig();
        var c = Controller(rig, 1);
        rig.Player(new Vector3(0, 0, -100f));
        var spawn = rig.SpawnPoint(c, Vector3.Zero);
        var parked = rig.Scene.CreateNode("Parked");
        parked.Position = new Vector3(0, 0, 2f);
        parked.AddComponent<RigidBody>().IsKinematic = true;
        parked.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        rig.Run(13f);
        Assert.Equal(1, spawn.currentColliders);
        Assert.Equal(0, Traffic(rig));
        // Destroying the node has to lower the collider count too, although nothing moved out of
        // the trigger.
        rig.Scene.Destroy(parked);
        rig.Run(2f);
        Assert.Equal(1, Traffic(rig));
        // The new vehicle stands in the trigger and holds the point in its turn.
        Assert.Equal(1, spawn.currentColliders);
    }

    [Fact]
    public void A_catalogue_that_cannot_give_a_vehicle_and_a_spawn_point_without_a_waypoint_are_logged_once()
    {
        var rig = new TrafficRig();
        var c = Controller(rig, 0, 0);
        rig.Player(new Vector3(0, 0, -100f));
        rig.SpawnPoint(c, Vector3.Zero);
        // The three points stand about 100, 102 and 108 from the player, inside the spawn band, so
        // each gets as far as its own fault.
        rig.SpawnPoint(c, new Vector3(20f, 0, 0)).nextWaypoint = null;
        var deadEnd = rig.SpawnPoint(c, new Vector3(40f, 0, 0));
        deadEnd.nextWaypoint = rig.Lane[^1].Node;
        // Attempts repeat each second, so a message logged per attempt would appear many times and
        // fail Assert.Single.
        rig.Run(20f);
        Assert.Equal(0, Traffic(rig));
        Assert.Single(rig.Log.Lines, l => l.Contains("every traffic catalogue weight is 0"));
        Assert.Single(rig.Log.Lines, l => l.Contains("has no first waypoint"));
        Assert.Single(rig.Log.Lines, l => l.Contains("leads nowhere"));
    }

    [Fact]
    public void Leaving_a_zone_switches_its_objects_off_even_with_another_player_collider_inside()
    {
        var rig = new TrafficRig();
        var zoneNode = rig.Scene.CreateNode("Zone");
        zoneNode.Layer = LayerNames.IgnoreRaycast;
        var box = zoneNode.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 10f, 20f);
        var zone = zoneNode.AddComponent<AIOtimization>();
        var bench = rig.Scene.CreateNode("Bench");
        zone.objects = [bench];
        rig.Scene.Tick(TrafficRig.Frame);
        Assert.False(bench.ActiveSelf);
        var a = rig.Player(new Vector3(0, 0, 0));
        var b = rig.Player(new Vector3(2f, 0, 0));
        rig.Run(0.1f);
        Assert.True(bench.ActiveSelf);
        a.Position = new Vector3(0, 0, 50f);
        rig.Run(0.1f);
        // One exit is enough: b still stands 2 from the centre, well within the half width of 10,
        // and does not keep the zone on.
        Assert.False(bench.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }
}
