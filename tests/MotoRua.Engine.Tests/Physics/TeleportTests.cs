using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine.Tests;

public sealed class TeleportTests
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
            Teleport.Move(byMoves, at, turn);
            setters.Step(0.01f, false);
            moves.Step(0.01f, false);
            Assert.Equal(Pose(bySetters), Pose(byMoves));
            Assert.Equal(bySetters.Contacts.Count, byMoves.Contacts.Count);
            Assert.Equal(bySetters.IsActive, byMoves.IsActive);
        }
        Assert.True(bySetters.Contacts.Count > 0, "the box never touched the floor");
        setters.Dispose();
        moves.Dispose();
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
