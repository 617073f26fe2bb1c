/*
 * Builds one physics scene in two forms, Layer and Bare, from the same part table, positions and
 * car path, so that their step and ray costs can be compared. Each constructor places all bodies
 * and takes one first step; after that the caller repeats Step and may call CastRays with the
 * array from Rays. In Layer the forces come from joints and from components' FixedUpdate, while
 * Bare.Step computes them by hand before stepping. The spring, damping and cruise numbers are
 * therefore written twice and have to be changed together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using MotoRua.Engine;
using JBody = Jitter2.Dynamics.RigidBody;
using JointDrive = MotoRua.Engine.JointDrive;
using RigidBody = MotoRua.Engine.RigidBody;

namespace MotoRua.Bench;

/// <summary>
/// The physics benchmark's world, built twice with the same bodies: once through the engine's physics layer
/// (a scene with components) and once on bare Jitter2. One motorbike (chassis, fork slider, front wheel, sprung
/// swing arm, rear wheel) riding at 15 m/s, 40 kinematic boxes driven round circles by velocity, 2,000 static
/// boxes and a ground box, stepped at 100 Hz.
/// </summary>
public static class PhysicsBenchWorld
{
    /// <summary>
    /// Both Step methods advance by exactly this much, and Bare also uses it to turn forces into
    /// impulses and distances into speeds.
    /// </summary>
    public const float Dt = 0.01f;
    public const int StaticBoxes = 2000;
    public const int Cars = 40;
    public const float BikeSpeed = 15f;

    /// <summary>The bike is moved back by this much whenever it has ridden that far, so a long run stays on the same ground.</summary>
    public const float Lap = 300f;

    // Bike parts: name, position relative to the chassis, mass, wheel radius (0: a 0.1 × 0.1 × 0.5 box).
    private static readonly (string Name, Vector3 Offset, float Mass, float Radius)[] Parts =
    [
        ("fork", new(0f, -0.43f, 0.75f), 4f, 0f),
        ("front", new(0f, -0.43f, 0.75f), 12f, 0.32f),
        ("arm", new(0f, -0.3f, -0.5f), 8f, 0f),
        ("rear", new(0f, -0.43f, -0.75f), 15f, 0.32f),
    ];

    /// <summary>
    /// With the wheels 0.43 m below the chassis, a height of 0.75 puts their centres at 0.32, which
    /// is the wheel radius: they start just touching the ground's top at y = 0.
    /// </summary>
    private static readonly Vector3 ChassisStart = new(0f, 0.75f, 0f);
    private static readonly Vector3 ChassisSize = new(0.35f, 0.5f, 1.3f);
    private static readonly Vector3 CarSize = new(1.8f, 1.4f, 4f);
    /// <summary>
    /// Relative to the arm's centre, this is the front end of its 0.5 m box, where it hangs from
    /// the chassis.
    /// </summary>
    private static readonly Vector3 ArmPivot = new(0f, 0f, 0.25f);

    private static Vector3 StaticBoxPosition(int i)
    {
        // A 50 × 40 grid 10 m apart, leaving the bike's lane along z free.
        int gx = i % 50, gz = i / 50;
        // Column 24 lies at x = -10 and column 25 at x = 10; without the extra 10 m, column 25
        // would stand at x = 0, in the bike's path.
        float x = (gx - 25) * 10f + (gx >= 25 ? 10f : 0f);
        return new Vector3(x, 1f, gz * 10f - 20f);
    }

    /// <summary>
    /// Eight columns by five rows. At a height of 0.8 the 1.4 m tall cars hang 0.1 m above the
    /// ground, and the nearest circle, centred at x = 15, comes no closer to the lane than x = 9.
    /// </summary>
    private static Vector3 CarCentre(int i) => new((i % 8 - 4) * 40f + 15f, 0.8f, (i / 8) * 60f + 5f);

    /// <summary>A car's pose on its circle at time t (radius 6 m, 1 rad/s: 6 m/s).</summary>
    private static (Vector3 pos, Quaternion rot) CarPose(int i, float t)
    {
        // Adding i sets each car one radian ahead of the one before, so they do not all turn in
        // step.
        float a = t + i;
        var pos = CarCentre(i) + new Vector3(MathF.Cos(a) * 6f, 0f, MathF.Sin(a) * 6f);
        // Turning by -a points the car's z axis along (-sin a, 0, cos a), the direction of travel
        // on the circle.
        return (pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
    }

    /// <summary>Origins and directions of the benchmark's rays: short downward ground probes and 5 m sensor rays.</summary>
    public static (Vector3 origin, Vector3 direction)[] Rays(int count)
    {
        // The fixed seed gives the same rays on each call, so both worlds can be asked the same
        // questions.
        var rng = new Random(7);
        var rays = new (Vector3, Vector3)[count];
        for (int i = 0; i < count; i++)
        {
            var o = new Vector3(rng.NextSingle() * 500f - 250f, 0.5f + rng.NextSingle() * 2f, rng.NextSingle() * 400f - 20f);
            // Even rays point down and odd ones lie flat. Origins are at most 2.5 m up, so the 5 m
            // length used in CastRays is enough for a downward ray to reach the ground.
            var d = i % 2 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f));
            rays[i] = (o, d);
        }
        return rays;
    }

    // ---- through the engine's physics layer ----

    /// <summary>The world as the game builds it: nodes, colliders, rigid bodies and joints.</summary>
    public sealed class Layer
    {
        public readonly Scene Scene = new(new Log(echoToConsole: false));
        public readonly RigidBody Chassis;

        public Layer()
        {
            var ground = Scene.CreateNode("ground");
            // The slab is 1 m thick, so its centre at -0.5 puts the top at y = 0; along z it
            // covers -1000 to 3000.
            ground.Position = new Vector3(0f, -0.5f, 1000f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            for (int i = 0; i < StaticBoxes; i++)
            {
                var n = Scene.CreateNode("static");
                n.Position = StaticBoxPosition(i);
                n.AddComponent<BoxCollider>().Size = new Vector3(2f);
            }
            for (int i = 0; i < Cars; i++)
            {
                var (pos, rot) = CarPose(i, 0f);
                var car = Scene.CreateNode("car");
                car.SetPositionAndRotation(pos, rot);
                car.AddComponent<BoxCollider>().Size = CarSize;
                car.AddComponent<RigidBody>().IsKinematic = true;
                car.AddComponent<CircleDriver>().Index = i;
            }
            Chassis = BuildBike();
            Scene.Tick(Dt);
        }

        private RigidBody BuildBike()
        {
            var root = Scene.CreateNode("moto");
            root.Position = ChassisStart;
            root.AddComponent<BoxCollider>().Size = ChassisSize;
            var chassis = root.AddComponent<RigidBody>();
            chassis.Mass = 180f;
            // The bike travels along z, so this stops it from rolling over sideways on its two
            // wheels in line.
            chassis.Constraints = RigidBodyConstraints.FreezeRotationZ;
            chassis.MaxAngularVelocity = float.PositiveInfinity;
            var bodies = new Dictionary<string, RigidBody>();
            foreach (var (name, offset, mass, radius) in Parts)
            {
                var n = Scene.CreateNode(name, root);
                n.LocalPosition = offset;
                if (radius > 0f) n.AddComponent<SphereCollider>().Radius = radius;
                else n.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.5f);
                var rb = n.AddComponent<RigidBody>();
                rb.Mass = mass;
                // The wheels spin at about 47 rad/s, so a lower cap would brake the bike.
                rb.MaxAngularVelocity = float.PositiveInfinity;
                bodies[name] = rb;
            }
            ConfigurableJoint Join(string name, RigidBody to)
            {
                // The joint sits on the named part and ties it to the given body. The calls below
                // change only the axes that must move or spring; the others keep the component's
                // defaults.
                var j = bodies[name].Node.AddComponent<ConfigurableJoint>();
                j.ConnectedBody = to;
                return j;
            }
            var fork = Join("fork", chassis);
            // The slider moves along y only: the drive pulls it back to rest, and past 0.01 m the
            // stiffer limit spring adds to that.
            fork.YMotion = ConfigurableJointMotion.Limited;
            fork.LinearLimit = new SoftJointLimit(0.01f);
            fork.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
            fork.YDrive = new JointDrive(20000f, 900f);
            Join("front", bodies["fork"]).AngularXMotion = ConfigurableJointMotion.Free;
            var arm = Join("arm", chassis);
            arm.Anchor = ArmPivot;
            arm.AngularXMotion = ConfigurableJointMotion.Free;
            arm.AngularXDrive = new JointDrive(3000f, 200f);
            Join("rear", bodies["arm"]).AngularXMotion = ConfigurableJointMotion.Free;
            root.AddComponent<Cruise>();
            // All five bodies get the same speed, since parts left at rest would be jerked along
            // through the joints.
            foreach (var rb in bodies.Values.Append(chassis)) rb.Velocity = new Vector3(0f, 0f, BikeSpeed);
            // Rolling without slipping needs speed / radius: 15 / 0.32 is about 46.9 rad/s, and
            // positive x turns the wheel's underside backwards.
            bodies["front"].AngularVelocity = bodies["rear"].AngularVelocity = new Vector3(BikeSpeed / 0.32f, 0f, 0f);
            return chassis;
        }

        public void Step()
        {
            // Checked before the tick, so a bike at z = 300.1 goes on from 0.1. The parts are
            // child nodes of the chassis, and the shift is made on that node alone.
            if (Chassis.Node.Position.Z > Lap) Chassis.Node.Position -= new Vector3(0f, 0f, Lap);
            Scene.Tick(Dt);
        }

        public int CastRays((Vector3 origin, Vector3 direction)[] rays)
        {
            int hits = 0;
            var physics = Scene.Physics;
            foreach (var (o, d) in rays)
                if (physics.Raycast(o, d, out _, 5f, LayerNames.DefaultRaycastLayers)) hits++;
            return hits;
        }
    }

    /// <summary>Drives a kinematic car round its circle by setting its node pose each fixed step.</summary>
    private sealed class CircleDriver : Component
    {
        public int Index;

        protected internal override void FixedUpdate()
        {
            // Aims at the pose for the end of the coming step, hence the added Dt.
            var (pos, rot) = CarPose(Index, Scene.Time.FixedTime + Dt);
            Node.SetPositionAndRotation(pos, rot);
        }
    }

    /// <summary>Holds the bike's speed as the engine push does.</summary>
    private sealed class Cruise : Component
    {
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<RigidBody>()!;
            // The push is proportional to the missing speed: at 14.9 m/s it is 200 N, and above 15
            // m/s it turns into braking.
            rb.AddForce(new Vector3(0f, 0f, 2000f * (BikeSpeed - rb.Velocity.Z)));
        }
    }

    // ---- bare Jitter2 ----

    /// <summary>The same bodies and joints on Jitter2 alone: what the layer's overhead is measured against.</summary>
    public sealed class Bare : IBroadPhaseFilter
    {
        public readonly World World = new() { SubstepCount = 1 };
        private readonly JBody[] cars = new JBody[Cars];
        private readonly JBody chassis;
        private readonly JBody fork;
        private readonly JBody arm;
        private readonly JBody[] bike;
        private readonly PointOnLine forkSlider;
        /// <summary>
        /// Taken while the chassis is unrotated, so it also serves as an offset in the chassis's
        /// own axes, which Step turns with the bike.
        /// </summary>
        private readonly JVector forkRest;
        private readonly JQuaternion armRest;
        private float time;

        public Bare()
        {
            World.BroadPhaseFilter = this;
            Static(new Vector3(0f, -0.5f, 1000f), new BoxShape(4000f, 1f, 4000f));
            for (int i = 0; i < StaticBoxes; i++) Static(StaticBoxPosition(i), new BoxShape(2f));
            for (int i = 0; i < Cars; i++)
            {
                var (pos, rot) = CarPose(i, 0f);
                var car = World.CreateRigidBody();
                car.Position = pos;
                car.Orientation = rot;
                car.AddShape(new BoxShape(CarSize.X, CarSize.Y, CarSize.Z));
                car.MotionType = MotionType.Kinematic;
                cars[i] = car;
            }
            chassis = Body(ChassisStart, new BoxShape(ChassisSize.X, ChassisSize.Y, ChassisSize.Z), 180f);
            var parts = new JBody[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var (_, offset, mass, radius) = Parts[i];
                RigidBodyShape shape = radius > 0f ? new SphereShape(radius) : new BoxShape(0.1f, 0.1f, 0.5f);
                // There is no node tree here, so the offset is added to the chassis position to
                // get a world position.
                parts[i] = Body(ChassisStart + offset, shape, mass);
            }
            bike = parts.Append(chassis).ToArray();
            // The indices follow the order of the Parts table: 0 fork, 1 front wheel, 2 arm, 3
            // rear wheel. Reordering the table would join the wrong bodies.
            fork = parts[0];
            arm = parts[2];
            // The slider keeps the fork on the chassis's vertical line, and the fixed angle below
            // keeps it from turning, which leaves only travel along that line.
            forkSlider = World.CreateConstraint<PointOnLine>(chassis, fork);
            forkSlider.Initialize(JVector.UnitY, fork.Position, fork.Position);
            World.CreateConstraint<FixedAngle>(chassis, fork).Initialize();
            forkRest = fork.Position - chassis.Position;
            Hinge(fork, parts[1], parts[1].Position);
            // The arm is not rotated yet, so its local pivot can be added directly, giving (0,
            // 0.45, -0.25).
            var pivot = arm.Position + (JVector)ArmPivot;
            World.CreateConstraint<BallSocket>(chassis, arm).Initialize(pivot);
            World.CreateConstraint<HingeAngle>(chassis, arm).Initialize(JVector.UnitX, AngularLimit.Full);
            armRest = arm.Orientation;
            Hinge(arm, parts[3], parts[3].Position);
            foreach (var b in parts.Append(chassis)) b.Velocity = new JVector(0f, 0f, BikeSpeed);
            parts[1].AngularVelocity = parts[3].AngularVelocity = new JVector(BikeSpeed / 0.32f, 0f, 0f);
            World.Step(Dt, false);
        }

        private void Static(Vector3 pos, RigidBodyShape shape)
        {
            var b = World.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = pos;
            b.AddShape(shape);
        }

        private JBody Body(Vector3 pos, RigidBodyShape shape, float mass)
        {
            var b = World.CreateRigidBody();
            b.Position = pos;
            b.AddShape(shape);
            b.SetMassInertia(mass);
            // Without damping, only contacts, constraints, gravity and the impulses in Step change
            // a body's speed.
            b.Damping = (0f, 0f);
            b.Tag = this; // one bike
            return b;
        }

        private void Hinge(JBody a, JBody b, JVector at)
        {
            // The ball socket holds the two bodies together at one point and the hinge angle
            // allows rotation about x only; together they make an axle.
            World.CreateConstraint<BallSocket>(a, b).Initialize(at);
            World.CreateConstraint<HingeAngle>(a, b).Initialize(JVector.UnitX, AngularLimit.Full);
        }

        /// <summary>
        /// Drops pairs in which both shapes belong to the bike. The fork and the front wheel share
        /// one centre, so collisions between them would push them apart. Ground, boxes and cars
        /// carry no tag and still collide with the bike.
        /// </summary>
        bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag == this && sb.RigidBody.Tag == this);

        public void Step()
        {
            // Time moves on first, so the cars aim at where they should be when this step ends.
            time += Dt;
            if (chassis.Position.Z > Lap)
                foreach (var b in bike) b.Position -= new JVector(0f, 0f, Lap);
            for (int i = 0; i < Cars; i++)
            {
                var (pos, rot) = CarPose(i, time);
                var car = cars[i];
                // The velocity that covers the remaining distance in one step. It starts from the
                // car's actual position, so small errors are corrected in the next step and do not
                // add up.
                car.Velocity = (pos - (Vector3)car.Position) / Dt;
                car.AngularVelocity = Engine.RigidBody.TurnRate(car.Orientation, rot, Dt);
            }
            // Cruise control, fork spring (with its soft limit) and swing-arm spring, as impulses before the step.
            chassis.ApplyImpulse(new JVector(0f, 0f, 2000f * (BikeSpeed - chassis.Velocity.Z) * Dt));
            var up = JVector.Transform(JVector.UnitY, chassis.Orientation);
            var anchor = chassis.Position + JVector.Transform(forkRest, chassis.Orientation);
            // Travel from rest along the chassis's up axis: positive when the fork is pushed up
            // towards the chassis, negative when it is extended.
            float x = JVector.Dot(fork.Position - anchor, up);
            float v = JVector.Dot(fork.Velocity - chassis.Velocity, up);
            float f = -20000f * x - 900f * v;
            // Only the travel past 0.01 m loads the second spring, on either side. At x = 0.02 and
            // v = 0 the force is -400 - 100 = -500 N.
            if (MathF.Abs(x) > 0.01f) f += -10000f * (x - MathF.CopySign(0.01f, x)) - 500f * v;
            fork.ApplyImpulse(up * (f * Dt));
            // The equal and opposite impulse acts at the fork's position, so the pair adds no net
            // push and the chassis feels the leverage.
            chassis.ApplyImpulse(-up * (f * Dt), fork.Position);
            var twist = arm.Orientation * JQuaternion.Conjugate(armRest);
            // A unit quaternion holds the sine and cosine of half the angle, hence the doubling: a
            // 0.1 rad turn about x gives 2 * atan2(0.04998, 0.99875) = 0.1.
            float angle = 2f * MathF.Atan2(twist.X, twist.W);
            float torque = -3000f * angle - 200f * (arm.AngularVelocity.X - chassis.AngularVelocity.X);
            arm.AngularVelocity += new JVector(torque * Dt / 0.2f, 0f, 0f);
            // Runs last, because it turns the velocities and impulses set above into motion; false
            // keeps the step on the calling thread.
            World.Step(Dt, false);
        }

        public int CastRays((Vector3 origin, Vector3 direction)[] rays)
        {
            int hits = 0;
            foreach (var (o, d) in rays)
                if (World.DynamicTree.RayCast(o, d, 5f, null, null, out _, out _, out _)) hits++;
            return hits;
        }
    }
}
