using System.Numerics;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

public sealed class ReplayTests
{
    [Fact]
    public void The_ring_keeps_the_last_steps_and_no_more()
    {
        const int capacity = (int)(ReplayRecorder.Seconds / Step);
        var buffer = new ReplayBuffer([true, false], capacity);
        var positions = new Vector3[2];
        var rotations = new Quaternion[2];
        for (int step = 0; step < capacity + 250; step++)
        {
            positions[0] = new Vector3(step, 0f, 0f);
            positions[1] = new Vector3(0f, step, 0f);
            rotations[1] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.001f);
            buffer.Record(positions, rotations);
            Assert.Equal(Math.Min(step + 1, capacity), buffer.Count);
        }
        Assert.Equal(250f, buffer.Pose(0, 0).Position.X);
        // The second node only turns: its position is the rest position it is asked with.
        Assert.Equal(Vector3.One, buffer.Pose(capacity - 1, 1, Vector3.One).Position);
        Assert.Equal(capacity + 249f, buffer.Pose(capacity - 1, 0).Position.X);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (capacity + 249) * 0.001f), buffer.Pose(capacity - 1, 1).Rotation);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Pose(capacity, 0));
        Assert.Throws<ArgumentException>(() => buffer.Record(new Vector3[3], new Quaternion[3]));
    }

    [Fact]
    public void A_scripted_ride_is_recorded_pose_for_pose_at_every_step_within_the_memory_budget()
    {
        using var ride = new RideFixture();
        var recorder = ride.Moto.Node.GetComponent<ReplayRecorder>()!;
        ride.Run(Step);
        var buffer = recorder.Buffer!;
        Assert.True(buffer.Bytes <= 8L * 1024 * 1024, $"{buffer.Bytes} bytes for {ReplayRecorder.Seconds} s");
        var nodes = recorder.Recorded;
        Assert.Contains(ride.Moto.motoGeometry.fPhysicsWheel, nodes);
        Assert.Contains(ride.Moto.motoGeometry.handles, nodes);

        // Throttle, a wheelie, steering: what the frame leaves is what the next step records.
        var seen = new List<(Vector3, Quaternion)[]>();
        int start = buffer.Count;
        Hold(ride.Input.Accelerate);
        for (int i = 0; i < 300; i++)
        {
            if (i == 100) Hold(ride.Input.wheelie);
            if (i == 200) Hold(ride.Input.left);
            ride.Run(Step);
            seen.Add(nodes.Select((n, k) => k == 0 ? (n.Position, n.Rotation) : (n.LocalPosition, n.LocalRotation)).ToArray());
        }
        ride.Run(Step);
        for (int i = 0; i < seen.Count; i++)
            for (int k = 0; k < nodes.Count; k++)
                Assert.Equal(seen[i][k], buffer.Pose(start + i + 1, k, recorder.RestPositions[k]));
    }
}
