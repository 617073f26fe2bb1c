using System.Numerics;

namespace MotoRua.Engine.Tests;

/// <summary>A motorbike built the way the game's models are: chassis, sliding fork, front wheel, sprung swing arm, rear wheel.</summary>
public sealed class MotorbikeRigTests
{
    private sealed record Rig(RigidBody Chassis, RigidBody Fork, RigidBody Front, RigidBody Arm, RigidBody Rear,
        ConfigurableJoint ForkJoint, ConfigurableJoint ArmJoint);

    private static Rig Build(PhysicsScene w)
    {
        var chassis = w.Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.35f, 0.5f, 1.3f), 180f, "moto");
        chassis.Constraints = RigidBodyConstraints.FreezeRotationZ; // roll is written by the controller in the game
        chassis.CenterOfMass = new Vector3(0f, -0.1f, 0f);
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
        var front = Part("fPhysicsWheel", new Vector3(0f, -0.43f, 0.75f), 12f, 0.32f);
        var arm = Part("swingArm", new Vector3(0f, -0.3f, -0.5f), 8f, 0f);
        var rear = Part("rPhysicsWheel", new Vector3(0f, -0.43f, -0.75f), 15f, 0.32f);
        chassis.MaxAngularVelocity = float.PositiveInfinity;

        var forkJoint = fork.Node.AddComponent<ConfigurableJoint>();
        forkJoint.ConnectedBody = chassis;
        forkJoint.YMotion = ConfigurableJointMotion.Limited;
        forkJoint.LinearLimit = new SoftJointLimit(0.01f);
        forkJoint.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
        forkJoint.YDrive = new JointDrive(20000f, 900f);
        var frontJoint = front.Node.AddComponent<ConfigurableJoint>();
        frontJoint.ConnectedBody = fork;
        frontJoint.AngularXMotion = ConfigurableJointMotion.Free;
        var armJoint = arm.Node.AddComponent<ConfigurableJoint>();
        armJoint.ConnectedBody = chassis;
        armJoint.Anchor = new Vector3(0f, 0f, 0.25f);
        armJoint.AngularXMotion = ConfigurableJointMotion.Free;
        armJoint.AngularXDrive = new JointDrive(3000f, 200f);
        var rearJoint = rear.Node.AddComponent<ConfigurableJoint>();
        rearJoint.ConnectedBody = arm;
        rearJoint.AngularXMotion = ConfigurableJointMotion.Free;
        foreach (var wheel in new[] { front, rear }) wheel.Node.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial(1f, 1f);
        return new Rig(chassis, fork, front, arm, rear, forkJoint, armJoint);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(50f)]
    public void The_jointed_motorbike_rides_stable_at_100_Hz(float speed)
    {
        var w = new PhysicsScene();
        w.BoxGround(500f);
        var rig = Build(w);
        w.Step(100);
        var frontRest = rig.Chassis.Node.InverseTransformPoint(rig.Front.Node.Position);
        var rearRest = rig.Chassis.Node.InverseTransformPoint(rig.Rear.Node.Position);
        var bodies = new[] { rig.Chassis, rig.Fork, rig.Front, rig.Arm, rig.Rear };
        foreach (var b in bodies) b.Velocity = new Vector3(0f, 0f, speed);
        rig.Front.AngularVelocity = rig.Rear.AngularVelocity = new Vector3(speed / 0.32f, 0f, 0f);
        float worstSide = 0f, worstFrontY = 0f;
        for (int i = 0; i < 300; i++)
        {
            // Hold the speed against friction losses, as the engine push does.
            float lack = speed - rig.Chassis.Velocity.Z;
            rig.Chassis.AddForce(new Vector3(0f, 0f, 2000f * lack));
            w.Step();
            foreach (var b in bodies) Assert.True(RigidBody.Finite(b.Node.Position) && RigidBody.Finite(b.Velocity), $"{b.Node.Name} blew up at step {i}");
            var f = rig.Chassis.Node.InverseTransformPoint(rig.Front.Node.Position) - frontRest;
            var r = rig.Chassis.Node.InverseTransformPoint(rig.Rear.Node.Position) - rearRest;
            worstSide = MathF.Max(worstSide, MathF.Max(MathF.Abs(f.X), MathF.Abs(r.X)));
            worstFrontY = MathF.Max(worstFrontY, MathF.Abs(f.Y));
        }
        Assert.InRange(rig.Chassis.Velocity.Z, speed * 0.9f, speed * 1.1f);
        Assert.True(worstSide < 0.01f, $"a wheel left its plane by {worstSide} m");
        Assert.True(worstFrontY < 0.1f, $"front travel {worstFrontY} m");
        Assert.True(MathEx.Angle(Quaternion.Identity, rig.Chassis.Node.Rotation) < 5f, "the chassis stays level");
        Assert.InRange(rig.Chassis.Node.Position.Y, 0.6f, 0.85f);
    }
}
