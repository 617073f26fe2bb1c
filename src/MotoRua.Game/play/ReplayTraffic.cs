using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The traffic a ride's recording keeps: each step the <see cref="Slots"/> vehicles on the road nearest the
/// motorbike within <see cref="Radius"/>, with their model, pose, wheel turn and lamps. A vehicle parked in
/// its pool is off the road and left out; back as another life, it is recorded where it now drives. The
/// models seen so far are kept with a vehicle of each, whose look a replay copies.
/// </summary>
public sealed class ReplayTraffic
{
    /// <summary>Vehicles a step keeps: about those a rider sees around them in town, inside the memory budget.</summary>
    public const int Slots = 12;

    /// <summary>How far from the motorbike a vehicle is recorded, metres.</summary>
    public const float Radius = 150f;

    /// <summary>Models a recording tells apart (a step stores the model in a byte, 0 for none).</summary>
    public const int MaxModels = 255;

    private readonly Scene scene;
    private readonly List<object> modelKeys = new(16);
    private readonly List<VehicleParts> samples = new(16);
    // Each vehicle's model and parts, worked out once: pooled vehicles live long.
    private readonly Dictionary<AIVehicle, (byte Model, VehicleParts Parts)> known = new(64);
    private readonly ReplayVehicle[] step = new ReplayVehicle[Slots];
    private readonly AIVehicle?[] nearest = new AIVehicle?[Slots];
    private readonly float[] distances = new float[Slots];
    // The vehicles' nodes beside the list they come from, so a step's scan reads each node without its vehicle.
    private AIVehicle[] scanned = [];
    private Node[] scannedNodes = [];
    private bool reportedModels;

    /// <summary>A recording of <paramref name="scene"/>'s traffic, knowing every vehicle built so far (the pool's too), so a step allocates nothing.</summary>
    public ReplayTraffic(Scene scene)
    {
        this.scene = scene;
        foreach (var v in AIVehicle.All(scene))
            if (!v.Node.IsDestroyed) Learn(v, out _);
        NodesOf(AIVehicle.All(scene));
    }

    /// <summary>Models recorded so far; a step's model m is <see cref="Sample"/>(m − 1).</summary>
    public int Models => samples.Count;

    /// <summary>The parts of a vehicle of model <paramref name="index"/> (0 the first), the look a replay copies.</summary>
    public VehicleParts Sample(int index) => samples[index];

    /// <summary>The traffic round <paramref name="around"/> as it stands now, nearest first, empty slots after.</summary>
    public ReadOnlySpan<ReplayVehicle> Capture(Vector3 around)
    {
        int count = 0;
        var all = AIVehicle.All(scene);
        var nodes = NodesOf(all);
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (!node.ActiveInHierarchy || node.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(node.Position, around);
            if (d > Radius * Radius || (count == Slots && d >= distances[Slots - 1])) continue;
            // Into the nearest, kept in order of distance.
            int at = Math.Min(count, Slots - 1);
            while (at > 0 && distances[at - 1] > d)
            {
                distances[at] = distances[at - 1];
                nearest[at] = nearest[at - 1];
                at--;
            }
            distances[at] = d;
            nearest[at] = scanned[i];
            count = Math.Min(count + 1, Slots);
        }
        int filled = 0;
        for (int i = 0; i < count; i++)
        {
            var v = nearest[i]!;
            nearest[i] = null;
            if (!known.TryGetValue(v, out var k) && !Learn(v, out k)) continue;
            var p = k.Parts;
            var lamps = ReplayVehicleLamps.None;
            if (p.BrakeLamps is { ActiveSelf: true }) lamps |= ReplayVehicleLamps.Brake;
            if (p.Red is [{ ActiveSelf: true }, ..]) lamps |= ReplayVehicleLamps.Red;
            if (p.Blue is [{ ActiveSelf: true }, ..]) lamps |= ReplayVehicleLamps.Blue;
            var wheels = p.Wheels.Length > 0 ? p.Wheels[0].LocalRotation : Quaternion.Identity;
            step[filled++] = new ReplayVehicle(k.Model, lamps, v.Node.Position, v.Node.Rotation, wheels);
        }
        return step.AsSpan(0, filled);
    }

    private Node[] NodesOf(IReadOnlyList<AIVehicle> all)
    {
        bool same = all.Count == scanned.Length;
        for (int i = 0; same && i < scanned.Length; i++) same = ReferenceEquals(all[i], scanned[i]);
        if (same) return scannedNodes;
        // A vehicle built or destroyed since the last step: the pool is built with the town, so this is rare.
        scanned = [.. all];
        scannedNodes = [.. scanned.Select(v => v.Node)];
        return scannedNodes;
    }

    // A vehicle seen for the first time: its model (the template it was built from; one built by hand is a model
    // of its own) and the parts a step reads.
    private bool Learn(AIVehicle v, out (byte Model, VehicleParts Parts) k)
    {
        object key = v.Node.Template ?? (object)v;
        int model = modelKeys.IndexOf(key);
        var parts = VehicleParts.Of(v);
        if (model < 0)
        {
            if (modelKeys.Count == MaxModels)
            {
                if (!reportedModels) scene.Log.Info($"The replay records the traffic of its first {MaxModels} models only.");
                reportedModels = true;
                k = default;
                return false;
            }
            model = modelKeys.Count;
            modelKeys.Add(key);
            samples.Add(parts);
        }
        // The sample shown for a model must still be there when the replay copies it.
        else if (samples[model].Root.IsDestroyed) samples[model] = parts;
        known[v] = k = ((byte)(model + 1), parts);
        return true;
    }
}
