using System.Numerics;

namespace MotoRua.Engine.Tests;

/// <summary>Bodies, colliders and joints switched off keep their engine objects and come back as new ones.</summary>
[Collection(AllocationCounting.Name)]
public sealed class ReuseTests
{
    private static string Bits(Node n) =>
        string.Join(' ', new[] { n.Position.X, n.Position.Y, n.Position.Z, n.Rotation.X, n.Rotation.Y, n.Rotation.Z, n.Rotation.W }
            .Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));

    // A trunk held in the air with a hinged limb and a ball-jointed lower limb under it.
    private sealed class Rig
    {
        public readonly PhysicsScene W = new();
        public readonly RigidBody Trunk;
        public readonly List<RigidBody> Limbs = new();
        public readonly List<ConfigurableJoint> Joints = new();

        public Rig()
        {
            W.BoxGround();
            Trunk = W.Box(new Vector3(0, 3, 0), mass: 5f, name: "trunk");
            Trunk.IsKinematic = true;
        }

        public void AddLimbs()
        {
            var limb = W.Scene.CreateNode("limb", Trunk.Node);
            limb.LocalPosition = new Vector3(0.3f, -1f, 0.2f);
            limb.AddComponent<SphereCollider>().Radius = 0.2f;
            var upper = limb.AddComponent<RigidBody>();
            var hinge = limb.AddComponent<ConfigurableJoint>();
            hinge.ConnectedBody = Trunk;
            hinge.XMotion = hinge.YMotion = hinge.ZMotion = ConfigurableJointMotion.Locked;
            hinge.AngularYMotion = hinge.AngularZMotion = ConfigurableJointMotion.Locked;
            hinge.AngularXMotion = ConfigurableJointMotion.Limited;
            hinge.LowAngularXLimit = new SoftJointLimit(-30f);
            hinge.HighAngularXLimit = new SoftJointLimit(40f);
            var foot = W.Scene.CreateNode("foot", limb);
            foot.LocalPosition = new Vector3(0, -0.6f, 0.1f);
            foot.AddComponent<CapsuleCollider>();
            var lower = foot.AddComponent<RigidBody>();
            var ball = foot.AddComponent<ConfigurableJoint>();
            ball.ConnectedBody = upper;
            ball.XMotion = ball.YMotion = ball.ZMotion = ConfigurableJointMotion.Locked;
            Limbs.AddRange([upper, lower]);
            Joints.AddRange([hinge, ball]);
        }

        public void SetLimbs(bool on)
        {
            // As the rider's ragdoll does: the limbs' colliders go with them.
            for (int i = 0; i < Limbs.Count; i++)
            {
                Limbs[i].Node.GetComponent<Collider>()!.Enabled = on;
                Limbs[i].Enabled = on;
                Joints[i].Enabled = on;
            }
        }

        /// <summary>Lets the trunk fall with a push, and gives the poses after a second and a bit.</summary>
        public string Fall()
        {
            Trunk.IsKinematic = false;
            Trunk.AddForce(new Vector3(3f, 0f, 1f), ForceMode.Impulse);
            W.Step(120);
            return string.Join('\n', new[] { Trunk.Node }.Concat(Limbs.Select(l => l.Node)).Select(Bits));
        }
    }

    [Fact]
    public void Limbs_switched_off_and_on_again_fall_exactly_as_new_ones()
    {
        // New limbs, added just before the fall.
        var fresh = new Rig();
        fresh.W.Step(20);
        fresh.AddLimbs();
        // Limbs built at the start, switched off, and on again just before the same fall: their engine bodies,
        // shapes and constraints are the ones kept.
        var again = new Rig();
        again.AddLimbs();
        again.W.Step(10);
        again.SetLimbs(false);
        again.W.Step(10);
        foreach (var limb in again.Limbs) limb.Node.LocalPosition = limb.Node.Name == "limb" ? new Vector3(0.3f, -1f, 0.2f) : new Vector3(0, -0.6f, 0.1f);
        foreach (var limb in again.Limbs) limb.Node.LocalRotation = Quaternion.Identity;
        again.SetLimbs(true);
        // A body switched on again keeps the speed it had (as the ragdoll sets the trunk's): these start still.
        foreach (var limb in again.Limbs) (limb.Velocity, limb.AngularVelocity) = (Vector3.Zero, Vector3.Zero);
        Assert.Equal(fresh.Fall(), again.Fall());
    }

    [Fact]
    public void Switching_limbs_off_and_on_allocates_nothing_once_they_have_been_built()
    {
        var r = new Rig();
        r.AddLimbs();
        r.Trunk.IsKinematic = false;
        // Lying on the ground, so the cycles below meet no contact for the first time.
        r.W.Step(200);
        long Cycle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.SetLimbs(false);
            r.W.Step(3);
            r.SetLimbs(true);
            r.W.Step(3);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < 3; i++) Cycle();
        Assert.Equal(0, Cycle());
        Assert.Equal(0, r.W.Errors);
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_is_hit_again_and_allocates_nothing()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var wall = w.StaticBox("wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f));
        long Toggle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            wall.Enabled = false;
            wall.Enabled = true;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < 3; i++) Toggle();
        Assert.Equal(0, Toggle());
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.Collider);
        // A new size is a new shape.
        wall.Enabled = false;
        wall.Size = new Vector3(4, 2, 2.2f);
        wall.Enabled = true;
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 10f));
        Assert.InRange(hit.Distance, 1.85f, 1.95f);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_engine_world_for_good()
    {
        var w = new PhysicsScene();
        var box = w.Box(new Vector3(0, 2, 0));
        w.Step();
        int engineBodies = w.Physics.world.RigidBodies.Count;
        box.Enabled = false;
        w.Step();
        // Off, the engine body is kept; destroyed, it goes.
        Assert.Equal(engineBodies, w.Physics.world.RigidBodies.Count);
        w.Scene.Destroy(box.Node);
        w.Step();
        Assert.True(w.Physics.world.RigidBodies.Count < engineBodies);
    }
}
