/*
 * Runs the traffic in the complete town through GameFixture, where the rig-based tests use flat
 * ground and one lane. Two tests switch the controller's node off and place a single car by hand,
 * so nothing else can stop it or hit it. The other two leave the controller working and judge the
 * whole population. In the three-minute ride, Autopilot turns the ride's pose into key presses
 * before each tick, and the test inspects the vehicles every half second, keeping timers per
 * vehicle between looks. WhatStopsIt only words the failure message for a vehicle that stands too
 * long.
 */
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;
using Xunit.Abstractions;

namespace MotoRua.Game.Tests;

public sealed class TownTrafficTests(ITestOutputHelper output)
{
    /// <summary>
    /// Takes a new snapshot at each call, so callers call it again after ticking. Whatever carries
    /// the vehicle tag must have an AIVehicle, or a null enters the list.
    /// </summary>
    private static List<AIVehicle> Vehicles(GameFixture game) =>
        game.Scene.FindAllWithTag(AIVehicle.Tag).Select(n => n.GetComponent<AIVehicle>()!).ToList();

    [Fact]
    public void A_vehicle_stops_at_a_red_light_short_of_the_line_and_drives_on_at_green()
    {
        using var game = new GameFixture();
        var town = game.Host.Town;
        // Only our vehicle on the streets.
        town.Traffic.Controller.Node.SetActive(false);
        game.Tick();
        // Lights can hold nulls, and the same index is used for StopLines below, hence FindIndex
        // and not a filtered list.
        int j = town.Traffic.Lights.FindIndex(l => l != null && l.trafficLights.Length == 4);
        var lights = town.Traffic.Lights[j]!;
        // Picks the light two turns after the green one: with green at 3, (3 + 2) % 4 = 1. Another
        // light has its whole turn first, so this one stays red during the approach.
        int red = (lights.currentTrafficGreen + 2) % 4;
        var stopLine = town.Waypoints[town.Layout.StopLines[j][red]].Node;
        var d = stopLine.Forward;
        var template = town.Traffic.Controller.vehiclesToInstantiate[2].vehiclePrefab!;
        var car = game.Scene.Instantiate(template, stopLine.Position - d * 30f, stopLine.Rotation).GetComponent<AIVehicle>()!;
        car.LookAt = stopLine;
        // The car is alone and far from any ride, so the distance is set large enough that it is
        // not cleared away during the test.
        car.distanceToDestroy = 10_000;
        // Starting at top speed makes the car brake for the line from full pace within the 30 m.
        car.velocity = car.maxVelocity;

        game.Run(6f);
        Assert.True(lights.trafficLights[red].red!.ActiveSelf);
        Assert.True(car.velocity < 0.5f, $"still at {car.velocity}");
        // Signed distance of the sensor past the line along the driving direction: 2 m short gives
        // -2 and passes, half a metre over gives 0.5 and fails.
        float nose = Vector3.Dot(car.sensorStartPosition!.Position - stopLine.Position, d);
        Assert.InRange(nose, -6f, 0f);

        float green = 0f;
        // The iterator copies the time into green after each tick, so a light that never changes
        // leaves green at 40 or more and fails the next check.
        for (float t = 0; t < 40f && !lights.trafficLights[red].green!.ActiveSelf; t += GameFixture.Frame, green = t) game.Tick();
        Assert.True(green < 40f);
        game.Run(4f);
        // Measured at the car's own position and not at its sensor, which stands close to the line
        // already while the car waits.
        Assert.True(Vector3.Dot(car.Node.Position - stopLine.Position, d) > 0f, "did not cross the line on green");
    }

    [Fact]
    public void The_motorbike_riding_into_a_car_knocks_it_loose_and_throws_its_rider_off_against_it()
    {
        using var game = new GameFixture();
        var town = game.Host.Town;
        town.Traffic.Controller.Node.SetActive(false);
        game.Tick();
        game.Host.StartAt("play");
        game.Run(1f);
        var ride = game.Scene.FindWithTag(TrafficPlayer.Tag)!;
        var status = ride.GetComponent<MotoStatus>()!;
        // A saloon standing across the rider's lane 25 m ahead.
        var template = town.Traffic.Controller.vehiclesToInstantiate[2].vehiclePrefab!;
        // The car's forward is the rider's right, so the motorbike meets its flank. Its height is
        // then set to 0, whatever height the ride has.
        var across = MathEx.LookRotation(ride.Right);
        var car = game.Scene.Instantiate(template, (ride.Position + ride.Forward * 25f) with { Y = 0f }, across).GetComponent<AIVehicle>()!;
        car.LookAt = null;
        car.distanceToDestroy = 10_000;
        game.Input.Press(Key.W);
        float hit = 0f;
        // Ends at the knock or after 8 s. The key is released in both cases, and the check on
        // failed tells them apart.
        for (; hit < 8f && !car.failed; hit += GameFixture.Frame) game.Tick();
        game.Input.Release(Key.W);
        Assert.True(car.failed, "the car was never hit");
        Assert.False(car.GetComponent<RigidBody>()!.IsKinematic);
        // Knocked loose, it lies on the road it drove on, not in it.
        float lowest = float.MaxValue;
        // The lowest point over half a second is kept, since a car that sank and was pushed out
        // again would pass a single reading at the end.
        for (float t = 0f; t < 0.5f; t += GameFixture.Frame)
        {
            game.Tick();
            lowest = MathF.Min(lowest, car.Node.Position.Y);
        }
        Assert.True(lowest > -0.1f, $"the car sank to {lowest} m");
        Assert.True(status.dislodged, "the rider stayed on");
        // The motorbike is stood up again in the lane the car lies across: the car is taken off the road rather
        // than left in front of it (a car coming back from a knock is AIVehicleTests' part).
        game.Run(6f);
        Assert.False(status.dislodged);
        Assert.True(car.Node.IsDestroyed);
    }

    [Fact]
    public void Traffic_lives_round_the_menu_view_and_carries_on_through_a_ride_and_back()
    {
        using var game = new GameFixture();
        game.Run(40f);
        var view = game.Scene.FindWithTag(Camera.MainCameraTag)!;
        var cars = Vehicles(game);
        Assert.True(cars.Count >= 10, $"{cars.Count} vehicles round the home page");
        // The camera stands in for the rider here. The 80 m on top of the removal distance leaves
        // room for cars not yet taken away.
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Node.Position, view.Position) < TrafficBuilder.DistanceToDestroy + 80f));

        game.Host.StartAt("play");
        game.Run(20f);
        var ride = game.Scene.FindWithTag(TrafficPlayer.Tag)!;
        Assert.Same(ride, game.Host.Town.Traffic.Controller.Player);
        // One vehicle following the new ride is enough: others may not have it as their player at
        // this moment.
        Assert.Contains(Vehicles(game), c => c.player == ride);

        game.Scene.FindFirst<CentralLogic>()!.QuitGame();
        game.Run(30f);
        Assert.Null(game.Scene.FindWithTag(TrafficPlayer.Tag));
        Assert.NotEmpty(Vehicles(game));
        // Leaving the game destroys the ride. A vehicle may have no player, but one that has must
        // not still hold the destroyed node.
        Assert.All(Vehicles(game).Where(c => c.player != null), c => Assert.False(c.player!.IsDestroyed));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Three_minutes_of_riding_through_town_with_traffic_at_the_cap()
    {
        using var game = new GameFixture(seed: 7);
        var town = game.Host.Town;
        var controller = town.Traffic.Controller;
        // The pool was filled with the town: riding at the cap takes every vehicle from it.
        int built = controller.Pool.Built;
        Assert.True(built >= controller.MostVehicles(town.Traffic.SpawnPoints.Count), $"{built} vehicles in the pool");
        game.Tick();
        game.Host.StartAt("play");
        game.Tick();
        // One segment for each link from a waypoint to a successor, so a waypoint with three
        // successors gives three. Together they are the lanes a vehicle may drive.
        var segments = town.Waypoints.SelectMany(w => w.nextWaypoint.Select(n => (A: w.Node.Position, B: n.Position))).ToList();
        var pilot = new Autopilot(game, town.Layout);
        var stoppedFor = new Dictionary<AIVehicle, float>();
        var farFor = new Dictionary<AIVehicle, float>();
        var everLoose = new HashSet<AIVehicle>();
        var onRoad = new HashSet<AIVehicle>();
        // Between two counts the spawn points whose turn it is may all spawn: on average a tenth of them
        // (their first waits are whole seconds 0..9), allowed twice that for the spread of the draw.
        int allowed = controller.maxVehicles + 2 * town.Traffic.SpawnPoints.Count * controller.timeToCheck / controller.timeToIntantiate;
        int most = 0, samples = 0;
        float sum = 0;
        const float sample = 0.5f;
        for (float t = 0; t < 180f; t += sample)
        {
            for (int f = 0; f < (int)(sample / GameFixture.Frame); f++)
            {
                // Steering comes before the tick, so the keys chosen from the current pose already
                // count in that frame.
                pilot.Steer();
                game.Tick();
            }
            var ride = game.Scene.FindWithTag(TrafficPlayer.Tag)!;
            var cars = Vehicles(game);
            most = Math.Max(most, cars.Count);
            // The first minute is left out of the mean while the town fills up. Looks from 60.5 s
            // to 179.5 s count, which makes 239 samples.
            if (t > 60f)
            {
                sum += cars.Count;
                samples++;
            }
            Assert.True(cars.Count <= allowed, $"{cars.Count} vehicles at {t} s, more than {allowed}");
            // A vehicle off the road at the last look has been parked and spawned again since: a new life.
            foreach (var car in cars)
                if (!onRoad.Contains(car))
                {
                    stoppedFor.Remove(car);
                    farFor.Remove(car);
                    everLoose.Remove(car);
                }
            // Refreshed only after the check for new lives. Done earlier, each car would already
            // be known, and a reused vehicle would inherit the timers of its last life.
            onRoad.Clear();
            onRoad.UnionWith(cars);
            foreach (var car in cars)
            {
                var p = car.Node.Position;
                // A knocked car can recover and clear failed while still away from its lane, so
                // the set remembers the knock until the vehicle's next life.
                if (car.failed) everLoose.Add(car);
                // Applies to loose vehicles too, unlike the lane check below.
                Assert.DoesNotContain(town.Layout.Buildings, b => b.Footprint.Inset(0.3f).Contains(p));
                if (!everLoose.Contains(car))
                {
                    float off = segments.Min(s => DistanceToSegment(p, s.A, s.B));
                    Assert.True(off < 2.5f, $"{car.Node.Name} {off:0.0} m off the lanes at {p}");
                }
                // Grows by half a second per look and drops to 0 at the first look that finds the
                // car moving. The 150th standing look in a row reaches 75 s and fails.
                stoppedFor[car] = car.velocity < 0.5f ? stoppedFor.GetValueOrDefault(car) + sample : 0f;
                Assert.True(stoppedFor[car] < 75f, $"{car.Node.Name} stuck at {p} heading {car.Node.Forward}: {WhatStopsIt(game, car)}");
                // Fifteen looks in a row out of range give 7.5 s and pass; the sixteenth gives 8 s
                // and fails.
                farFor[car] = Vector3.Distance(p, ride.Position) > car.distanceToDestroy ? farFor.GetValueOrDefault(car) + sample : 0f;
                Assert.True(farFor[car] <= 7.5f, $"{car.Node.Name} left behind at {p}");
            }
        }
        output.WriteLine($"most {most} vehicles (allowed {allowed}), mean {sum / samples:0.0} over the last two minutes; {everLoose.Count} knocked loose; rider covered {pilot.Distance:0} m");
        // Together with the distance check below, this keeps the test from passing on empty
        // streets or with a rider who hardly moved.
        Assert.True(sum / samples > controller.maxVehicles * 0.75f, "the town is not kept near the cap");
        Assert.True(pilot.Distance > 250f, $"the rider only covered {pilot.Distance} m");
        Assert.Equal(built, controller.Pool.Built);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    // What the vehicle's rays see, or its stopping zone holds, for a stuck vehicle's report.
    private static string WhatStopsIt(GameFixture game, AIVehicle car, int depth = 0)
    {
        // The report is put together before the assertion decides, so this also runs for vehicles
        // that are driving and must not change anything.
        string state = $"[{car.Node.Name} at {car.Node.Position} fwd {car.Node.Forward} v {car.velocity:0.00} failed {car.failed} look {car.LookAt?.Name}] ";
        if (car.currentColliders) return state + "the rider in its stopping zone";
        var o = car.sensorStartPosition!.Position;
        var r = car.Node.Rotation;
        var side = Vector3.Transform(Vector3.UnitX, r) * car.XRay;
        // Centre, two rays about 22 degrees to either side, then two parallel ones from the
        // flanks. Origins are in world space, directions are local and turned by r. The first ray
        // in this order that hits is reported, even if a later one would hit something nearer.
        // Following the blocking vehicles ends at depth 5, so two cars waiting for each other
        // cannot recurse for ever.
        foreach (var (from, dir) in new[] { (o, Vector3.UnitZ), (o, new Vector3(0.375f, 0, 0.927f)), (o, new Vector3(-0.375f, 0, 0.927f)), (o + side, Vector3.UnitZ), (o - side, Vector3.UnitZ) })
            if (game.Scene.Physics.Raycast(from, Vector3.Transform(dir, r), out var hit, car.length))
                return state + $"{hit.Node.Name} under {hit.Node.Parent?.Name} {hit.Distance:0.0} m ahead"
                       + (depth < 5 && hit.Node.GetComponent<AIVehicle>() is { } next && next != car ? " <- " + WhatStopsIt(game, next, depth + 1) : "");
        return state + "nothing";
    }

    /// <summary>
    /// Projects p onto the segment, clamps to its ends and measures on the ground plane only. From
    /// (0,0,0) to (0,0,10), the point (2,0,4) gives t = 0.4 and 2 m, while (3,0,14) is clamped to
    /// the end and gives 5 m. The small minimum avoids a division by zero when both ends coincide.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        var q = a + ab * t;
        return MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z));
    }

    /// <summary>
    /// Rides the street grid the way a player might: along the right-hand lane to the next junction,
    /// then on to a neighbouring one at random, holding the speed near 12 m/s with the keys.
    /// </summary>
    private sealed class Autopilot(GameFixture game, TownLayout layout)
    {
        private readonly Random random = new(5);
        /// <summary>
        /// Indexes into the layout's junctions; a negative to means that no route has been chosen
        /// yet.
        /// </summary>
        private int from = -1, to = -1;
        private Vector3 last;
        private float stuck, reversing;
        public float Distance { get; private set; }

        public void Steer()
        {
            var ride = game.Scene.FindWithTag(TrafficPlayer.Tag);
            if (ride == null) return;
            var p = ride.Position;
            // Steps of 5 m or more are jumps, not riding, and add nothing: at 12 m/s a frame
            // covers far less.
            if (last != default) Distance += Vector3.Distance(last, p) < 5f ? Vector3.Distance(last, p) : 0f;
            last = p;
            float speed = ride.GetComponent<RigidBody>()!.Velocity.Length();
            var forward = Vector3.Normalize(Flat(ride.Forward));
            // Caught on a kerb or a wall: back off for a moment.
            stuck = speed < 0.5f ? stuck + GameFixture.Frame : 0f;
            if (stuck > 3f) reversing = 1.5f;
            if (reversing > 0f)
            {
                // While the ride still stands, stuck stays above 3 and the countdown is set back
                // to 1.5 s, so the backing off is timed from when it starts to move. A and D stay
                // as they were.
                reversing -= GameFixture.Frame;
                Hold(Key.W, false);
                Hold(Key.S, true);
                return;
            }
            if (to < 0)
            {
                // Start with the junction ahead, coming from the one behind.
                to = Enumerable.Range(0, layout.Junctions.Count).Where(i => Vector3.Dot(Flat(layout.Junctions[i] - p), forward) > 0f)
                    .MinBy(i => Flat(layout.Junctions[i] - p).Length());
                // Both searches need a junction on their side of the ride, since MinBy throws on
                // an empty sequence of ints.
                from = Enumerable.Range(0, layout.Junctions.Count).Where(i => Vector3.Dot(Flat(layout.Junctions[i] - p), forward) < 0f)
                    .MinBy(i => Flat(layout.Junctions[i] - p).Length());
            }
            if (Flat(layout.Junctions[to] - p).Length() < 9f)
            {
                from = to;
                // Roads count in both directions: at junction 3, roads 3-5 and 1-3 offer 5 and 1.
                // The road just ridden is among them, so turning back is possible.
                var next = layout.Roads.Where(r => r.From == from || r.To == from).Select(r => r.From == from ? r.To : r.From).ToList();
                to = next[random.Next(next.Count)];
            }
            var d = Vector3.Normalize(Flat(layout.Junctions[to] - layout.Junctions[from]));
            // For d = (0,0,1) this gives (1,0,0), the right-hand side. The aim then lies in that
            // lane, 4 m short of the junction's centre.
            var right = new Vector3(d.Z, 0, -d.X);
            var aim = layout.Junctions[to] + right * TownLayout.LaneOffset - d * 4f;
            var toAim = Vector3.Normalize(Flat(aim - p));
            // Positive when the aim lies to the right (x right, z forward).
            float side = Vector3.Dot(Vector3.Cross(forward, toAim), Vector3.UnitY);
            // side is the sine of the angle to the aim, so about 3 degrees either way are left
            // alone and the ride does not weave.
            Hold(Key.D, side > 0.05f);
            Hold(Key.A, side < -0.05f);
            // Slow for the corners: well before a junction and while the aim is off to one side.
            bool turning = MathF.Abs(side) > 0.25f || Flat(layout.Junctions[to] - p).Length() < 20f;
            float target = turning ? 5f : 12f;
            // Between target and target + 3 neither key is held and the ride coasts: from 12 to 15
            // m/s on the straight, from 5 to 8 in corners.
            Hold(Key.W, speed < target);
            Hold(Key.S, speed > target + 3f);
        }

        private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

        private readonly HashSet<Key> held = new();

        /// <summary>
        /// Add and Remove return true only on a change, so the input gets one press or release per
        /// change although this is called each frame.
        /// </summary>
        private void Hold(Key key, bool down)
        {
            if (down && held.Add(key)) game.Input.Press(key);
            else if (!down && held.Remove(key)) game.Input.Release(key);
        }
    }
}
