using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The traffic of a replay: copies of the recorded models' looks (renderers and lights only: no body, no
/// driving, no sound), made when the replay starts, as many of each as a step ever shows, and posed each
/// frame as the step recorded them. The live traffic is hidden meanwhile, renderers and lights off and
/// sounds silent, and shown again as it was when the replay ends; its driving is not touched.
/// </summary>
public sealed class ReplayStandIns
{
    private readonly VehicleParts[][] copies;
    private readonly int[] used;
    private readonly HashSet<AIVehicle> hidden = [];
    private readonly List<Component> switchedOff = [];
    private readonly List<(AudioSource Source, float Volume)> silenced = [];
    private readonly Scene scene;

    private ReplayStandIns(Scene scene, VehicleParts[][] copies)
    {
        this.scene = scene;
        this.copies = copies;
        used = new int[copies.Length];
    }

    /// <summary>The copies showing now (for the tests).</summary>
    public IEnumerable<VehicleParts> Shown => copies.SelectMany(c => c).Where(c => c.Root.ActiveSelf);

    /// <summary>Copies for <paramref name="take"/>'s traffic, the live traffic hidden.</summary>
    public static ReplayStandIns Make(Scene scene, ReplayTake take)
    {
        var buffer = take.Buffer;
        int models = take.Traffic?.Models ?? 0;
        var most = new int[models];
        var count = new int[models];
        for (int s = 0; s < buffer.Count; s++)
        {
            Array.Clear(count);
            for (int v = 0; v < buffer.Vehicles; v++)
                if (buffer.Vehicle(s, v) is { Shown: true } car && car.Model <= models) most[car.Model - 1] = Math.Max(most[car.Model - 1], ++count[car.Model - 1]);
        }
        var copies = new VehicleParts[models][];
        for (int m = 0; m < models; m++)
        {
            var sample = take.Traffic!.Sample(m);
            copies[m] = sample.Root.IsDestroyed ? [] : [.. Enumerable.Range(0, most[m]).Select(_ => Copy(scene, sample))];
        }
        var standIns = new ReplayStandIns(scene, copies);
        standIns.HideLiveTraffic();
        return standIns;
    }

    // The look of a vehicle: its tree of nodes with their renderers and lights, hidden until posed.
    private static VehicleParts Copy(Scene scene, VehicleParts sample)
    {
        var map = new Dictionary<Node, Node>();
        var root = scene.CreateNode("Replay " + sample.Root.Name);
        root.SetActive(false);
        CopyTree(sample.Root, root, map);
        return sample.Map(n => map[n]);
    }

    private static void CopyTree(Node from, Node to, Dictionary<Node, Node> map)
    {
        map[from] = to;
        to.LocalScale = from.LocalScale;
        if (from.GetComponent<MeshRenderer>() is { } r)
        {
            var copy = to.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            copy.SharedMaterials = r.SharedMaterials;
            copy.CastShadows = r.CastShadows;
        }
        if (from.GetComponent<Light>() is { } l)
        {
            var copy = to.AddComponent<Light>();
            (copy.Type, copy.Color, copy.Intensity, copy.Range, copy.SpotAngle, copy.Shadows) = (l.Type, l.Color, l.Intensity, l.Range, l.SpotAngle, l.Shadows);
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            var into = to.Scene.CreateNode(child.Name, to);
            into.RestoreLocalPose(child.LocalPosition, child.LocalRotation);
            into.SetActive(child.ActiveSelf);
            CopyTree(child, into, map);
        }
    }

    /// <summary>Poses the copies as held step <paramref name="step"/> of <paramref name="buffer"/> recorded the traffic.</summary>
    public void Show(ReplayBuffer buffer, int step)
    {
        // The menu's traffic lives on behind a replay: a vehicle back on the road or built meanwhile is hidden too.
        HideLiveTraffic();
        Array.Clear(used);
        for (int slot = 0; slot < buffer.Vehicles; slot++)
        {
            var v = buffer.Vehicle(step, slot);
            if (!v.Shown || v.Model > copies.Length) continue;
            var of = copies[v.Model - 1];
            if (used[v.Model - 1] == of.Length) continue;
            var car = of[used[v.Model - 1]++];
            car.Root.RestoreLocalPose(v.Position, v.Rotation);
            foreach (var wheel in car.Wheels) wheel.RestoreLocalPose(wheel.LocalPosition, v.Wheels);
            car.BrakeLamps?.SetActive(v.Lamps.HasFlag(ReplayVehicleLamps.Brake));
            foreach (var lens in car.Red) lens.SetActive(v.Lamps.HasFlag(ReplayVehicleLamps.Red));
            foreach (var lens in car.Blue) lens.SetActive(v.Lamps.HasFlag(ReplayVehicleLamps.Blue));
            car.Root.SetActive(true);
        }
        for (int m = 0; m < copies.Length; m++)
            for (int c = used[m]; c < copies[m].Length; c++) copies[m][c].Root.SetActive(false);
    }

    private void HideLiveTraffic()
    {
        // One back from its pool on the road again has its renderers and lights switched as when it was new.
        foreach (var part in switchedOff)
            if (part.Enabled && !part.IsDestroyed) part.Enabled = false;
        var all = AIVehicle.All(scene);
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            if (!hidden.Add(v)) continue;
            foreach (var part in v.Node.GetComponentsInChildren<Component>(true))
            {
                if (part is AudioSource sound)
                {
                    silenced.Add((sound, sound.Volume));
                    sound.Volume = 0f;
                }
                else if (part is MeshRenderer or Light && part.Enabled)
                {
                    switchedOff.Add(part);
                    part.Enabled = false;
                }
            }
        }
    }

    /// <summary>The copies gone, the live traffic shown and sounding as before.</summary>
    public void Remove()
    {
        foreach (var of in copies)
            foreach (var car in of) scene.Destroy(car.Root);
        foreach (var part in switchedOff)
            if (!part.IsDestroyed) part.Enabled = true;
        foreach (var (source, volume) in silenced)
            if (!source.IsDestroyed) source.Volume = volume;
    }
}
