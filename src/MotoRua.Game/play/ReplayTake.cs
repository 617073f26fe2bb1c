using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// One ride's recording and the objects it poses: the motorbike, its recorded nodes in the buffer's order,
/// the rider and its seat, the lamp groups and the sound sources; and the models of the traffic around it. It outlives the ride's own behaviour:
/// a ride left for the menu is kept as a take, drawn only by its replay.
/// </summary>
public sealed class ReplayTake
{
    /// <summary>The ride's sound sources a step can tell apart (one bit each in <see cref="ReplayFrame.Sounds"/>).</summary>
    public const int MaxSources = 32;

    public required ReplayBuffer Buffer { get; init; }
    /// <summary>
    /// The motorbike's root. Every node is posed against its parent; the root's is the player object, at the
    /// world's origin, or the holder of a kept ride in its place.
    /// </summary>
    public required Node Root { get; init; }
    public required Node[] Nodes { get; init; }
    /// <summary>Local positions of the nodes when recording started: those of the nodes that only turn.</summary>
    public required Vector3[] RestPositions { get; init; }
    /// <summary>The rider's root and the seat it sits on; thrown off, the rider has no parent.</summary>
    public Node? Rider { get; init; }
    public Node? Seat { get; init; }
    public Node[] HeadLamps { get; init; } = [];
    public Node[] BrakeLamps { get; init; } = [];
    public Node[] IndicatorLamps { get; init; } = [];
    /// <summary>The blinking of the first indicator lamp, the others blinking with it.</summary>
    public IndicatorBlink? Blink { get; init; }
    public AudioSource[] Sources { get; init; } = [];
    /// <summary>The engine loop whose pitch follows the revs.</summary>
    public AudioSource? Engine { get; init; }
    /// <summary>The traffic's models and the vehicles of each that a replay copies; null for a recording without traffic.</summary>
    public ReplayTraffic? Traffic { get; init; }
    /// <summary>Seconds between recorded steps.</summary>
    public required float StepSeconds { get; init; }

    /// <summary>Where the motorbike is in the world at held step <paramref name="step"/>.</summary>
    public Vector3 RootPosition(int step) => World(Buffer.Pose(step, 0).Position);

    /// <summary>The motorbike's nose along the world at held step <paramref name="step"/>.</summary>
    public Vector3 RootForward(int step)
    {
        var turn = Buffer.Pose(step, 0).Rotation;
        if (Root.Parent is { } parent) turn = parent.Rotation * turn;
        return Vector3.Transform(Vector3.UnitZ, turn);
    }

    private Vector3 World(Vector3 local) => Root.Parent?.TransformPoint(local) ?? local;

    /// <summary>Seconds the take holds.</summary>
    public float Seconds => Buffer.Count * StepSeconds;

    /// <summary>The lamps, the rider's seat and the sounds as they are now.</summary>
    public ReplayFrame Capture()
    {
        var lights = ReplayLights.None;
        if (Lit(HeadLamps)) lights |= ReplayLights.Head;
        if (Lit(BrakeLamps)) lights |= ReplayLights.Brake;
        if (Lit(IndicatorLamps)) lights |= ReplayLights.Indicators;
        if (Blink is { Lit: true }) lights |= ReplayLights.IndicatorLit;
        uint sounds = 0;
        // Most sources are silent at any one time: asked first, that spares reading their nodes.
        for (int i = 0; i < Sources.Length; i++)
            if (Sources[i] is { IsPlaying: true, IsDestroyed: false, IsActiveAndEnabled: true }) sounds |= 1u << i;
        return new ReplayFrame(lights, Rider != null && Rider.Parent != Seat, sounds, Engine?.Pitch ?? 0f);
    }

    // A group shows when its first lamp does: the group is switched as a whole.
    private static bool Lit(Node[] lamps) => lamps.Length > 0 && lamps[0].ActiveSelf;

    /// <summary>The nodes a replay touches besides the recorded ones: the lamps, their lenses and the sound sources' nodes.</summary>
    public IEnumerable<Node> Shown()
    {
        foreach (var lamp in HeadLamps.Concat(BrakeLamps).Concat(IndicatorLamps))
        {
            yield return lamp;
            for (int i = 0; i < lamp.ChildCount; i++) yield return lamp.GetChild(i);
        }
        foreach (var source in Sources) yield return source.Node;
    }
}
