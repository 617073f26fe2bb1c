/*
 * Runs small physics scenes and checks what collision and trigger listeners hear, and which pairs
 * the broad phase keeps. A test builds its objects through PhysicsScene, adds a Recorder to the
 * nodes it wants to listen on, advances with Step, and then compares counts, positions or the
 * collider last met. A step is a hundredth of a second, so the step counts follow from speeds and
 * distances. Several tests also change an object between steps (move it, switch it off, make it a
 * trigger or kinematic), since those changes must reach the engine's pairs by the next step.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

public sealed class ContactTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void Collision_start_reports_the_impact_speed_of_a_drop(float height)
    {
        var w = new PhysicsScene();
        var ground = w.BoxGround();
        var box = w.Box(new Vector3(0f, 0.5f + height, 0f));
        var hits = box.Node.AddComponent<Recorder>();
        var groundHits = ground.Node.AddComponent<Recorder>();
        // The longest fall, 20 m, takes about 2.02 s, so 250 steps cover all three heights.
        w.Step(250);
        // From v² = 2gh: 4.43 m/s from 1 m, 9.90 from 5 m and 19.81 from 20 m.
        float analytic = MathF.Sqrt(2f * 9.81f * height);
        // Exactly one: lying on the ground afterwards must not report the contact again.
        var hit = Assert.Single(hits.Collisions);
        Assert.InRange(hit.RelativeSpeed, analytic * 0.98f, analytic * 1.02f);
        Assert.InRange(hit.ImpactSpeed, analytic * 0.98f, analytic * 1.02f);
        Assert.Same(ground, hit.Other);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} points at the box");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // The ground hears the same impact from its own side: the other collider is the box, the
        // normal is reversed and the speed is equal.
        var seen = Assert.Single(groundHits.Collisions);
        Assert.Same(box.Node.GetComponent<BoxCollider>(), seen.Other);
        Assert.True(seen.Normal.Y < -0.99f);
        Assert.Equal(hit.RelativeSpeed, seen.RelativeSpeed, 4);
    }

    [Fact]
    public void A_second_harder_hit_on_a_new_contact_is_reported()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var box = w.Box(new Vector3(0f, 1.5f, 0f));
        var hits = box.Node.AddComponent<Recorder>();
        w.Step(150);
        Assert.Single(hits.Collisions);
        // From rest at 0.5 this is a drop of 5 m after one of 1 m. Speed grows with the root of
        // the height, so the second hit is about 2.24 times as fast.
        box.Node.Position = new Vector3(0f, 5.5f, 0f);
        w.Step(150);
        Assert.Equal(2, hits.Collisions.Count);
        Assert.True(hits.Collisions[1].RelativeSpeed > hits.Collisions[0].RelativeSpeed * 1.8f);
    }

    [Fact]
    public void Colliders_of_one_object_never_collide_with_each_other()
    {
        var w = new PhysicsScene();
        // Without gravity, a velocity could only come from the two bodies pushing each other
        // apart.
        w.Physics.Gravity = Vector3.Zero;
        var chassis = w.Box(Vector3.Zero, new Vector3(1f, 1f, 2f), name: "chassis");
        var wheel = w.Sphere(new Vector3(0f, -0.4f, 0.8f), 0.4f, name: "wheel");
        // The wheel reaches into the chassis and has a body of its own; being under the same node
        // is what stops the contact.
        wheel.Node.SetParent(chassis.Node);
        var hits = chassis.Node.AddComponent<Recorder>();
        w.Step(20);
        Assert.Empty(hits.Collisions);
        Assert.Equal(0f, chassis.Velocity.Length(), 4);
        Assert.Equal(0f, wheel.Velocity.Length(), 4);
    }

    [Fact]
    public void Freshly_built_scenery_sleeps_and_pairs_nothing_yet_still_holds_up_what_falls_on_it()
    {
        var w = new PhysicsScene();
        w.MeshGround();
        // A street of touching kerb stones, and a shelf that is moved under a falling ball while the scenery is new.
        var kerbs = new List<BoxCollider>();
        // 20 by 20 stones give 760 touching sides and 722 touching corners.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++) kerbs.Add(w.StaticBox($"kerb {x} {z}", new Vector3(x - 10f, 0.1f, z - 10f), new Vector3(1f, 0.2f, 1f)));
        var shelf = w.StaticBox("shelf", new Vector3(30f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        var onKerb = w.Sphere(new Vector3(0.2f, 1.5f, 0.3f), name: "on kerb");
        var onShelf = w.Sphere(new Vector3(0f, 6f, 30f), name: "on shelf");
        w.Step(2);
        Assert.All(kerbs, k => Assert.False(k.holder!.IsActive, $"{k.Node.Name} is awake"));
        // Only the balls' pairs: the kerbs touch each other 1,500 times over.
        Assert.InRange(w.Physics.world.DynamicTree.HashSetInfo.Count, 0, 20);
        // The ball over the shelf's new place has fallen only a few centimetres by now, so the
        // shelf arrives well below it.
        w.Step(5);
        shelf.Node.Position = new Vector3(0f, 1f, 30f);
        w.Step(200);
        // Kerb top 0.2 plus radius 0.5 gives 0.7; the shelf's top at 1.1 gives 1.6.
        Assert.InRange(onKerb.Node.Position.Y, 0.68f, 0.71f);
        Assert.InRange(onShelf.Node.Position.Y, 1.58f, 1.61f);
        Assert.Equal(0, w.Errors);
    }

    [Fact]
    public void A_crowd_beyond_the_broad_phase_table_grows_it_and_every_pair_is_still_pushed_apart()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var tree = w.Physics.world.DynamicTree;
        // Confirms the starting size, without which the growth checked below would prove nothing.
        Assert.Equal(EngineBodies.PairSlots, tree.HashSetInfo.TotalSize);
        // Fifty balls dropped into one spot: every one overlaps every other, over 1,200 pairs.
        var balls = new List<RigidBody>();
        // The offsets spread the centres over at most 0.08 on an axis, so that no two coincide and
        // each pair has a direction to separate in.
        for (int i = 0; i < 50; i++) balls.Add(w.Sphere(new Vector3(i % 5 * 0.02f, i / 5 % 5 * 0.02f, i / 25 * 0.02f), name: $"ball {i}"));
        w.Step();
        // 50 * 49 / 2 = 1225 pairs in one step.
        Assert.True(tree.HashSetInfo.Count > EngineBodies.PairSlots / 2, $"{tree.HashSetInfo.Count} pairs");
        Assert.True(tree.HashSetInfo.TotalSize > EngineBodies.PairSlots);
        w.Step(300);
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
                Assert.True(Vector3.Distance(balls[i].Node.Position, balls[j].Node.Position) > 0.9f, $"balls {i} and {j} still inside each other");
        Assert.Equal(0, w.Errors);
    }

    [Fact]
    public void A_body_a_script_moves_a_little_every_step_keeps_its_floor_and_meets_the_wall_it_is_walked_into()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var wall = w.StaticBox("wall", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        var box = w.Box(new Vector3(0f, 0.5f, 0f));
        var hits = box.Node.AddComponent<Recorder>();
        // Lets the box settle; the hit on the floor is then cleared from the list.
        w.Step(50);
        hits.Collisions.Clear();
        // Two centimetres and a slight lean each step, as a script leans the motorbike: far past the padded box
        // the broad phase first filed the box with.
        for (int i = 0; i < 150; i++)
        {
            var p = box.Node.Position;
            // 150 steps of 0.02 are 3 m. The wall's near face is at 2.9, so the box touches it at
            // about x = 2.4, after some 120 steps.
            box.Node.Position = p with { X = p.X + 0.02f };
            box.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.02f * MathF.Sin(i * 0.3f));
            w.Step();
            // Checked at each step, because a box that lost its floor for a moment could otherwise
            // be missed.
            Assert.True(box.Node.Position.Y > 0.4f, $"fell through the floor at x {box.Node.Position.X}");
        }
        Assert.Contains(hits.Collisions, c => c.Other == wall);
        Assert.Equal(0, w.Errors);
    }

    [Fact]
    public void A_body_put_under_another_mid_ride_joins_its_object_and_collides_again_once_taken_out()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var a = w.Box(Vector3.Zero, name: "a");
        var b = w.Box(new Vector3(3f, 0f, 0f), name: "b");
        w.Step(10);
        b.Node.SetParent(a.Node);
        // Two seconds at 3 m/s carry b from 3 to -3, straight through a, which must not be moved.
        b.Velocity = new Vector3(-3f, 0f, 0f);
        w.Step(200);
        Assert.True(b.Node.Position.X < -2f, $"b passed through a, now at {b.Node.Position.X}");
        Assert.Equal(0f, a.Velocity.Length(), 4);
        b.Node.SetParent(null);
        b.Velocity = new Vector3(3f, 0f, 0f);
        // The way back starts 2 m short of touching, so the hit comes after about 0.7 s.
        w.Step(200);
        Assert.True(a.Velocity.X > 0.5f, "hit by b again, a moves off");
    }

    [Fact]
    public void A_collider_switched_off_drops_what_rests_on_it()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var shelf = w.StaticBox("shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
        var box = w.Box(new Vector3(0f, 2.6f, 0f));
        w.Step(400);
        Assert.True(box.IsSleeping, "resting long enough to sleep");
        Assert.InRange(box.Node.Position.Y, 2.55f, 2.61f);
        // The box is asleep, so switching the shelf off has to wake it, or it would stay hanging
        // in the air.
        shelf.Enabled = false;
        w.Step(100);
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.51f);
        shelf.Enabled = true;
        // Switched on again, the shelf reports its full width of 4.
        Assert.True(shelf.Bounds.Size.X > 3.9f);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_feels_the_scenery_it_is_lowered_into()
    {
        var w = new PhysicsScene();
        var ground = w.BoxGround();
        var body = w.Box(new Vector3(0f, 2f, 0f), name: "chassis");
        // With gravity off the body stays where the script puts it, so the part's height is known
        // exactly.
        body.UseGravity = false;
        var part = w.Scene.CreateNode("part", body.Node);
        part.LocalPosition = new Vector3(0f, -0.6f, 0f);
        var skid = part.AddComponent<BoxCollider>();
        skid.Size = new Vector3(0.2f, 0.2f, 0.2f);
        skid.IsTrigger = true;
        var events = part.AddComponent<Recorder>();
        w.Step(5);
        Assert.Equal(0, events.Enters);
        // The part's underside is 0.7 below the body's centre: 1.3 above the ground at first, now
        // 0.05 inside it. The chassis itself stays 0.15 clear, so only the trigger touches.
        body.Node.Position = new Vector3(0f, 0.65f, 0f);
        w.Step(5);
        Assert.Equal(1, events.Enters);
        // The other collider is the ground and not the chassis it is mounted on.
        Assert.Same(ground, events.LastOther);
        Assert.True(events.Stays >= 4);
        body.Node.Position = new Vector3(0f, 2f, 0f);
        w.Step(2);
        Assert.Equal(1, events.Exits);
    }

    [Fact]
    public void Trigger_enter_stay_and_exit_stay_exact_while_the_body_sleeps_inside()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var zone = w.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var zoneEvents = zone.Node.AddComponent<Recorder>();
        var box = w.Box(new Vector3(0f, 4f, 0f));
        var boxEvents = box.Node.AddComponent<Recorder>();
        w.Step(500);
        Assert.True(box.IsSleeping);
        Assert.Equal(1, zoneEvents.Enters);
        Assert.Equal(0, zoneEvents.Exits);
        // The box falls 1.5 m to the zone's top in about 0.55 s, which leaves some 445 of the 500
        // steps inside. The count can only be that high if stays go on while the box sleeps.
        Assert.InRange(zoneEvents.Stays, 420, 480);
        Assert.Equal(1, boxEvents.Enters);
        Assert.Same(zone, boxEvents.LastOther);
        // A trigger passes nothing on as a collision.
        Assert.DoesNotContain(boxEvents.Collisions, c => c.Other == zone);
        // Moved out by a script: one exit.
        box.Node.Position = new Vector3(10f, 0.5f, 0f);
        w.Step(10);
        Assert.Equal(1, zoneEvents.Exits);
        Assert.Equal(1, boxEvents.Exits);
        // Back in, then switched off inside: the trigger hears it leave.
        box.Node.Position = new Vector3(0f, 0.5f, 0f);
        w.Step(2);
        Assert.Equal(2, zoneEvents.Enters);
        // The collider goes off without moving, so the exit has to come from the switch itself.
        box.Node.GetComponent<BoxCollider>()!.Enabled = false;
        w.Step();
        Assert.Equal(2, zoneEvents.Exits);
    }

    [Fact]
    public void A_static_trigger_sees_a_kinematic_body_driven_through_it()
    {
        var w = new PhysicsScene();
        var zoneNode = w.Scene.CreateNode("waypoint");
        zoneNode.Position = new Vector3(10f, 0f, 0f);
        var zone = zoneNode.AddComponent<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;
        var events = zoneNode.AddComponent<Recorder>();
        var car = w.Box(Vector3.Zero, name: "car");
        // Neither side is dynamic here: a static zone and a kinematic car must still find each
        // other.
        car.IsKinematic = true;
        car.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(5f, 0f, 0f);
        var (enteredAt, exitedAt) = FirstEnterAndExit(w, events, 400);
        // Touching from x = 8.5 to 11.5 at 5 m/s: 0.6 s of overlap.
        Assert.InRange(enteredAt, 168, 172);
        // 3 m at 0.05 m a step is 60 steps; two are allowed either way.
        Assert.InRange(exitedAt - enteredAt, 58, 62);
    }

    [Fact]
    public void A_kinematic_body_made_inside_a_static_trigger_is_reported_though_it_never_moves()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("spawn", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 6f), trigger: true);
        var events = zone.Node.AddComponent<Recorder>();
        // The zone has been standing for some steps before the car appears, so the new body has to
        // prompt the check.
        w.Step(3);
        var parked = w.Box(new Vector3(0f, 0.5f, 1f), name: "parked");
        parked.IsKinematic = true;
        w.Step(20);
        // One enter and no repeat while it stays parked.
        Assert.Equal(1, events.Enters);
        Assert.Equal(0, events.Exits);
        parked.Node.GetComponent<BoxCollider>()!.Enabled = false;
        w.Step();
        Assert.Equal(1, events.Exits);
    }

    [Fact]
    public void A_body_driven_through_a_turned_and_offset_static_trigger_is_inside_exactly_while_it_overlaps()
    {
        // A band 6 m wide and 40 m long, turned 45° across the car's path, 0..4 m high (its centre lifted on the node).
        var w = new PhysicsScene();
        var zoneNode = w.Scene.CreateNode("district");
        zoneNode.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var zone = zoneNode.AddComponent<BoxCollider>();
        zone.Size = new Vector3(6f, 4f, 40f);
        // Raises the box to reach from 0 to 4 above the node. The offset has to be turned and
        // moved together with the node.
        zone.Center = new Vector3(0f, 2f, 0f);
        zone.IsTrigger = true;
        var events = zoneNode.AddComponent<Recorder>();
        // Off the band's centre, so a band turned the other way would be crossed elsewhere.
        var car = w.Box(new Vector3(5f, 1f, -30f), name: "car");
        // The band runs along x = z, so a car at x = 5 meets it around z = 5. Turned the wrong way
        // it would lie around z = -5, and the car would enter two seconds too early.
        car.IsKinematic = true;
        car.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(0f, 0f, 5f);
        var (enteredAt, exitedAt) = FirstEnterAndExit(w, events, 1000);
        // Across the band the 1 m cube reaches 0.71 m: it touches while |5 - z| sin 45° < 3.71, from z = -0.24 to
        // 10.24 m: at 5 m/s in at 5.95 s and 2.1 s inside, once.
        Assert.InRange(enteredAt, 593, 597);
        Assert.InRange(exitedAt - enteredAt, 208, 212);
        // One enter and one exit: the slanted edges must not make the overlap flicker.
        Assert.Equal((1, 1), (events.Enters, events.Exits));
        Assert.InRange(events.Stays, 206, 212);
    }

    [Fact]
    public void A_trigger_keeps_no_pairs_in_the_broad_phase_and_collides_again_once_made_solid()
    {
        // Dynamic, so only its being a trigger keeps it out of the broad phase (a kinematic body pairs with no scenery).
        var w = new PhysicsScene();
        var ground = w.MeshGround();
        var sensor = w.Box(new Vector3(0f, 0.4f, 0f), name: "sensor");
        sensor.UseGravity = false;
        // Slides along while 0.1 deep in the ground, so there is always an overlap that a solid
        // box would pair for.
        sensor.Velocity = new Vector3(3f, 0f, 0f);
        var box = sensor.Node.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        var events = sensor.Node.AddComponent<Recorder>();
        w.Step(60);
        // No pairs at all, though the events below show that the ground is felt.
        Assert.Equal(0, PairsInBroadPhase(w));
        Assert.Same(ground, events.LastOther);
        Assert.True(events.Stays > 50, "the trigger still feels the ground it slides along");
        box.IsTrigger = false;
        w.Step(5);
        Assert.True(PairsInBroadPhase(w) > 0, "solid again, it pairs with the ground under it");
        box.IsTrigger = true;
        // Read without a step in between: becoming a trigger drops the pairs at once.
        Assert.Equal(0, PairsInBroadPhase(w));

        // A shelf made a trigger lets what rests on it fall through; made solid again, it holds it.
        var shelf = w.StaticBox("shelf", new Vector3(20f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
        var crate = w.Box(new Vector3(20f, 2.6f, 0f), name: "crate");
        w.Step(100);
        Assert.InRange(crate.Node.Position.Y, 2.55f, 2.61f);
        shelf.IsTrigger = true;
        w.Step(150);
        // Falls 2.1 m through the shelf and comes to rest on the ground.
        Assert.InRange(crate.Node.Position.Y, 0.45f, 0.51f);
        crate.Node.Position = new Vector3(20f, 2.6f, 0f);
        shelf.IsTrigger = false;
        w.Step(100);
        Assert.InRange(crate.Node.Position.Y, 2.55f, 2.61f);
    }

    /// <summary>
    /// Counts the entries stored in the tree's pair set. Pairs left behind may stay there until the
    /// broad phase has swept them, so the number can lag behind the real overlaps.
    /// </summary>
    private static int PairsInBroadPhase(PhysicsScene w) => w.Physics.world.DynamicTree.HashSetInfo.Count;

    [Fact]
    public void A_listener_added_while_inside_a_trigger_hears_the_stays_and_one_destroyed_leaves_the_others_hearing()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var car = w.Box(new Vector3(0f, 1f, 0f), name: "car");
        car.IsKinematic = true;
        var body = w.Scene.CreateNode("body", car.Node);
        body.AddComponent<BoxCollider>();
        // The overlap is already established before any listener exists, so the ones added below
        // can hear only stays.
        w.Step(5);
        var onCollider = body.AddComponent<Recorder>();
        var onBody = car.Node.AddComponent<Recorder>();
        var onZone = zone.Node.AddComponent<Recorder>();
        var alsoOnZone = zone.Node.AddComponent<Recorder>();
        // Ten steps with two overlapping colliders: the child's listener hears its own 10, while
        // the body's and the zone's hear both, 20.
        w.Step(10);
        // The body's node hears its own collider's overlap and its child's, and so does the zone.
        Assert.Equal((10, 20, 20), (onCollider.Stays, onBody.Stays, onZone.Stays));
        // Destroys one of two listeners on the same node; the remaining one must go on counting,
        // to 40.
        w.Scene.Destroy(onZone);
        w.Step(10);
        Assert.Equal((20, 40), (onCollider.Stays, alsoOnZone.Stays));
    }

    [Fact]
    public void A_trigger_between_two_colliders_of_one_body_hears_neither_until_one_reaches_it()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var events = zone.Node.AddComponent<Recorder>();
        var car = w.Box(Vector3.Zero, name: "car");
        car.IsKinematic = true;
        var ahead = w.Scene.CreateNode("ahead", car.Node);
        // The zone spans 2 to 4, in the gap between the body's box (up to 0.5) and this one (from
        // 5.5). A single box drawn around both colliders would cover it.
        ahead.LocalPosition = new Vector3(6f, 0f, 0f);
        var aheadBox = ahead.AddComponent<BoxCollider>();
        var mover = car.Node.AddComponent<RigidBodyTests.Mover>();
        mover.Velocity = new Vector3(0f, 0f, 1f);
        w.Step(20);
        // An enter here would mean the body was tested as a whole and not collider by collider.
        Assert.Equal(0, events.Enters);
        // Backed: the collider ahead reaches the zone (at 0.75 s), the body's own box moves away from it.
        mover.Velocity = new Vector3(-2f, 0f, 0f);
        w.Step(100);
        Assert.Equal(1, events.Enters);
        Assert.Same(aheadBox, events.LastOther);
    }

    [Fact]
    public void Scenery_that_comes_changes_kind_or_moves_right_beside_a_moving_body_is_felt_the_next_step()
    {
        // A car creeping along x with a zone ahead of it, as traffic carries its stopping zone.
        var w = new PhysicsScene();
        var car = w.Box(new Vector3(0f, 0.5f, 0f), name: "car");
        car.IsKinematic = true;
        // Only 5 mm a step, so the changes beside the car have to be noticed for their own sake
        // and not because it has moved far.
        car.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(0.5f, 0f, 0f);
        var ahead = w.Scene.CreateNode("ahead", car.Node);
        ahead.LocalPosition = new Vector3(3f, 0f, 0f);
        var zone = ahead.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var zoneEvents = ahead.AddComponent<Recorder>();
        // Already reaches 0.1 into the car, but a solid static box and a kinematic body report
        // nothing to each other.
        var wall = w.StaticBox("wall", new Vector3(0f, 0.5f, -0.9f), new Vector3(2f, 1f, 1f));
        var wallEvents = wall.Node.AddComponent<Recorder>();
        var kerb = w.StaticBox("kerb", new Vector3(3f, 2.8f, 0f), new Vector3(40f, 1f, 1f));
        w.Step(10);
        Assert.Equal((0, 0), (wallEvents.Enters, zoneEvents.Enters));

        // New scenery placed over the car's side must be found in the very next step.
        var added = w.StaticBox("added", new Vector3(0f, 0.5f, 0.9f), new Vector3(2f, 1f, 1f), trigger: true);
        var addedEvents = added.Node.AddComponent<Recorder>();
        w.Step();
        Assert.Equal(1, addedEvents.Enters);

        // Nothing moves here: the wall only changes kind, and the overlap that was silent so far
        // becomes an enter.
        wall.IsTrigger = true;
        w.Step();
        Assert.Equal(1, wallEvents.Enters);

        // Solid scenery moved into the zone: only the zone's probe can find it.
        kerb.Node.Position = new Vector3(3f, 1.2f, 0f);
        w.Step();
        Assert.Equal(1, zoneEvents.Enters);
        // The kerb now crosses the car too, but the zone is the only trigger carried there, so it
        // alone reports.
        Assert.Same(kerb, zoneEvents.LastOther);

        added.Enabled = false;
        w.Step();
        added.Enabled = true;
        w.Step();
        // One exit for switching off, one more enter for switching on. The kerb also lies across
        // this trigger, but two static colliders are not reported to each other, so only the car
        // counts.
        Assert.Equal((2, 1), (addedEvents.Enters, addedEvents.Exits));
    }

    [Fact]
    public void Scenery_switched_far_from_a_moving_body_costs_it_no_new_look_and_a_zone_switched_off_beside_it_pairs_with_nothing()
    {
        var w = new PhysicsScene();
        var car = w.Box(new Vector3(0f, 0.5f, 0f), name: "car");
        car.IsKinematic = true;
        car.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(0.2f, 0f, 0f);
        var stop = w.StaticBox("stop line", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        var stopEvents = stop.Node.AddComponent<Recorder>();
        // A light's stop line on another street, switched with every change of the light.
        var far = w.StaticBox("far stop line", new Vector3(80f, 0.5f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        w.Step(5);
        Assert.Equal(1, stopEvents.Enters);

        // Taken after the car has settled in the stop line. Any rise from here on would come from
        // the switching, as the car itself moves just 2 mm a step.
        int looks = w.Physics.LookArounds;
        for (int i = 0; i < 6; i++)
        {
            far.Enabled = !far.Enabled;
            w.Step();
        }
        // Scenery 80 m away must not make the car search its surroundings again, or each change of
        // a distant light would cost every moving body a search.
        Assert.Equal(looks, w.Physics.LookArounds);

        // Switched off beside it, the stop line is left at once and not met again while it is off.
        stop.Enabled = false;
        w.Step(5);
        // One exit, no second enter and no pair kept during the five steps, although the car still
        // stands where the line was.
        Assert.Equal((1, 1, 0), (stopEvents.Enters, stopEvents.Exits, w.Physics.TriggerPairCount));
        stop.Enabled = true;
        w.Step();
        Assert.Equal((2, 1), (stopEvents.Enters, stopEvents.Exits));
    }

    [Fact]
    public void A_parked_kinematic_car_made_dynamic_stands_on_the_road_and_is_pushed_by_another()
    {
        // A kinematic body pairs with neither scenery nor other kinematic bodies; made dynamic, it must at once.
        var w = new PhysicsScene();
        w.MeshGround();
        // Made well above the road and brought down while kinematic, as traffic drives in.
        var parked = w.Box(new Vector3(0f, 20f, 0f), name: "parked");
        parked.IsKinematic = true;
        // A gap of 0.05 lies between the two cars, which the pusher closes in a few steps once it
        // drives.
        var pusher = w.Box(new Vector3(-1.05f, 20f, 0f), name: "pusher");
        pusher.IsKinematic = true;
        // The parked car's stopping zone, over the pusher, comes and goes with its body through every change.
        var zone = w.Scene.CreateNode("zone", parked.Node);
        zone.LocalPosition = new Vector3(-1f, 0.2f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var events = zone.AddComponent<Recorder>();
        w.Step();
        parked.Node.Position = new Vector3(0f, 0.5f, 0f);
        pusher.Node.Position = new Vector3(-1.05f, 0.5f, 0f);
        w.Step(20);
        // Both cars now stand on the road and have no pairs, which makes the change below a real
        // test.
        Assert.Equal(0, PairsInBroadPhase(w));
        // The pair with the road has to be made now, although the car is already in place;
        // otherwise it would sink through.
        parked.IsKinematic = false;
        pusher.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(1f, 0f, 0f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            w.Step();
            // The lowest point of all steps, since a car that sinks and is pushed out again would
            // look right at the end.
            lowest = MathF.Min(lowest, parked.Node.Position.Y);
        }
        Assert.InRange(lowest, 0.47f, 0.51f);
        // The pusher drives 1 m, so a car that is really pushed ends near 0.95.
        Assert.True(parked.Node.Position.X > 0.3f, $"not pushed: x = {parked.Node.Position.X}");
        // Kinematic again: it pairs with nothing once the broad phase has swept the pairs it left (1/128 a step).
        parked.IsKinematic = true;
        // Two steps more than the 128 a full sweep takes.
        w.Step(130);
        Assert.Equal(0, PairsInBroadPhase(w));
        Assert.True(events.Enters > 0);
        Assert.Same(pusher.Node.GetComponent<BoxCollider>(), events.LastOther);
        parked.Enabled = false;
        w.Step();
        // Switching the body off must close each overlap its zone had opened, so enters and exits
        // balance.
        Assert.Equal(events.Enters, events.Exits);
        Assert.Equal(0, w.Errors);
    }

    // The steps at which the first enter and the first exit were heard, stepping the scene this many times.
    private static (int EnteredAt, int ExitedAt) FirstEnterAndExit(PhysicsScene w, Recorder events, int steps)
    {
        // -1 stands for "not heard", which falls outside the ranges the tests expect.
        int enteredAt = -1, exitedAt = -1;
        for (int i = 0; i < steps; i++)
        {
            w.Step();
            // The count stays at 1 in later steps, so the check for a negative value keeps the
            // first one. Step numbers start at 0.
            if (events.Enters == 1 && enteredAt < 0) enteredAt = i;
            if (events.Exits == 1 && exitedAt < 0) exitedAt = i;
        }
        return (enteredAt, exitedAt);
    }

    /// <summary>
    /// Notes what a node hears, for the tests to read after stepping. It can sit on a collider's
    /// node or on the node of the body above it, and several can share a node.
    /// </summary>
    internal sealed class Recorder : Component
    {
        public readonly List<Collision> Collisions = new();
        /// <summary>
        /// Stays counts calls, not steps: two overlapping colliders add two in each step.
        /// </summary>
        public int Enters, Stays, Exits;
        /// <summary>
        /// Set on enter only, so it names the collider that came in last and keeps it after that
        /// one has left.
        /// </summary>
        public Collider? LastOther;

        /// <summary>
        /// Keeps a copy, so what a test reads later does not depend on the object handed to the
        /// callback.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.Copy());

        protected internal override void OnTriggerEnter(Collider other)
        {
            Enters++;
            LastOther = other;
        }

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
