using System.Numerics;
using System.Runtime.InteropServices;

namespace MotoRua.Game;

/// <summary>
/// The last steps of a ride: the local pose of a fixed set of nodes, a <see cref="ReplayFrame"/> and a fixed
/// number of traffic vehicles (<see cref="ReplayVehicle"/>) per fixed step, in one array made at the start, written round and round so recording never allocates and the oldest
/// step is the one overwritten. Values are stored as they are, bit for bit; nodes that only turn (a rider's
/// bones) keep no position, which would be the same at every step.
/// </summary>
public sealed class ReplayBuffer
{
    private const int RotationBytes = 16, PositionBytes = 12;
    private static readonly int VehicleBytes = Marshal.SizeOf<ReplayVehicle>();

    private readonly byte[] steps;
    private readonly int[] offsets;
    private readonly bool[] moves;
    private readonly int frameOffset, vehiclesOffset;
    private int next;

    /// <param name="moves">Per node: whether its position is recorded (else only its rotation).</param>
    /// <param name="capacitySteps">Steps held before the oldest is overwritten.</param>
    /// <param name="vehicles">Traffic vehicles a step holds.</param>
    public ReplayBuffer(IReadOnlyList<bool> moves, int capacitySteps, int vehicles = 0)
    {
        if (moves.Count == 0 || capacitySteps <= 0) throw new ArgumentOutOfRangeException(nameof(capacitySteps), "a replay needs nodes and steps");
        this.moves = [.. moves];
        offsets = new int[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            offsets[i] = frameOffset;
            frameOffset += RotationBytes + (moves[i] ? PositionBytes : 0);
        }
        ArgumentOutOfRangeException.ThrowIfNegative(vehicles);
        Vehicles = vehicles;
        vehiclesOffset = frameOffset + Marshal.SizeOf<ReplayFrame>();
        BytesPerStep = vehiclesOffset + vehicles * VehicleBytes;
        Capacity = capacitySteps;
        steps = new byte[(long)BytesPerStep * capacitySteps];
    }

    public int Nodes => moves.Length;
    /// <summary>Traffic vehicles a step holds.</summary>
    public int Vehicles { get; }
    public int Capacity { get; }
    /// <summary>Steps held, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }
    /// <summary>Bytes the buffer holds, whether filled or not.</summary>
    public long Bytes => steps.LongLength;
    public int BytesPerStep { get; }

    /// <summary>
    /// Records one step: node <c>i</c>'s rotation, and its position if it moves, then the step's lamps and sounds
    /// and its traffic (empty slots for none).
    /// </summary>
    public void Record(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Quaternion> rotations, in ReplayFrame frame, ReadOnlySpan<ReplayVehicle> vehicles = default)
    {
        if (positions.Length != Nodes || rotations.Length != Nodes) throw new ArgumentException($"a step has {Nodes} poses");
        if (vehicles.Length > Vehicles) throw new ArgumentException($"a step holds {Vehicles} vehicles");
        var step = steps.AsSpan(next * BytesPerStep, BytesPerStep);
        for (int i = 0; i < Nodes; i++)
        {
            int o = offsets[i];
            MemoryMarshal.Write(step[o..], in rotations[i]);
            if (moves[i]) MemoryMarshal.Write(step[(o + RotationBytes)..], in positions[i]);
        }
        MemoryMarshal.Write(step[frameOffset..], in frame);
        var traffic = MemoryMarshal.Cast<byte, ReplayVehicle>(step[vehiclesOffset..]);
        vehicles.CopyTo(traffic);
        traffic[vehicles.Length..].Clear();
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>
    /// The pose of <paramref name="node"/> at held step <paramref name="step"/>, 0 the oldest; a node that
    /// only turns gives <paramref name="restPosition"/> for its position.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Pose(int step, int node, Vector3 restPosition = default)
    {
        if ((uint)node >= (uint)Nodes) throw new ArgumentOutOfRangeException(nameof(node));
        var s = Step(step);
        int o = offsets[node];
        var rotation = MemoryMarshal.Read<Quaternion>(s[o..]);
        var position = moves[node] ? MemoryMarshal.Read<Vector3>(s[(o + RotationBytes)..]) : restPosition;
        return (position, rotation);
    }

    /// <summary>The lamps and sounds of held step <paramref name="step"/>, 0 the oldest.</summary>
    public ReplayFrame Frame(int step) => MemoryMarshal.Read<ReplayFrame>(Step(step)[frameOffset..]);

    /// <summary>Slot <paramref name="slot"/> of the traffic of held step <paramref name="step"/>, 0 the oldest.</summary>
    public ReplayVehicle Vehicle(int step, int slot)
    {
        if ((uint)slot >= (uint)Vehicles) throw new ArgumentOutOfRangeException(nameof(slot));
        return MemoryMarshal.Read<ReplayVehicle>(Step(step)[(vehiclesOffset + slot * VehicleBytes)..]);
    }

    private ReadOnlySpan<byte> Step(int step)
    {
        if ((uint)step >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(step));
        int slot = (next - Count + step + Capacity) % Capacity;
        return steps.AsSpan(slot * BytesPerStep, BytesPerStep);
    }
}
