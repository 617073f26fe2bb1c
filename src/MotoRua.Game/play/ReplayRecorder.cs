using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Records the ride for its replay: every fixed step, the local pose of every node of the motorbike and its
/// rider that moves (the bodies, the handlebar, the visual wheels, the fork and the shown rider's bones; not
/// the bodywork fixed to them, nor the riders not shown), the lamps and the sounds, into a ring of the last
/// <see cref="Seconds"/> seconds. Only the own copy records.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>How much of the ride the replay keeps.</summary>
    public const float Seconds = 60f;

    /// <summary>The recording so far; made at the first step, once the rider shows its chosen character.</summary>
    public ReplayTake? Take { get; private set; }

    private bool ownCopy;
    private PlayerSkin? skin;
    private int recordedSkin = -1;
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];

    protected override void Start()
    {
        ownCopy = GameManager.IsOwnCopy(GetComponent<NetworkView>());
        skin = GetComponent<PlayerSkin>();
    }

    protected override void FixedUpdate()
    {
        if (ownCopy) RecordStep();
    }

    /// <summary>Records the pose the nodes are in now as the next step.</summary>
    public void RecordStep()
    {
        // Another character shown (online the choice arrives after the start) has bones of its own: start again.
        if (Take == null || (skin != null && skin.Current != recordedSkin)) Begin();
        var take = Take!;
        var nodes = take.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            positions[i] = nodes[i].LocalPosition;
            rotations[i] = nodes[i].LocalRotation;
        }
        take.Buffer.Record(positions, rotations, take.Capture(), take.Traffic!.Capture(Node.Position));
    }

    private void Begin()
    {
        // A new ride is recorded: the one kept from before goes.
        if (Take == null) ReplayPlayer.Instance?.DropKept();
        recordedSkin = skin?.Current ?? -1;
        var rider = GetComponent<MotoReferences>()?.player;
        Node[] nodes = [.. Moving(rider, out var turnsOnly)];
        positions = new Vector3[nodes.Length];
        rotations = new Quaternion[nodes.Length];
        int steps = (int)MathF.Ceiling(Seconds / Scene.Time.FixedDeltaTime);
        var lights = GetComponent<MotoLights>();
        var indicators = Lamps(lights?._indicators);
        var sources = Node.GetComponentsInChildren<AudioSource>(true).Concat(rider?.GetComponentsInChildren<AudioSource>(true) ?? []).Distinct().ToArray();
        if (sources.Length > ReplayTake.MaxSources)
        {
            Scene.Log.Info($"The replay records {ReplayTake.MaxSources} of the ride's {sources.Length} sound sources.");
            sources = sources[..ReplayTake.MaxSources];
        }
        Take = new ReplayTake
        {
            // A bone with a body of its own is thrown about in a fall: its position is kept too.
            Buffer = new ReplayBuffer([.. nodes.Select(n => !turnsOnly.Contains(n) || n.GetComponent<RigidBody>() != null)], steps, ReplayTraffic.Slots),
            Root = Node,
            Nodes = nodes,
            RestPositions = [.. nodes.Select(n => n.LocalPosition)],
            Rider = rider,
            Seat = rider?.Parent,
            HeadLamps = Lamps(lights?._headlights),
            BrakeLamps = Lamps(lights?._brakelights),
            IndicatorLamps = indicators,
            Blink = indicators.Length > 0 ? indicators[0].GetComponent<IndicatorBlink>() : null,
            Sources = sources,
            Engine = GetComponent<MotoSound>()?.accel?.GetComponent<AudioSource>(),
            Traffic = new ReplayTraffic(Scene),
            StepSeconds = Scene.Time.FixedDeltaTime,
        };
    }

    private static Node[] Lamps(Node?[]? group) => group?.OfType<Node>().ToArray() ?? [];

    // The root first, then each moving node once. The handlebar, the visual wheels and the pedals only turn
    // on their axes, and the animation turns the rider's bones, moving only the hips: those are in the set
    // of nodes that only turn. The characters not shown stand still: only the shown one's limbs are kept.
    private IEnumerable<Node> Moving(Node? rider, out HashSet<Node> turnsOnly)
    {
        var bones = turnsOnly = [];
        var picked = new List<Node?> { Node };
        picked.AddRange(Node.GetComponentsInChildren<RigidBody>(true).Where(b => b.Node.ActiveInHierarchy && b.Node != rider).Select(b => b.Node));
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
        if (rider != null)
        {
            picked.Add(rider);
            picked.AddRange(rider.GetComponentsInChildren<RigidBody>(true).Where(b => b.Node.ActiveInHierarchy).Select(b => b.Node));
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
}
