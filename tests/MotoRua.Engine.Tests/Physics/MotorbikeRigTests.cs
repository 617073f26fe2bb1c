/*
 * Assembles a motorbike from jointed rigid bodies and rides it for 300 steps to check that the
 * joint chain stays finite, aligned and level. Build links the fork to the chassis, the front
 * wheel to the fork, and the rear wheel to either a swing arm or the chassis. The test lets the
 * rig settle, records where the wheels rest in chassis space, then sets all bodies moving and
 * tracks the worst departure from those rest points. Inside the loop it stands in for the game's
 * engine and controller by pushing, steering and levelling before each step.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

/// <summary>
/// A motorbike built the way the game's models are: chassis, sliding fork, front wheel, and the rear wheel on a sprung
/// swing arm or, for the steering cases, sprung straight on the chassis.
/// </summary>
public sealed class MotorbikeRigTests
{
    private sealed record Rig(RigidBody Chassis, RigidBody Fork, RigidBody Front, RigidBody Rear, ConfigurableJoint FrontJoint);

    /// <summary>
    /// Sprung travel along the joint's Y axis. The drive works over the whole stroke, and beyond 10
    /// mm the limit spring pushes back as well, so travel can exceed the limit.
    /// </summary>
    private static void Suspend(ConfigurableJoint j)
    {
        j.YMotion = ConfigurableJointMotion.Limited;
        j.LinearLimit = new SoftJointLimit(0.01f);
        j.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
        j.YDrive = new JointDrive(20000f, 900f);
    }

    private static Rig Build(PhysicsScene w, bool swingArm = true)
    {
        var chassis = w.Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.35f, 0.5f, 1.3f), 180f, "moto");
        chassis.Constraints = RigidBodyConstraints.FreezeRotationZ; // roll is written by the controller in the game
        chassis.CenterOfMass = new Vector3(0f, -0.1f, 0f);
        // The radius also picks the shape: above zero gives a sphere for a wheel, zero gives a
        // small box. Parts are child nodes of the chassis, so localPos is in chassis space.
        RigidBody Part(string name, Vector3 localPos, float mass, float radius)
        {
            var node = w.Scene.CreateNode(name, chassis.Node);
            node.LocalPosition = localPos;
            if (radius > 0f) node.AddComponent<SphereCollider>().Radius = radius;
            else node.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.5f);
            var rb = node.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.MaxAngularVelocity = float.PositiveInfinity;
            rb.AngularDrag = 0f;
            return rb;
        }
        var fork = Part("fork", new Vector3(0f, -0.43f, 0.75f), 4f, 0f);
        // The wheel centre sits at 0.75 - 0.43 = 0.32 m, equal to its radius, so its lowest point
        // starts at y = 0.
        var front = Part("fPhysicsWheel", new Vector3(0f, -0.43f, 0.75f), 12f, 0.32f);
        var rear = Part("rPhysicsWheel", new Vector3(0f, -0.43f, -0.75f), 15f, 0.32f);
        chassis.MaxAngularVelocity = float.PositiveInfinity;

        var forkJoint = fork.Node.AddComponent<ConfigurableJoint>();
        forkJoint.ConnectedBody = chassis;
        Suspend(forkJoint);
        var frontJoint = front.Node.AddComponent<ConfigurableJoint>();
        frontJoint.ConnectedBody = fork;
        frontJoint.AngularXMotion = ConfigurableJointMotion.Free;
        var rearJoint = rear.Node.AddComponent<ConfigurableJoint>();
        rearJoint.AngularXMotion = ConfigurableJointMotion.Free;
        if (swingArm)
        {
            var arm = Part("swingArm", new Vector3(0f, -0.3f, -0.5f), 8f, 0f);
            var armJoint = arm.Node.AddComponent<ConfigurableJoint>();
            armJoint.ConnectedBody = chassis;
            // Puts the pivot at the front end of the 0.5 m arm, z = -0.5 + 0.25 = -0.25 in chassis
            // space; the rear wheel sits at the other end, z = -0.75.
            armJoint.Anchor = new Vector3(0f, 0f, 0.25f);
            armJoint.AngularXMotion = ConfigurableJointMotion.Free;
            // Here the rear springing is this torque about the pivot, taking the place of the
            // sliding spring used without an arm.
            armJoint.AngularXDrive = new JointDrive(3000f, 200f);
            rearJoint.ConnectedBody = arm;
        }
        else
        {
            rearJoint.ConnectedBody = chassis;
            Suspend(rearJoint);
        }
        foreach (var wheel in new[] { front, rear }) wheel.Node.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial(1f, 1f);
        return new Rig(chassis, fork, front, rear, frontJoint);
    }

    [Theory]
    // speed m/s, handlebar degrees (the front wheel is turned to it and its joint re-anchored every step), swing arm
    [InlineData(10f, 0f, true)]
    [InlineData(30f, 0f, true)]
    [InlineData(50f, 0f, true)]
    [InlineData(15f, 1f, false)]
    [InlineData(30f, -0.3f, false)]
    public void The_jointed_motorbike_rides_stable_at_100_Hz(float speed, float steerDegrees, bool swingArm)
    {
        var w = new PhysicsScene();
        w.BoxGround(500f);
        var rig = Build(w, swingArm);
        // Settling first means the rest points below include the suspension's sag, so later
        // deviations measure only what riding adds.
        w.Step(100);
        var frontRest = rig.Chassis.Node.InverseTransformPoint(rig.Front.Node.Position);
        var rearRest = rig.Chassis.Node.InverseTransformPoint(rig.Rear.Node.Position);
        var bodies = w.Scene.FindAll<RigidBody>();
        foreach (var b in bodies) b.Velocity = new Vector3(0f, 0f, speed);
        // Rolling without slip needs v / r, for example 10 / 0.32 = 31.25 rad/s. Wheels starting
        // at another rate would skid and jolt the joints.
        rig.Front.AngularVelocity = rig.Rear.AngularVelocity = new Vector3(speed / 0.32f, 0f, 0f);
        float worstSide = 0f, worstFrontY = 0f;
        for (int i = 0; i < 300; i++)
        {
            // Hold the speed against friction losses, as the engine push does; steer and level as the controller does.
            var forward = rig.Chassis.Node.Forward;
            // Push proportional to the missing speed: 0.5 m/s too slow gives 1000 N forward, and
            // too fast gives a braking force.
            rig.Chassis.AddForce(forward * (2000f * (speed - Vector3.Dot(rig.Chassis.Velocity, forward))));
            if (steerDegrees != 0f)
            {
                // Steering is set relative to the fork, so the wheel keeps following the chassis
                // as it turns. The axis assignment must follow, or the joint would pull the wheel
                // back to its earlier orientation.
                rig.Front.Node.Rotation = rig.Fork.Node.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerDegrees * MathF.PI / 180f);
                rig.FrontJoint.Axis = Vector3.UnitX;
                var e = rig.Chassis.Node.EulerAngles;
                // Clears roll only; pitch and heading are kept as the simulation left them.
                rig.Chassis.Rotation = MathEx.FromEuler(new Vector3(e.X, e.Y, 0f));
            }
            w.Step();
            // Checked every step so that a failure names the first bad part and the step it
            // happened in.
            foreach (var b in bodies) Assert.True(RigidBody.Finite(b.Node.Position) && RigidBody.Finite(b.Velocity), $"{b.Node.Name} blew up at step {i}");
            // Measured in chassis space, so forward travel and turning cancel out and only
            // movement within the rig remains.
            var f = rig.Chassis.Node.InverseTransformPoint(rig.Front.Node.Position) - frontRest;
            var r = rig.Chassis.Node.InverseTransformPoint(rig.Rear.Node.Position) - rearRest;
            worstSide = MathF.Max(worstSide, MathF.Max(MathF.Abs(f.X), MathF.Abs(r.X)));
            worstFrontY = MathF.Max(worstFrontY, MathF.Abs(f.Y));
        }
        Assert.InRange(rig.Chassis.Velocity.Length(), speed * 0.9f, speed * 1.1f);
        float heading = MathF.Atan2(rig.Chassis.Node.Forward.X, rig.Chassis.Node.Forward.Z) * 180f / MathF.PI;
        // A positive product means the bike turned the way the handlebar points: -0.3 degrees with
        // a heading of -5 gives 1.5. The 3 degree minimum rules out mere drift.
        if (steerDegrees == 0f) Assert.InRange(heading, -0.5f, 0.5f);
        else Assert.True(heading * steerDegrees > 0f && MathF.Abs(heading) > 3f, $"steered {steerDegrees} degrees, heading {heading}");
        Assert.True(worstSide < 0.01f, $"a wheel left its plane by {worstSide} m");
        Assert.True(worstFrontY < 0.1f, $"front travel {worstFrontY} m");
        // 0.996 is the cosine of about 5 degrees, the largest tilt accepted in pitch and roll
        // combined.
        Assert.True(Vector3.Dot(rig.Chassis.Node.Up, Vector3.UnitY) > 0.996f, "the chassis stays level");
        Assert.InRange(rig.Chassis.Node.Position.Y, 0.6f, 0.85f);
    }
}
