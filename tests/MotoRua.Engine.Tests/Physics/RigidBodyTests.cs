/*
 * Checks how a RigidBody behaves in the stepped world: falling, forces, drag, locks, friction,
 * sleep, kinematic motion, parenting and removal. Each test builds a PhysicsScene, sets the body
 * up, runs a number of 0.01 s steps and compares the body or its node with a value worked out by
 * hand. Many switch gravity off so that a single effect decides the result. Node pose and body
 * pose are separate things here: scripts may write either, and a step brings them together. Two
 * small components, Mover and Pusher, act from FixedUpdate so that their input arrives within the
 * step.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

public sealed class RigidBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_falls_and_rests_on_the_ground(bool mesh)
    {
        var w = new PhysicsScene();
        if (mesh) w.MeshGround();
        else w.BoxGround();
        var box = w.Box(new Vector3(0.3f, 3f, 0.2f));
        // The box drops 2.5 m in about 0.7 s, which leaves more than two of the three seconds to
        // settle. It should rest with its centre at 0.5. The narrow x range catches sideways
        // drift, such as a push from an edge between mesh triangles.
        w.Step(300);
        Assert.InRange(box.Node.Position.Y, 0.48f, 0.505f);
        Assert.InRange(box.Node.Position.X, 0.29f, 0.31f);
        Assert.True(box.Velocity.Length() < 0.01f);
        Assert.Equal(0, w.Errors);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_pushes_a_dynamic_one_and_is_not_pushed()
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var pusher = w.Box(new Vector3(0f, 0.5f, 0f), mass: 1f, name: "pusher");
        pusher.IsKinematic = true;
        var pushed = w.Box(new Vector3(2f, 0.5f, 0f), mass: 50f, name: "pushed");
        var mover = pusher.Node.AddComponent<Mover>();
        mover.Velocity = new Vector3(3f, 0f, 0f);
        w.Step(200);
        // Two seconds at 3 m/s: the script's path, untouched by the 50 kg box in the way.
        Assert.Equal(6f, pusher.Node.Position.X, 3);
        Assert.Equal(6f, pusher.Position.X, 2);
        // With the pusher's centre at 6, its front face is at 6.5 and the pushed box's centre
        // should be near 7.
        Assert.True(pushed.Node.Position.X > 6.9f, $"pushed box at {pushed.Node.Position.X}");
        // The test never sets this velocity: the kinematic body has to derive it from the movement
        // of its node.
        Assert.Equal(3f, pusher.Velocity.X, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(500f)]
    public void Acceleration_and_velocity_change_ignore_the_mass(float mass)
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var rb = w.Box(Vector3.Zero, mass: mass);
        var pusher = rb.Node.AddComponent<Pusher>();
        // Any angular drag would take a little off the spin at each step and spoil the exact sum
        // below.
        rb.AngularDrag = 0f;
        pusher.Force = new Vector3(2f, 0f, 0f);
        pusher.Mode = ForceMode.Acceleration;
        pusher.Torque = new Vector3(0f, 3f, 0f);
        w.Step(10);
        // Ten steps are 0.1 s: 2 m/s² gives 0.2 m/s and 3 rad/s² gives 0.3 rad/s, whatever the
        // mass. The velocity change after this is made along z because the Pusher goes on adding
        // to x and y.
        Assert.Equal(0.2f, rb.Velocity.X, 4);
        Assert.Equal(0.3f, rb.AngularVelocity.Y, 4);
        rb.AddForce(new Vector3(0f, 0f, 1.5f), ForceMode.VelocityChange);
        w.Step();
        Assert.Equal(1.5f, rb.Velocity.Z, 4);
    }

    /// <summary>
    /// For 100 on 2 kg over 0.01 s: a force gives 100 / 2 × 0.01 = 0.5, an acceleration 100 × 0.01
    /// = 1, an impulse 100 / 2 = 50, and a velocity change the full 100.
    /// </summary>
    [Theory]
    // mode, expected velocity after the step in which 100 (N, N·s, ...) is added to a 2 kg box
    [InlineData(ForceMode.Force, 0.5f)]
    [InlineData(ForceMode.Acceleration, 1f)]
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void A_force_acts_in_the_step_it_is_added(ForceMode mode, float expected)
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var rb = w.Box(Vector3.Zero, mass: 2f);
        w.Step();
        rb.AddForce(new Vector3(100f, 0f, 0f), mode);
        w.Step();
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step with nothing added must leave the speed alone, which shows that the force
        // was used up in its own step.
        w.Step();
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Gravity_acts_from_the_first_step()
    {
        var w = new PhysicsScene();
        var rb = w.Box(new Vector3(0f, 10f, 0f));
        w.Step();
        // One full step of gravity, about -0.098 m/s. There is no ground in this scene to disturb
        // it.
        Assert.Equal(-9.81f * w.Dt, rb.Velocity.Y, 5);
    }

    [Fact]
    public void Drag_slows_by_the_conventional_factor_per_step()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var rb = w.Box(Vector3.Zero);
        rb.Drag = 2f;
        rb.AngularDrag = 1f;
        // Removes the cap on spin, so the 20 rad/s set below is reduced by drag alone.
        rb.MaxAngularVelocity = float.PositiveInfinity;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 20f, 0f);
        w.Step(100);
        // Each step multiplies the speed by 1 - drag × dt. A hundred steps at 0.98 take 10 m/s to
        // about 1.33, and at 0.99 they take 20 rad/s to about 7.32.
        Assert.Equal(10f * MathF.Pow(1f - 2f * w.Dt, 100), rb.Velocity.X, 3);
        Assert.Equal(20f * MathF.Pow(1f - 1f * w.Dt, 100), rb.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// The cube's edge is 0.5 from its middle: a centre of mass at 0.45 is still above the base and
    /// stands, at 0.6 it is past the edge and falls.
    /// </summary>
    [Theory]
    // sideways shift of the centre of mass of a 1 m cube resting on the ground -> tips over
    [InlineData(0.3f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, true)]
    public void A_moved_centre_of_mass_sets_the_tipping_point(float shift, bool tips)
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var rb = w.Box(new Vector3(0f, 0.5f, 0f));
        w.Step(20);
        rb.CenterOfMass = new Vector3(shift, 0f, 0f);
        // Read before any step, so the world centre of mass must follow the new setting at once.
        Assert.Equal(new Vector3(shift, 0.5f, 0f).X, rb.WorldCenterOfMass.X, 2);
        w.Step(200);
        float tilt = MathEx.Angle(Quaternion.Identity, rb.Node.Rotation);
        if (tips) Assert.True(tilt > 30f, $"tilt {tilt}");
        else Assert.True(tilt < 1f, $"tilt {tilt}");
    }

    [Theory]
    [InlineData(RigidBodyConstraints.FreezeRotationX)]
    [InlineData(RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ)]
    public void Rotation_locks_hold_about_the_body_axes(RigidBodyConstraints locks)
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        // Three different side lengths give three different inertias, so spin about one axis can
        // leak into another and puts the locks to a real test.
        var rb = w.Box(Vector3.Zero, new Vector3(1f, 2f, 3f));
        // Turned so that its own x axis points along world y.
        rb.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rb.Constraints = locks;
        rb.MaxAngularVelocity = float.PositiveInfinity;
        for (int i = 0; i < 50; i++)
        {
            rb.AddTorque(new Vector3(1f, 5f, 2f), ForceMode.Acceleration);
            // Pushing off centre adds a torque of (0.9, -1.5, 0), so the locks are tried through a
            // second route besides AddTorque.
            rb.AddForceAtPosition(new Vector3(0f, 0f, 3f), rb.WorldCenterOfMass + new Vector3(0.5f, 0.3f, 0f));
            w.Step();
            // The conjugate of the node's rotation takes the world spin into the body's own frame,
            // where the locks apply. Checking world axes would test the wrong ones, as own x
            // points along world y.
            var local = Vector3.Transform(rb.AngularVelocity, Quaternion.Conjugate(rb.Node.Rotation));
            if ((locks & RigidBodyConstraints.FreezeRotationX) != 0) Assert.Equal(0f, local.X, 4);
            if ((locks & RigidBodyConstraints.FreezeRotationY) != 0) Assert.Equal(0f, local.Y, 4);
            if ((locks & RigidBodyConstraints.FreezeRotationZ) != 0) Assert.Equal(0f, local.Z, 4);
        }
        Assert.True(rb.AngularVelocity.Length() > 0.1f, "the free axes still turn");
        // With y and z locked the body can turn about its own x alone, so that axis must stay on
        // world up. With x locked it is free to swing, and the check does not apply.
        if (locks != RigidBodyConstraints.FreezeRotationX)
            Assert.True(Vector3.Dot(rb.Node.Right, Vector3.UnitY) > 0.9999f, "turning only about its own x, that axis keeps its direction");
    }

    [Fact]
    public void A_friction_change_takes_effect_in_the_same_step()
    {
        var w = new PhysicsScene();
        var ground = w.BoxGround();
        var groundMat = new PhysicsMaterial(0f, 0f);
        ground.Material = groundMat;
        var rb = w.Box(new Vector3(0f, 0.5f, 0f));
        var mat = new PhysicsMaterial(0f, 0f);
        rb.Node.GetComponent<BoxCollider>()!.Material = mat;
        w.Step(30);
        rb.Velocity = new Vector3(5f, 0f, 0f);
        w.Step(10);
        Assert.Equal(5f, rb.Velocity.X, 2);
        // The colliders keep the same material objects and only their values change, so the next
        // step has to read them afresh. Both surfaces get 0.5, which an average, a minimum or a
        // maximum would all leave at 0.5.
        mat.StaticFriction = mat.DynamicFriction = 0.5f;
        groundMat.DynamicFriction = groundMat.StaticFriction = 0.5f;
        float before = rb.Velocity.X;
        w.Step();
        // Sliding friction slows the box by 0.5 × 9.81 × 0.01, about 0.049 m/s in one step. A
        // change that arrived a step late would give 0.
        Assert.Equal(0.5f * 9.81f * w.Dt, before - rb.Velocity.X, 2);
    }

    [Fact]
    public void Bad_values_are_refused_and_logged_and_never_reach_the_world()
    {
        var w = new PhysicsScene();
        var rb = w.Box(new Vector3(0f, 5f, 0f));
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        rb.Velocity = new Vector3(0f, float.NaN, 0f);
        rb.AngularVelocity = new Vector3(float.NegativeInfinity, 0f, 0f);
        rb.Mass = 0f;
        rb.Mass = -3f;
        rb.Mass = float.NaN;
        rb.CenterOfMass = new Vector3(float.NaN, 0f, 0f);
        rb.Drag = -1f;
        w.Physics.Gravity = new Vector3(0f, float.NaN, 0f);
        // One error for each of the ten assignments and calls above; the mass keeps its starting
        // value of 1.
        Assert.Equal(10, w.Errors);
        Assert.Equal(1f, rb.Mass);
        w.Step(10);
        Assert.True(RigidBody.Finite(rb.Node.Position) && RigidBody.Finite(rb.Velocity));
        // The box still falls, so the refused NaN left the earlier gravity in force.
        Assert.True(rb.Node.Position.Y < 5f);
        // A script writing a NaN pose: the node goes back to the body, the world never sees it.
        var kinematic = w.Box(new Vector3(3f, 5f, 0f), name: "kinematic");
        kinematic.IsKinematic = true;
        var wall = w.StaticBox("wall", new Vector3(-3f, 1f, 0f), Vector3.One);
        int before = w.Errors;
        rb.Node.Position = new Vector3(float.NaN, 0f, 0f);
        kinematic.Node.Position = new Vector3(0f, float.PositiveInfinity, 0f);
        wall.Node.Position = new Vector3(float.NaN, 1f, 0f);
        w.Step();
        // One error for each kind of object: a dynamic body, a kinematic body and a static
        // collider.
        Assert.Equal(before + 3, w.Errors);
        Assert.True(RigidBody.Finite(rb.Node.Position) && RigidBody.Finite(rb.Position) && RigidBody.Finite(kinematic.Position));
        // The wall's collider must still be at its last good place: its near face at x -3.5 is 2.5
        // along this ray.
        Assert.True(w.Physics.Raycast(new Vector3(-6f, 1f, 0f), Vector3.UnitX, out var hit, 5f));
        Assert.Same(wall, hit.Collider);
    }

    // What the solver may hand back after a wild sweep: a NaN or an infinity in a body's own state.
    [Theory]
    [InlineData("position")]
    [InlineData("orientation")]
    [InlineData("velocity")]
    [InlineData("spin")]
    public void A_body_whose_state_the_solver_left_not_finite_goes_back_to_its_last_pose_at_rest_said_once(string what)
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var rb = w.Box(new Vector3(0f, 0.5f, 0f), name: "hit");
        // An untouched twin that serves as the measure for how the repaired body should move
        // afterwards.
        var other = w.Box(new Vector3(3f, 0.5f, 0f), name: "beside");
        rb.CanSleep = other.CanSleep = false;
        w.Step(50);
        var (pose, turn) = (rb.Position, rb.Rotation);
        // Writes straight into the engine's own state by reference, because the RigidBody setters
        // refuse values that are not finite.
        ref var data = ref rb.body!.Data;
        switch (what)
        {
            case "position": data.Position = new Vector3(float.NaN, 0f, 0f); break;
            case "orientation": data.Orientation = new Quaternion(0f, float.PositiveInfinity, 0f, 1f); break;
            case "velocity": data.Velocity = new Vector3(0f, float.NegativeInfinity, 0f); break;
            default: data.AngularVelocity = new Vector3(float.NaN, 0f, 0f); break;
        }
        w.Step();
        Assert.Equal(1, w.Errors);
        Assert.Contains(w.Scene.Log.Lines, l => l.Contains("'hit': physics state"));
        // The pose must match the one saved before the damage, whichever field was spoiled, and
        // the rotation likewise.
        Assert.True(Vector3.Distance(pose, rb.Position) < 1e-3f, $"at {rb.Position}");
        Assert.True(MathEx.Angle(turn, rb.Rotation) < 0.1f);
        Assert.True(RigidBody.Finite(rb.Node.Position) && RigidBody.Finite(rb.Node.Rotation));
        // It goes on as a body at rest does, beside one that never had a fault.
        rb.AddForce(new Vector3(20f, 0f, 0f), ForceMode.Impulse);
        other.AddForce(new Vector3(20f, 0f, 0f), ForceMode.Impulse);
        w.Step(20);
        // Equal impulses on equal boxes must give equal speeds. A leftover velocity or a contact
        // that was not restored would set the two apart.
        Assert.Equal(other.Velocity.X, rb.Velocity.X, 2);
        Assert.Equal(1, w.Errors);
    }

    [Fact]
    public void A_kinematic_node_left_on_a_non_finite_pose_is_refused_every_step_and_said_once()
    {
        var w = new PhysicsScene();
        var kinematic = w.Box(new Vector3(3f, 5f, 0f), name: "kinematic");
        kinematic.IsKinematic = true;
        w.Step();
        kinematic.Node.Position = new Vector3(0f, float.NaN, 0f);
        // The node stays on the bad pose for all 30 steps, so the check runs again and again, yet
        // it is logged once and the body holds its last good position.
        w.Step(30);
        Assert.Equal(1, w.Errors);
        Assert.Equal(new Vector3(3f, 5f, 0f), kinematic.Position);
        // A finite pose must be accepted again: an earlier refusal does not cut the body off from
        // its node.
        kinematic.Node.Position = new Vector3(3f, 6f, 0f);
        w.Step();
        Assert.Equal(6f, kinematic.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resting_body_sleeps_unless_told_not_to(bool canSleep)
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var rb = w.Box(new Vector3(0f, 0.5f, 0f));
        rb.CanSleep = canSleep;
        w.Step(300);
        Assert.Equal(canSleep, rb.IsSleeping);
        // Holds in both cases: a body kept awake must also lie still, without jitter from the
        // solver.
        Assert.True(rb.Velocity.Length() < 1e-4f, $"velocity {rb.Velocity}");
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    // Jointed, the two sleep together once the slower to tire has rested its own delay.
    [InlineData(0.25f, 1f)]
    public void A_body_sleeps_after_its_own_delay_at_rest(float delay, float jointedDelay)
    {
        var w = new PhysicsScene();
        w.BoxGround();
        var rb = w.Box(new Vector3(0f, 0.5f, 0f));
        var other = w.Box(new Vector3(1.5f, 0.5f, 0f));
        var joint = other.Node.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = rb;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        rb.SleepDelay = delay;
        other.SleepDelay = jointedDelay;
        Assert.Equal(delay, rb.SleepDelay, 4);
        float slept = 0f;
        // Watches rb, whose delay is the shorter one in the third case. If it slept on its own
        // after 0.25 s, the time would fall below the lower bound of 1 s. The limit of 300 steps
        // ends the loop if sleep never comes.
        for (int i = 0; i < 300 && !rb.IsSleeping; i++)
        {
            w.Step();
            slept += w.Dt;
        }
        Assert.True(rb.IsSleeping && other.IsSleeping);
        // The engine starts counting after a step or two of settling.
        Assert.InRange(slept, MathF.Max(delay, jointedDelay), MathF.Max(delay, jointedDelay) + 0.15f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sleep_delay_that_is_no_time_is_refused(float delay)
    {
        var w = new PhysicsScene();
        var rb = w.Box(Vector3.Zero);
        rb.SleepDelay = 0.5f;
        rb.SleepDelay = delay;
        // The last valid delay remains, and the single error shows that setting 0.5 was accepted
        // without complaint.
        Assert.Equal(0.5f, rb.SleepDelay, 4);
        Assert.Equal(1, w.Errors);
    }

    [Fact]
    public void A_node_moved_by_a_script_takes_its_dynamic_body_along()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var rb = w.Box(Vector3.Zero);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        w.Step();
        rb.Node.Position = new Vector3(10f, 2f, 0f);
        w.Step();
        // The step starts from the node's new place and adds one step of motion, 1 m/s × 0.01 s,
        // giving 10.01. The move is a jump: it must not alter the velocity.
        Assert.Equal(10f + w.Dt, rb.Node.Position.X, 4);
        Assert.Equal(2f, rb.Node.Position.Y, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Turning_a_body_through_it_leaves_the_bodies_on_child_nodes_in_place()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var chassis = w.Box(Vector3.Zero, name: "chassis");
        var wheel = w.Sphere(new Vector3(0f, 0f, 2f), 0.3f, name: "wheel");
        var steered = w.Sphere(new Vector3(0f, 0f, -2f), 0.3f, name: "steered");
        wheel.Node.SetParent(chassis.Node);
        steered.Node.SetParent(chassis.Node);
        w.Step();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        steered.Node.Rotation = turn;
        // Written through the body rather than the node. The child nodes carry bodies of their own
        // and must keep their world poses, including the turn just given to the steered one.
        chassis.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), wheel.Node.Position) < 1e-5f);
        Assert.True(MathEx.Angle(turn, steered.Node.Rotation) < 0.01f, "a child moved by a script this step keeps that move");
        w.Step();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), wheel.Position) < 1e-4f);
        Assert.True(MathEx.Angle(turn, steered.Rotation) < 0.01f);
        Assert.True(MathEx.Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), chassis.Rotation) < 0.01f);
        // Moving the node instead carries the children along.
        chassis.Node.Position = new Vector3(5f, 0f, 0f);
        w.Step();
        // The wheel was at x 0 and should now be near 5, carried by its parent node, with its body
        // following in the step.
        Assert.True(wheel.Position.X > 4.9f);
    }

    [Fact]
    public void A_rigid_body_switched_off_leaves_its_colliders_static_and_comes_back_with_its_velocity()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var rb = w.Box(Vector3.Zero);
        rb.Velocity = new Vector3(2f, 0f, 0f);
        w.Step(50);
        rb.Enabled = false;
        // After 50 steps at 2 m/s this is about 1 m. Switched off, the node must stay exactly
        // here.
        float x = rb.Node.Position.X;
        w.Step(50);
        Assert.Equal(x, rb.Node.Position.X);
        Assert.True(w.Physics.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out var hit));
        // The collider is still found but no longer reports a body, as it now counts as static.
        Assert.Null(hit.RigidBody);
        rb.Enabled = true;
        w.Step(50);
        // Half a second at the old 2 m/s adds 1 m, so the velocity outlived the time switched off.
        Assert.Equal(x + 1f, rb.Node.Position.X, 3);
        Assert.Equal(0, w.Errors);
    }

    [Fact]
    public void A_body_parented_under_a_moving_body_simulates_in_world_space()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var parent = w.Box(Vector3.Zero, name: "player");
        var child = w.Box(new Vector3(0f, 5f, 0f), name: "ride");
        child.Node.SetParent(parent.Node);
        parent.Velocity = new Vector3(2f, 0f, 0f);
        child.Velocity = new Vector3(0f, 0f, 1f);
        w.Step(100);
        Assert.Equal(2f, parent.Node.Position.X, 3);
        // The parent moved 2 m along x in this second. The child's node hangs under it, yet must
        // not be carried along, since its own body decides its world position.
        Assert.Equal(0f, child.Node.Position.X, 3);
        Assert.Equal(1f, child.Node.Position.Z, 3);
        Assert.Equal(5f, child.Node.Position.Y, 3);
    }

    internal sealed class Mover : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Moves the node and leaves the body to follow, as a script would. At 3 m/s a step of 0.01
        /// s adds 0.03 m.
        /// </summary>
        protected internal override void FixedUpdate() => Node.Position += Velocity * Scene.Time.DeltaTime;
    }

    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public Vector3 Torque;
        public ForceMode Mode;

        /// <summary>
        /// A force lasts for one step, so a steady push has to be added again in each FixedUpdate.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<RigidBody>()!;
            rb.AddForce(Force, Mode);
            rb.AddTorque(Torque, Mode);
        }
    }

    [Fact]
    public void Destroying_a_jointed_body_tree_keeps_its_last_velocities_and_removes_it()
    {
        var s = new PhysicsScene();
        s.BoxGround();
        var parent = s.Box(new Vector3(0f, 2f, 0f), mass: 5f, name: "parent");
        var child = s.Scene.CreateNode("child", parent.Node);
        child.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var childBody = child.AddComponent<RigidBody>();
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        var joint = child.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = parent;
        // A tenth of a second of falling gives the parent a downward speed of nearly 1 m/s, and it
        // drops only about 5 cm, so the ground is not reached.
        s.Step(10);
        s.Scene.Destroy(parent.Node);
        s.Step();
        // Destroying the parent's node takes the child with it, although a joint links the two
        // bodies.
        Assert.True(parent.Node.IsDestroyed && childBody.Node.IsDestroyed);
        // The velocity must still be readable after the body has gone, and hold the fall's value
        // rather than zero.
        Assert.True(parent.Velocity.Y < 0f);
    }
}
