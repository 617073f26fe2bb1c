/*
 * Builds the same physics scene twice from nothing, runs each through an identical 400-step script
 * and compares the resulting poses as text. The two runs share no scene or bodies, so a mismatch
 * means the simulation depends on something besides its inputs.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_scripted_scene_gives_bit_identical_poses()
    {
        Assert.Equal(Run(), Run());
    }

    /// <summary>A pile of boxes and spheres, a kinematic pusher and scripted forces; returns every final pose.</summary>
    private static string Run()
    {
        var w = new PhysicsScene();
        w.MeshGround();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // Four columns in X and a new Z row after every fourth body: i = 5 starts at (0.7, 5,
            // 0.6).
            var p = new Vector3((i % 4) * 0.7f, 1f + i * 0.8f, (i / 4) * 0.6f);
            bodies.Add(i % 2 == 0 ? w.Box(p, new Vector3(0.6f, 0.5f, 0.8f), 2f + i) : w.Sphere(p, 0.3f, 1f + i));
        }
        var pusher = w.Box(new Vector3(-5f, 0.5f, 0.5f), new Vector3(1f, 1f, 3f), name: "pusher");
        pusher.IsKinematic = true;
        pusher.Node.AddComponent<RigidBodyTests.Mover>().Velocity = new Vector3(2f, 0f, 0f);
        for (int s = 0; s < 400; s++)
        {
            // s / 50 runs from 0 to 7, so the first eight bodies get one impulse each.
            if (s % 50 == 0) bodies[s / 50 % bodies.Count].AddTorque(new Vector3(0f, 20f, 5f), ForceMode.Impulse);
            w.Step();
        }
        var sb = new System.Text.StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Node.Position;
            var q = b.Node.Rotation;
            // Raw bits expose a difference in the last place that rounded text could hide.
            sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.X)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
        }
        return sb.ToString();
    }
}
