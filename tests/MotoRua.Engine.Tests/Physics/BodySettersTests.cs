using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine.Tests;

public sealed class BodySettersTests
{
    [Theory]
    [InlineData(0.004f)] // a lean's nudge: stays inside the padded box
    [InlineData(0.3f)] // beyond it: re-filed as the setters do
    public void A_scripted_move_leaves_the_engine_exactly_where_its_own_setters_would(float stepAside)
    {
        // Two worlds, one moved through the engine's setters and one through the cheaper move, must step alike bit
        // for bit: a box rocked and slid along a floor each step while it rests, hits and slides on it, and
        // (the long slide) into a kerb.
        var (setters, bySetters) = World();
        var (moves, byMoves) = World();
        for (int i = 0; i < 120; i++)
        {
            var turn = JQuaternion.CreateRotationX(0.05f * MathF.Sin(i * 0.4f));
            var at = bySetters.Position + new JVector(stepAside * MathF.Cos(i * 0.1f), 0f, 0f);
            bySetters.Orientation = turn;
            bySetters.Position = at;
            BodySetters.Move(byMoves, at, turn);
            StepAlike(setters, bySetters, moves, byMoves);
        }
        Assert.True(bySetters.Contacts.Count > 0, "the box never touched the floor");
        setters.Dispose();
        moves.Dispose();
    }

    [Theory]
    [InlineData(0.5f, MotionAxes.All)] // a tyre's sideways scrub: the sweep stays inside the padded box
    [InlineData(40f, MotionAxes.All)] // a shove far beyond it, into the kerb: re-filed as the setters do
    [InlineData(8f, MotionAxes.All & ~MotionAxes.AngularY & ~MotionAxes.LinearZ)] // locked axes cleared alike
    public void A_velocity_written_on_a_swept_body_leaves_the_engine_exactly_where_its_own_setters_would(float shove, MotionAxes allowed)
    {
        // A body swept for fast motion reaches along its velocity in the broad phase, so its setters re-file it on
        // every change. The cheaper write must give the same bounds, keep the filed box around them, and step alike.
        var (setters, bySetters) = World();
        var (writes, byWrites) = World();
        foreach (var b in (JBody[])[bySetters, byWrites])
        {
            b.EnableCcd = true;
            b.AllowedMotion = allowed;
        }
        for (int i = 0; i < 120; i++)
        {
            // Scrub most of the sideways slide each step, and now and then shove it sideways and spin it.
            var v = bySetters.Velocity;
            var velocity = new JVector(v.X * 0.3f + (i % 30 == 5 ? shove : 0f), v.Y, v.Z + 0.2f);
            var spin = bySetters.AngularVelocity * 0.5f + new JVector(0f, i % 20 == 3 ? 2f : 0f, 0.1f);
            bySetters.Velocity = velocity;
            bySetters.AngularVelocity = spin;
            BodySetters.SetVelocity(byWrites, velocity);
            BodySetters.SetAngularVelocity(byWrites, spin);
            var shape = byWrites.Shapes[0];
            Assert.Equal(bySetters.Shapes[0].WorldBoundingBox, shape.WorldBoundingBox);
            Assert.True(writes.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox),
                $"step {i}: the filed box no longer holds the body's reach");
            StepAlike(setters, bySetters, writes, byWrites);
        }
        Assert.True(bySetters.Contacts.Count > 0, "the box never touched the floor");
        setters.Dispose();
        writes.Dispose();
    }

    private static void StepAlike(World a, JBody inA, World b, JBody inB)
    {
        a.Step(0.01f, false);
        b.Step(0.01f, false);
        Assert.Equal(Pose(inA), Pose(inB));
        Assert.Equal(inA.Contacts.Count, inB.Contacts.Count);
        Assert.Equal(inA.IsActive, inB.IsActive);
    }

    private static (World, JBody) World()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        // A kerb the long slide reaches only far outside where the box was first filed.
        var kerb = world.CreateRigidBody();
        kerb.AddShape(new BoxShape(0.5f, 0.3f, 4f));
        kerb.Position = new JVector(2.2f, 0.15f, 0f);
        kerb.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 0.55f, 0f);
        return (world, box);
    }

    private static (JVector, JQuaternion, JVector, JVector) Pose(JBody b) => (b.Position, b.Orientation, b.Velocity, b.AngularVelocity);
}
