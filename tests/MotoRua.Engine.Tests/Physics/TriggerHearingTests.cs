using System.Numerics;

namespace MotoRua.Engine.Tests;

public class TriggerHearingTests
{
    private const string Rider = "Player";

    /// <summary>Counts the trigger callbacks of colliders tagged <see cref="Rider"/> only.</summary>
    private sealed class RiderRecorder : Component
    {
        public int Enters, Stays, Exits;
        public Collider? LastOther;

        protected internal override string TriggerTag => Rider;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Enters++;
            LastOther = other;
        }

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private static RigidBody Car(PhysicsScene w, float x, string tag = "Untagged", float speed = 0f, float z = 0f)
    {
        var car = w.Box(new Vector3(x, 0f, z), name: $"car at {x}");
        car.IsKinematic = true;
        car.Node.Tag = tag;
        if (speed != 0f) car.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(speed, 0f, 0f);
        return car;
    }

    [Fact]
    public void A_callback_after_one_tag_hears_only_colliders_bearing_it_while_others_beside_it_hear_all()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var riders = zone.Node.AddComponent<RiderRecorder>();
        var all = zone.Node.AddComponent<ContactTests.Recorder>();
        // Both drive through the zone side by side.
        var rider = Car(w, 0f, Rider, speed: 5f);
        Car(w, -0.5f, speed: 5f, z: 0.6f);
        w.Step(300);
        Assert.Equal((1, 1), (riders.Enters, riders.Exits));
        Assert.Same(rider.Node.GetComponent<BoxCollider>(), riders.LastOther);
        Assert.Equal((2, 2), (all.Enters, all.Exits));
        Assert.True(all.Stays > riders.Stays && riders.Stays > 0);
        Assert.Equal(0, w.Errors);
    }

    [Fact]
    public void A_pair_heard_by_nobody_but_other_tags_is_not_kept_and_starts_afresh_once_its_tag_is_heard()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var riders = zone.Node.AddComponent<RiderRecorder>();
        var car = Car(w, 0f);
        w.Step(5);
        Assert.Equal(0, w.Physics.TriggerPairCount);

        // Tagged while standing inside: heard from the next step on, as an overlap that begins.
        car.Node.Tag = Rider;
        w.Step(5);
        Assert.Equal((1, 4, 0), (riders.Enters, riders.Stays, riders.Exits));
        Assert.Equal(1, w.Physics.TriggerPairCount);

        // Untagged again: the pair is dropped and the callback hears no more of it, leaving included.
        car.Node.Tag = "Untagged";
        w.Step(2);
        car.Node.Position = new Vector3(20f, 0f, 0f);
        w.Step(2);
        Assert.Equal((1, 4, 0), (riders.Enters, riders.Stays, riders.Exits));
        Assert.Equal(0, w.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_pair_is_kept_while_either_side_hears_it_and_one_without_any_listener_keeps_its_history()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var riders = zone.Node.AddComponent<RiderRecorder>();
        // The car hears every trigger it is in, the rider-only zone does not hear the car.
        var car = Car(w, 0f);
        var carHears = car.Node.AddComponent<ContactTests.Recorder>();
        // Nobody listens on this zone or this car: their overlap is kept, so a listener coming later hears it going on.
        var quiet = w.StaticBox("quiet zone", new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        Car(w, 10f);
        w.Step(5);
        Assert.Equal((1, 4), (carHears.Enters, carHears.Stays));
        Assert.Equal((0, 0), (riders.Enters, riders.Stays));
        Assert.Equal(2, w.Physics.TriggerPairCount);

        var late = quiet.Node.AddComponent<ContactTests.Recorder>();
        w.Step(5);
        Assert.Equal((0, 5), (late.Enters, late.Stays));
    }

    [Fact]
    public void A_zone_carried_by_a_car_pairs_only_with_the_bodies_someone_hears_among_bodies_of_every_kind()
    {
        var w = new PhysicsScene();
        // A car whose stopping zone, a trigger ahead of it, only its driver's rider-only callback hears.
        var car = Car(w, -6f, "AI");
        var riders = car.Node.AddComponent<RiderRecorder>();
        var zoneNode = w.Scene.CreateNode("stopping zone", car.Node);
        zoneNode.LocalPosition = new Vector3(6f, 0f, 0f);
        var zone = zoneNode.AddComponent<BoxCollider>();
        zone.Size = new Vector3(8f, 1f, 1f);
        zone.IsTrigger = true;
        // In the zone: another car like it, a quiet body, the rider, and a body hearing every trigger.
        Car(w, -2f, "AI").Node.AddComponent<RiderRecorder>();
        Car(w, 0f);
        var rider = Car(w, 1.5f, Rider);
        var hearsAll = Car(w, 3f).Node.AddComponent<ContactTests.Recorder>();
        car.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(0f, 0f, 0.01f);
        w.Step(3);
        Assert.Equal(1, riders.Enters);
        Assert.Same(rider.Node.GetComponent<BoxCollider>(), riders.LastOther);
        Assert.Equal((1, 2), (hearsAll.Enters, hearsAll.Stays));
        Assert.Same(zone, hearsAll.LastOther);
        // Only the rider-only callback is about the quiet body and the other car, and it hears neither: not kept.
        Assert.Equal(2, w.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_collider_joining_a_body_meets_the_scenery_its_old_colliders_had_no_ear_for()
    {
        var w = new PhysicsScene();
        var zone = w.StaticBox("zone", Vector3.Zero, new Vector3(10f, 4f, 10f), trigger: true);
        var riders = zone.Node.AddComponent<RiderRecorder>();
        // An untagged car creeps about inside a zone that hears riders alone: nothing to pair.
        var car = Car(w, 0f, speed: 0.2f);
        var seat = w.Scene.CreateNode("seat", car.Node);
        seat.Tag = Rider;
        w.Step(5);
        Assert.Equal(0, riders.Enters);

        // The rider's box joins it, a step's creep from where the car last looked around.
        seat.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        w.Step(2);
        Assert.Equal(1, riders.Enters);
        Assert.Same(seat.GetComponent<BoxCollider>(), riders.LastOther);
        Assert.Equal(0, w.Errors);
    }
}
