using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

public sealed class AIVehicleTests
{
    [Theory]
    [InlineData(40, 4f)]
    [InlineData(49, 4f)]
    [InlineData(50, 5f)]
    [InlineData(55, 5f)]
    [InlineData(120, 5f)]
    public void Ray_length_follows_the_top_speed(int maxVelocity, float length)
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle(maxVelocity: maxVelocity);
        rig.Scene.Tick(TrafficRig.Frame);
        Assert.Equal(length, v.length);
        Assert.Equal(maxVelocity / 80f * 5f, v.rotationDamping);
        Assert.Equal(v.GetComponent<BoxCollider>()!.Size.X / 3f, v.XRay, 4);
    }

    // Where a thin post stands relative to the sensor, for each of the five rays.
    public static TheoryData<string> Obstacles => new() { "ahead", "right 22", "left 22", "right corner", "left corner" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_obstacle_seen_by_any_ray_stops_the_vehicle_fast_and_it_resumes_slowly(string where)
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        rig.Scene.Tick(TrafficRig.Frame);
        v.velocity = v.maxVelocity;
        var sensor = v.sensorStartPosition!.Position with { Y = 0 };
        float slant = AIVehicle.SlantDegrees * MathF.PI / 180f;
        // Far enough that the vehicle is still short of it once it has stopped.
        float d = 4.5f;
        var offset = where switch
        {
            "ahead" => new Vector3(0, 0, d),
            "right 22" => new Vector3(MathF.Sin(slant), 0, MathF.Cos(slant)) * d,
            "left 22" => new Vector3(-MathF.Sin(slant), 0, MathF.Cos(slant)) * d,
            "right corner" => new Vector3(v.XRay, 0, d),
            _ => new Vector3(-v.XRay, 0, d),
        };
        var post = rig.Post(sensor + offset);
        // A slanted ray sweeps sideways as the vehicle rolls on while braking: a wider obstacle stays in it.
        if (where.EndsWith("22")) post.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 2f, 0.1f);

        float stop = rig.RunUntil(() => v.velocity < 0.02f * v.maxVelocity, 2f);
        Assert.True(stop < 0.5f, $"took {stop} s to stop");
        Assert.Equal(0, v.nextVelocity);
        Assert.True(v.Braking);

        rig.Scene.Destroy(post);
        rig.Run(1f);
        Assert.Equal(v.maxVelocity, v.nextVelocity);
        Assert.InRange(v.velocity, 0.05f * v.maxVelocity, 0.3f * v.maxVelocity);
        rig.Run(14f);
        Assert.True(v.velocity > 0.85f * v.maxVelocity, $"only {v.velocity} after 15 s");
    }

    [Fact]
    public void The_player_in_the_stopping_zone_stops_it_and_a_vanished_player_lets_it_go()
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        rig.Scene.Tick(TrafficRig.Frame);
        v.velocity = v.maxVelocity;
        // Low enough that no ray sees it: only the zone does.
        var ride = rig.Player(v.sensorStartPosition!.Position with { Y = 0 } + new Vector3(0, 0, 4f));
        rig.Run(0.5f);
        Assert.True(v.currentColliders);
        Assert.Equal(v.maxVelocity, v.nextVelocity);
        Assert.True(v.velocity < 0.02f * v.maxVelocity);

        // The ride is destroyed (a quit or a respawn) while in the zone.
        rig.Scene.Destroy(ride);
        rig.Run(3f);
        Assert.False(v.currentColliders);
        Assert.True(v.velocity > 0.1f * v.maxVelocity);
    }

    [Fact]
    public void A_stopped_vehicle_neither_turns_nor_spins_its_wheels()
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        v.LookAt = rig.Waypoint(new Vector3(30f, 0, 0)).Node;
        rig.Post(v.Node.Position + new Vector3(0, 0, 5f));
        rig.Run(1f);
        Assert.True(v.velocity < 1e-3f);
        var heading = v.Node.Rotation;
        var wheel = v.wheels[0].LocalRotation;
        rig.Run(3f);
        Assert.True(MathEx.Angle(heading, v.Node.Rotation) < 0.01f);
        Assert.True(MathEx.Angle(wheel, v.wheels[0].LocalRotation) < 0.01f);
    }

    [Fact]
    public void It_honks_only_standing_exactly_still_and_not_knocked_loose()
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        rig.Scene.Tick(TrafficRig.Frame);
        int Honks(float velocity, bool failed)
        {
            int honks = 0;
            for (int i = 0; i < 200; i++)
            {
                v.hornSound!.Stop();
                v.velocity = velocity;
                v.failed = failed;
                v.CheckDistance();
                if (v.hornSound.IsPlaying) honks++;
            }
            return honks;
        }
        Assert.InRange(Honks(0f, false), 40, 80);
        Assert.Equal(0, Honks(0.001f, false));
        Assert.Equal(0, Honks(0f, true));
    }

    [Fact]
    public void A_hit_knocks_it_loose_for_seven_seconds_and_a_second_hit_changes_nothing()
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        rig.Run(3f);
        float speed = v.velocity;
        Assert.True(speed > 0f);
        var body = v.GetComponent<RigidBody>()!;
        var engine = v.GetComponent<AudioSource>()!;
        Assert.True(engine.IsPlaying);

        rig.ThrowBallAt(v.Node);
        float hit = rig.RunUntil(() => v.failed, 1f);
        Assert.True(hit < 1f);
        Assert.False(body.IsKinematic);
        Assert.False(engine.IsPlaying);
        var where = v.Node.Position;

        rig.Run(3f);
        rig.ThrowBallAt(v.Node);
        rig.Run(3.5f);
        Assert.True(v.failed);
        // Seven seconds after the first hit, not the second.
        rig.Run(1f);
        Assert.False(v.failed);
        Assert.True(body.IsKinematic);
        Assert.True(engine.IsPlaying);
        Assert.NotEqual(where, v.Node.Position);
    }

    // Hit from behind by a heavy ball, or driving into a low crate its rays look over, at a smooth frame rate and a
    // slow one: it carries on at the speed it drove at (give or take what the hit gives it), not stopped dead nor shot
    // off at the speed of a frame's move in one physics step, and drives on after its seven seconds.
    [Theory]
    [InlineData(1f / 60f, "ball")]
    [InlineData(1f / 12f, "ball")]
    [InlineData(1f / 60f, "crate")]
    [InlineData(1f / 12f, "crate")]
    public void A_car_knocked_loose_goes_on_at_its_own_speed_and_drives_on_after_its_seven_seconds(float frame, string hitBy)
    {
        var rig = new TrafficRig { FrameTime = frame };
        var v = rig.Vehicle();
        rig.Run(3f);
        Assert.True(v.velocity / 5f > 2f, $"drove at only {v.velocity / 5f} m/s");
        var body = v.GetComponent<RigidBody>()!;
        // The ball adds at most 3.6 m/s to a saloon (150 kg at 15 m/s into 1250 kg, bouncing back whole); a 20 kg crate
        // takes off less than 0.1.
        Node? crate = null;
        if (hitBy == "ball") rig.ThrowBallAt(v.Node, Vector3.UnitZ);
        else
        {
            crate = rig.Scene.CreateNode("Crate");
            crate.Position = v.sensorStartPosition!.Position with { Y = 0.15f } + Vector3.UnitZ * 1f;
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.3f, 0.5f);
            crate.AddComponent<RigidBody>().Mass = 20f;
        }
        Assert.True(rig.RunUntil(() => v.failed, 2f) < 2f, "never hit");
        // Its speed stays as it was when hit.
        float drove = v.velocity / 5f;
        var (least, most) = hitBy == "ball" ? (drove - 0.2f, drove + 3.6f) : (drove - 0.2f, drove + 0.2f);
        var hitAt = v.Node.Position;
        float ahead = Vector3.Dot(body.Velocity, v.Node.Forward);
        Assert.True(ahead > least && body.Velocity.Length() < most, $"went on at {body.Velocity} from {drove:0.0} m/s");
        rig.Run(1f);
        Assert.True(Vector3.Distance(hitAt, v.Node.Position) < most, $"went {Vector3.Distance(hitAt, v.Node.Position):0.0} m in a second");
        Assert.True(v.Node.Position.Y > -0.1f && Vector3.Dot(v.Node.Up, Vector3.UnitY) > 0.95f, "not on its wheels");

        // Out of the way, so it is not hit again as it drives on.
        if (crate != null) rig.Scene.Destroy(crate);
        rig.Run(AIVehicle.KnockedLooseSeconds);
        Assert.False(v.failed);
        Assert.True(body.IsKinematic);
        var before = v.Node.Position;
        rig.Run(2f);
        Assert.True(v.Node.Position.Z - before.Z > 1f, "did not drive on up the lane");
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    [Fact]
    public void A_waypoint_with_one_successor_sends_its_vehicles_there_and_a_passing_vehicle_keeps_its_target()
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        var other = rig.Vehicle(at: new Vector3(0, 0, -12f));
        other.LookAt = rig.Lane[3].Node;
        rig.RunUntil(() => v.LookAt == rig.Lane[1].Node, 10f);
        Assert.Equal(rig.Lane[1].Node, v.LookAt);
        rig.RunUntil(() => other.Node.Position.Z > rig.Lane[1].Node.Position.Z + 3f, 10f);
        Assert.Equal(rig.Lane[3].Node, other.LookAt);
    }

    [Fact]
    public void A_dead_end_or_a_missing_target_is_logged_once_and_never_throws()
    {
        var rig = new TrafficRig();
        var v = rig.Vehicle();
        rig.Lane[1].nextWaypoint = [];
        rig.Run(12f);
        Assert.Equal(rig.Lane[1].Node, v.LookAt);
        Assert.Single(rig.Log.Lines, l => l.Contains("has no next waypoint"));

        var lost = rig.Vehicle(at: new Vector3(20f, 0, 0));
        lost.LookAt = null;
        rig.Run(2f);
        Assert.Equal(0f, lost.velocity);
        Assert.Single(rig.Log.Lines, l => l.Contains("no waypoint to drive to"));
    }
}
