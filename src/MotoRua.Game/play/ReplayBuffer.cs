using System.Numerics;

namespace MotoRua.Game;

/// <summary>
/// The last steps of a ride: the local pose of a fixed set of nodes per fixed step, in one array made at the
/// start, written round and round so recording never allocates and the oldest step is the one overwritten.
/// Nodes that only turn (a rider's bones) keep no position, which would be the same at every step.
/// </summary>
public sealed class ReplayBuffer
{
    private readonly float[] poses;
    private readonly int[] offsets;
    private readonly bool[] moves;
    private readonly int floatsPerStep;
    private int next;

    /// <param name="moves">Per node: whether its position is recorded (else only its rotation).</param>
    /// <param name="capacitySteps">Steps held before the oldest is overwritten.</param>
    public ReplayBuffer(IReadOnlyList<bool> moves, int capacitySteps)
    {
        if (moves.Count == 0 || capacitySteps <= 0) throw new ArgumentOutOfRangeException(nameof(capacitySteps), "a replay needs nodes and steps");
        this.moves = [.. moves];
        offsets = new int[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            offsets[i] = floatsPerStep;
            floatsPerStep += moves[i] ? 7 : 4;
        }
        Capacity = capacitySteps;
        poses = new float[(long)floatsPerStep * capacitySteps];
    }

    public int Nodes => moves.Length;
    public int Capacity { get; }
    /// <summary>Steps held, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }
    /// <summary>Bytes the buffer holds, whether filled or not.</summary>
    public long Bytes => (long)poses.Length * sizeof(float);
    public int BytesPerStep => floatsPerStep * sizeof(float);

    /// <summary>Records one step: node <c>i</c>'s rotation, and its position if it moves.</summary>
    public void Record(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Quaternion> rotations)
    {
        if (positions.Length != Nodes || rotations.Length != Nodes) throw new ArgumentException($"a step has {Nodes} poses");
        var step = poses.AsSpan(next * floatsPerStep, floatsPerStep);
        for (int i = 0; i < Nodes; i++)
        {
            int o = offsets[i];
            var q = rotations[i];
            step[o] = q.X; step[o + 1] = q.Y; step[o + 2] = q.Z; step[o + 3] = q.W;
            if (!moves[i]) continue;
            var p = positions[i];
            step[o + 4] = p.X; step[o + 5] = p.Y; step[o + 6] = p.Z;
        }
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>
    /// The pose of <paramref name="node"/> at held step <paramref name="step"/>, 0 the oldest; a node that
    /// only turns gives <paramref name="restPosition"/> for its position.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Pose(int step, int node, Vector3 restPosition = default)
    {
        if ((uint)step >= (uint)Count || (uint)node >= (uint)Nodes) throw new ArgumentOutOfRangeException(nameof(step));
        int slot = (next - Count + step + Capacity) % Capacity;
        int o = slot * floatsPerStep + offsets[node];
        var rotation = new Quaternion(poses[o], poses[o + 1], poses[o + 2], poses[o + 3]);
        var position = moves[node] ? new Vector3(poses[o + 4], poses[o + 5], poses[o + 6]) : restPosition;
        return (position, rotation);
    }
}
