using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Records the ride for its replay: every fixed step, the local pose of every node of the motorbike and its
/// rider that moves (the bodies, the handlebar, the visual wheels, the fork and the rider's bones; not the
/// bodywork fixed to them) into a ring of the last <see cref="Seconds"/> seconds. Only the own copy records.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>How much of the ride the replay keeps.</summary>
    public const float Seconds = 60f;

    public ReplayBuffer? Buffer { get; private set; }
    /// <summary>The recorded nodes, in the buffer's order; fixed when recording starts.</summary>
    public IReadOnlyList<Node> Recorded => nodes;

    private Node[] nodes = [];
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];

    protected override void Start()
    {
        if (!GameManager.IsOwnCopy(GetComponent<NetworkView>())) return;
        nodes = [.. Moving(out var turnsOnly)];
        positions = new Vector3[nodes.Length];
        rotations = new Quaternion[nodes.Length];
        RestPositions = [.. nodes.Select(n => n.LocalPosition)];
        int steps = (int)MathF.Ceiling(Seconds / Scene.Time.FixedDeltaTime);
        // A bone with a body of its own is thrown about in a fall: its position is kept too.
        Buffer = new ReplayBuffer([.. nodes.Select(n => !turnsOnly.Contains(n) || n.GetComponent<RigidBody>() != null)], steps);
    }

    /// <summary>Local positions of the recorded nodes when recording started: those of the nodes that only turn.</summary>
    public Vector3[] RestPositions { get; private set; } = [];

    // The root first, then each moving node once. The handlebar, the visual wheels and the pedals only turn
    // on their axes, and the animation turns the rider's bones, moving only the hips: those are in the set
    // of nodes that only turn.
    private IEnumerable<Node> Moving(out HashSet<Node> turnsOnly)
    {
        var bones = turnsOnly = [];
        var picked = new List<Node?> { Node };
        picked.AddRange(Node.GetComponentsInChildren<RigidBody>(true).Select(b => b.Node));
        if (GetComponent<MotoController>() is { motoGeometry: var g })
        {
            Node?[] turning = [g.handles, g.fVisualWheel, g.rVisualWheel, g.Pedals, g.fVisualWheel is { ChildCount: > 0 } front ? front.GetChild(0) : null];
            foreach (var node in turning.OfType<Node>())
            {
                picked.Add(node);
                turnsOnly.Add(node);
            }
        }
        // The rear spring only stretches with the swing arm, which is recorded: a replay stretches it the same.
        if (GetComponent<MotoSuspensionManager>() is { } suspension) picked.Add(suspension.frontSuspensionMesh);
        if (GetComponent<MotoReferences>()?.player is { } rider)
        {
            picked.Add(rider);
            if (rider.GetComponentInChildren<Animator>(true) is { Avatar: { } avatar } animator)
                for (int b = 0; b < Avatar.BoneCount; b++)
                    if (avatar.GetPath((HumanBone)b) is { } path && animator.Node.Find(path) is { } bone)
                    {
                        picked.Add(bone);
                        if ((HumanBone)b != HumanBone.Hips) bones.Add(bone);
                    }
        }
        return picked.OfType<Node>().Distinct();
    }

    protected override void FixedUpdate() => RecordStep();

    /// <summary>Records the pose the nodes are in now as the next step.</summary>
    public void RecordStep()
    {
        if (Buffer == null) return;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            // The root in the world; the rest against their parents.
            positions[i] = i == 0 ? n.Position : n.LocalPosition;
            rotations[i] = i == 0 ? n.Rotation : n.LocalRotation;
        }
        Buffer.Record(positions, rotations);
    }
}
