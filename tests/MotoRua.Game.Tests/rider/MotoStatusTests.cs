/*
 * Checks a whole crash as run by MotoStatus: the hit, the rider leaving the seat as a ragdoll, the
 * bike turning into a wreck, the fade and the return to riding. Tests call OnImpact directly on a
 * settled rig and then run frames to reach points on the timeline; one rides into a real wall
 * instead. A bike at rest ends the crash after about three seconds, while one that keeps moving
 * waits for the safety timer. Online, the same steps go through RpcJumpMoto.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoStatusTests : IDisposable
{
    private readonly RiderRigFixture rig = new();
    private MotoStatus Status => rig.Moto.motoStatus!;
    private RigidBody RiderBody => rig.Rider.GetComponent<RigidBody>()!;
    private Node Seat => rig.Refs.points.sitPoint!;

    public MotoStatusTests()
    {
        // Settle on the wheels first.
        rig.Frames(60);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Rounds to whole frames, so each wait can be off by half a frame; the tests keep their checks
    /// well to either side of a deadline.
    /// </summary>
    private float Seconds(float seconds)
    {
        rig.Frames((int)MathF.Round(seconds / RiderRigFixture.Frame));
        return seconds;
    }

    /// <summary>
    /// The limit itself does not count, and NaN must not throw the rider off either, as a
    /// comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(7f, false)]
    [InlineData(7.001f, true)]
    [InlineData(float.NaN, false)]
    public void Only_an_impact_above_the_threshold_throws_the_rider_off(float speed, bool thrown)
    {
        Assert.Equal(7f, Status.impactThreshold);
        Status.OnImpact(speed);
        Assert.Equal(thrown, Status.dislodged);
        Assert.Equal(!thrown, rig.Rider.Parent == Seat);
    }

    [Fact]
    public void At_a_standstill_the_rider_is_lifted_above_the_seat_detached_and_falls_without_a_push()
    {
        // Taken before the hit, while the seat is where the ejection will measure from.
        var lifted = Seat.TransformPoint(MotoStatus.EjectionOffset);
        var foot = rig.Animation.ikPoints.leftFoot!;
        var footBefore = foot.LocalPosition;
        Status.OnImpact(20f);

        Assert.Null(rig.Rider.Parent);
        Assert.True(Vector3.Distance(lifted, rig.Rider.Position) < 1e-4f);
        Assert.False(RiderBody.IsKinematic);
        // The bike stands still, so the freed body must start with almost no speed despite an
        // impact of 20.
        Assert.True(RiderBody.Velocity.Length() < 0.05f);
        Assert.All(rig.Animation.colliders, c => Assert.True(c!.Enabled));
        Assert.False(rig.Animation.ikPoints.ikActive);
        Assert.True(Status.inpactSound!.IsPlaying && Status.injuriedSound!.IsPlaying);
        // A wreck: no wheels, no controller.
        Assert.False(Status.frontWheelCollider!.Enabled || Status.rearWheelCollider!.Enabled);
        // Despite its name, this node is the one switched on for the wreck, in exchange for the
        // wheels.
        Assert.True(Status.inactiveColliders!.ActiveSelf);
        Assert.False(rig.Moto.Enabled);

        rig.Frames(30);
        Assert.Equal(RiderStates.Falling, rig.Animator.GetCurrentStateName(0));
        Assert.Equal(0f, rig.Animator.GetLayerWeight(RiderStates.WheelieLayer));
        Assert.Equal(footBefore, foot.LocalPosition);
        // The body falls: it is a real body now, its limbs a jointed ragdoll that holds together.
        Assert.True(rig.Rider.Position.Y < lifted.Y - 0.3f);
        var ragdoll = rig.Rider.GetComponent<RiderRagdoll>()!;
        Assert.True(ragdoll.IsLimp);
        // The animator has to be off while the ragdoll is limp, or both would write the same
        // bones.
        Assert.False(rig.Animator.Enabled);
        Seconds(2f);
        foreach (var limb in ragdoll.limbs)
        {
            Assert.True(limb.Enabled && !limb.IsKinematic);
            // Each limb hangs where its bone starts: the joints keep the skeleton's lengths.
            Assert.True(limb.Node.LocalPosition.Length() < 0.5f && MathEx.IsFinite(limb.Node.Position));
        }
        // The distance from hip to knee must still be the model's thigh length, so the joints have
        // not stretched.
        var upper = rig.Animator.Node.Find(rig.Animator.Avatar!.GetPath(HumanBone.LeftUpperLeg)!)!;
        var lower = rig.Animator.Node.Find(rig.Animator.Avatar!.GetPath(HumanBone.LeftLowerLeg)!)!;
        Assert.Equal(RiderModel.UpperLeg, Vector3.Distance(upper.Position, lower.Position), 1);
        Assert.True(rig.Rider.Position.Y < Seat.Position.Y);
    }

    [Fact]
    public void Thrown_clear_of_the_bike_the_body_comes_to_rest_on_the_ground_and_sleeps_before_the_fade()
    {
        Status.OnImpact(20f);
        // Beside the bike rather than over its seat, where a rider lifted at a standstill lands and balances a while.
        rig.Rider.Position += rig.Moto.Node.Right * 2f;
        var ragdoll = rig.Rider.GetComponent<RiderRagdoll>()!;
        // The root body is not among the limbs, so it is added to have its sleep checked too.
        var bodies = ragdoll.limbs.Prepend(RiderBody).ToArray();
        // Late enough to settle, yet before the fade, which a crash at rest starts at about 2.5 s.
        Seconds(2.3f);
        Assert.False(Status.isFading);
        Assert.All(bodies, b => Assert.True(b.IsSleeping, $"{b.Node.Name} still awake at {b.Velocity.Length():0.000} m/s"));
        // Lying on the ground, not in it: every limb's box is above the road.
        foreach (var limb in ragdoll.limbs)
        {
            var box = limb.Node.GetComponent<BoxCollider>()!;
            var centre = limb.Node.Position + Vector3.Transform(box.Center, limb.Node.Rotation);
            Assert.True(rig.Scene.Physics.Raycast(centre + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, RiderBody));
            // A box lying flat has its centre half its thinnest side above the ground. With 2 cm
            // of sinking allowed, a box 0.1 m thick needs more than 0.03 m.
            float thick = MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z));
            Assert.True(centre.Y - ground.Point.Y > thick / 2f - 0.02f, $"{limb.Node.Name} {centre.Y - ground.Point.Y:0.000} m over the ground");
        }
    }

    [Fact]
    public void A_second_hit_while_thrown_off_does_nothing()
    {
        Status.OnImpact(20f);
        Seconds(1f);
        var where = rig.Rider.Position;
        // Comparing the timer as well proves that a second hit does not restart the countdown of
        // the first.
        float timer = Status.timeLimit;
        Status.OnImpact(50f);
        Assert.Equal(where, rig.Rider.Position);
        Assert.Equal(timer, Status.timeLimit);
    }

    [Fact]
    public void A_crash_at_rest_ends_after_three_seconds_with_the_fade_and_reseats_the_rider_exactly()
    {
        Status.OnImpact(20f);
        // The waits add up to 2.45, 2.55 and 2.95 s: no fade yet, fading, and still thrown off
        // just before the end.
        Seconds(2.45f);
        Assert.False(Status.isFading);
        Seconds(0.1f);
        Assert.True(Status.isFading);
        Seconds(0.4f);
        Assert.True(Status.dislodged);
        float step = rig.Scene.Time.FixedDeltaTime;
        int steps = 0;
        // Steps of one physics tick stop right at the reseating, so the next tick is the first one
        // on the seat.
        for (; Status.dislodged && steps < 10; steps++) rig.Scene.Tick(step);
        Assert.False(Status.dislodged);
        // The first physics step on the seat: the body rides with the bike; it does not sweep there from the road.
        rig.Scene.Tick(step);
        Assert.True(RiderBody.Velocity.Length() < 1f, $"rider body at {RiderBody.Velocity.Length():0.0} m/s");

        Assert.Same(Seat, rig.Rider.Parent);
        Assert.Equal(Vector3.Zero, rig.Rider.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Rider.LocalRotation);
        Assert.True(RiderBody.IsKinematic);
        Assert.All(rig.Animation.colliders, c => Assert.False(c!.Enabled));
        Assert.True(rig.Animation.ikPoints.ikActive);
        Assert.True(rig.Moto.Enabled);
        Assert.True(Status.frontWheelCollider!.Enabled && Status.rearWheelCollider!.Enabled);
        Assert.False(Status.inactiveColliders!.ActiveSelf);
        // The riding offset has to be in force again, or the bike would handle differently after a
        // crash.
        Assert.Equal(rig.Moto.centerOfMassOffset, rig.Ride.Chassis.CenterOfMass);
        Assert.False(Status.count);
        Assert.Equal(RiderStates.Riding, rig.Animator.GetCurrentStateName(0));
        var ragdoll = rig.Rider.GetComponent<RiderRagdoll>()!;
        Assert.False(ragdoll.IsLimp);
        Assert.True(rig.Animator.Enabled);
        Assert.All(ragdoll.limbs, l => Assert.False(l.Enabled));
        var forearm = rig.Animator.Node.Find(rig.Animator.Avatar!.GetPath(HumanBone.RightLowerArm)!)!;
        // The ragdoll moves the bones, so each must be put back; the forearm belongs exactly one
        // upper arm's length along its parent.
        Assert.Equal(new Vector3(RiderModel.UpperArm, 0f, 0f), forearm.LocalPosition);
    }

    [Fact]
    public void A_motorbike_that_keeps_moving_is_given_back_by_the_safety_timer_after_five_seconds()
    {
        Status.OnImpact(20f);
        // The wreck keeps sliding faster than 1 m/s.
        void Slide(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / RiderRigFixture.Frame); i++)
            {
                // Reset before each frame because friction would otherwise slow the wreck and let
                // the shorter at-rest ending take over.
                foreach (var body in rig.Refs.motoRbs) body.Velocity = body.Velocity with { Z = 3f };
                rig.Frames();
            }
        }
        Slide(4.9f);
        Assert.True(Status.dislodged);
        Assert.False(Status.isFading);
        // The total passes 5 s here. On this path the fade and the reseating are seen together,
        // whereas at rest the fade comes first.
        Slide(0.15f);
        Assert.False(Status.dislodged);
        Assert.True(Status.isFading);
        // The timer is back at its full value, ready for the next crash.
        Assert.Equal(MotoStatus.SafetyTime, Status.timeLimit);
    }

    [Fact]
    public void Riding_into_the_wall_throws_the_rider_off()
    {
        using var ride = new RideFixture(new Vector3(TestGround.WallLane, 0f, TestGround.WallZ - 40f));
        RideFixture.Hold(ride.Input.Accelerate);
        var status = ride.Moto.motoStatus!;
        float t = ride.RunUntil(() => status.dislodged, 15f);
        Assert.True(status.dislodged, "still seated after 15 s of riding at the wall");
        // Being within 3 m of the wall shows that the wall caused the fall, and the time check
        // rules out a throw during start-up.
        Assert.True(ride.Moto.Node.Position.Z > TestGround.WallZ - 3f);
        Assert.True(t > 1f);
    }

    [Fact]
    public void Online_the_owner_sends_the_call_and_handles_its_own_copy_once_and_a_remote_copy_ignores_hits()
    {
        GameManager.isOnline = true;
        try
        {
            var view = rig.Moto.Node.AddComponent<NetworkView>();
            Status.PV = view;
            var sent = new List<bool>();
            Status.RpcJumpMotoSent += sent.Add;
            Status.OnImpact(20f);
            // Plays the owner's own call coming back: it must neither send again nor eject a
            // second time.
            Status.RpcJumpMoto(true);
            Assert.Equal([true], sent);
            Assert.True(Status.dislodged);
            Status.RpcJumpMoto(false);
            Assert.False(Status.dislodged);

            // The same bike now counts as a remote copy, so a hit may neither throw the rider nor
            // send; the list still holds just the first call.
            view.IsMine = false;
            Status.OnImpact(20f);
            Assert.False(Status.dislodged);
            Assert.Single(sent);
        }
        finally { GameManager.isOnline = false; }
    }

    [Fact]
    public void Removing_the_motorbike_takes_the_thrown_rider_with_it()
    {
        Status.OnImpact(20f);
        var rider = rig.Rider;
        // The thrown rider is no longer a child of the bike, so destroying the bike's node does
        // not reach it by itself.
        rig.Scene.Destroy(rig.Moto.Node);
        rig.Frames();
        Assert.True(rider.IsDestroyed);
    }
}
