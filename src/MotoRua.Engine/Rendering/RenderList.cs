using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// One frame's draw list, built from the scene without touching the GPU: renderers outside the
/// camera's view or beyond the draw distance are dropped, the rest are grouped by mesh part and
/// material so repeated props can be drawn instanced, transparent batches come last, farthest
/// first. The sun's shadow casters and the nearest lamps are picked too. Built every frame, it allocates
/// nothing once its arrays have grown to the most the view has held: the matrices of all batches share
/// one array, and a batch not drawn for a while is handed to the next new mesh and material pair.
/// </summary>
public sealed class RenderList
{
    /// <summary>Frames a batch may go undrawn before it is handed on (so gone meshes and materials are let go).</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<(Mesh, int, Material), RenderBatch> opaqueIndex = new();
    private readonly Dictionary<(Mesh, int, Material), RenderBatch> casterIndex = new();
    private readonly Stack<RenderBatch> spare = new();
    // This frame's objects in the order the scene lists them, then their matrices batch by batch. Sized for
    // three times what the town's busiest views hold with their traffic and shadow casters (about 1,250), so
    // they do not grow in the middle of a ride.
    private const int MostObjects = 4096;
    private readonly List<(RenderBatch Batch, Matrix4x4 World)> placed = new(MostObjects);
    private Matrix4x4[] matrices = new Matrix4x4[MostObjects];
    private long frame;
    private readonly List<Light> lampScratch = new();
    private readonly Comparison<Light> byReach;
    private Vector3 eye;

    /// <summary>An empty list.</summary>
    public RenderList() => byReach = (a, b) =>
        (Vector3.DistanceSquared(a.Node.Position, eye) - a.Range * a.Range).CompareTo(Vector3.DistanceSquared(b.Node.Position, eye) - b.Range * b.Range);

    /// <summary>Opaque batches in this frame.</summary>
    public List<RenderBatch> Opaque { get; } = new();
    /// <summary>See-through batches, farthest first.</summary>
    public List<RenderBatch> Transparent { get; } = new();
    /// <summary>Batches that cast a shadow from the sun.</summary>
    public List<RenderBatch> ShadowCasters { get; } = new();
    /// <summary>The point and spot lights in use, nearest first.</summary>
    public List<Light> Lamps { get; } = new();
    /// <summary>Renderers considered this frame.</summary>
    public int Considered { get; private set; }
    /// <summary>Renderers that passed the culling.</summary>
    public int Visible { get; private set; }
    /// <summary>Where the sun's shadow box is centred.</summary>
    public Vector3 ShadowFocus { get; private set; }

    /// <summary>Where the sun's shadow box is centred for a camera: ahead of it, where shadows are seen.</summary>
    public static Vector3 ShadowFocusOf(Camera camera, QualityLevel q) => camera.Node.Position + camera.Node.Forward * (q.ShadowDistance * 0.4f);

    /// <summary>Fills the list for <paramref name="camera"/> from <paramref name="graphics"/>.</summary>
    public void Build(Graphics graphics, Camera camera, float aspect)
    {
        Clear();
        if (frame == 1) IndexAll(graphics);
        var q = graphics.Quality.Current;
        float far = Math.Min(camera.FarClipPlane, q.DrawDistance);
        var frustum = Frustum.Of(camera, aspect, far);
        eye = camera.Node.Position;
        var sun = graphics.Sun;
        bool shadows = sun != null && sun.Shadows != LightShadows.None && q.Shadows;
        ShadowFocus = ShadowFocusOf(camera, q);
        float shadowReach = q.ShadowDistance * 0.75f;

        foreach (var r in graphics.Renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null) continue;
            Considered++;
            var world = r.Node.LocalToWorld;
            var box = mesh.Bounds.Transform(world);
            bool seen = frustum.Intersects(box) && Vector3.Distance(eye, box.Center) - box.Extents.Length() <= far;
            bool casts = shadows && r.CastShadows && Vector3.Distance(ShadowFocus, box.Center) - box.Extents.Length() <= shadowReach;
            if (!seen && !casts) continue;
            if (seen) Visible++;
            float dist = Vector3.Distance(eye, box.Center);
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
            {
                if (mesh.SubMeshes[s].Length == 0) continue;
                var mat = r.MaterialFor(s);
                if (seen) Add(opaqueIndex, mat.Color.a < 0.999f ? Transparent : Opaque, mesh, s, mat, world, dist);
                if (casts && mat.Color.a >= 0.5f) Add(casterIndex, ShadowCasters, mesh, s, mat, world, dist);
            }
        }
        Place();
        Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        PickLamps(graphics, q.MaxLights);
    }

    // A batch for every pair the scene holds at first, seen or not: riding into another part of town then takes
    // idle ones rather than making new ones.
    private void IndexAll(Graphics graphics)
    {
        foreach (var r in graphics.Renderers)
        {
            if (r.Mesh is not { } mesh) continue;
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
            {
                var mat = r.MaterialFor(s);
                Batch(opaqueIndex, mesh, s, mat);
                if (r.CastShadows) Batch(casterIndex, mesh, s, mat);
            }
        }
        // Spare batches, and room in the tables and this frame's lists, for pairs that first appear later (a vehicle
        // built mid-ride, a view holding more batches than any before): made or grown then, they were garbage.
        for (int i = 0; i < SpareBatches; i++) spare.Push(new RenderBatch(this));
        opaqueIndex.EnsureCapacity(opaqueIndex.Count + SpareBatches);
        casterIndex.EnsureCapacity(casterIndex.Count + SpareBatches);
        Opaque.EnsureCapacity(opaqueIndex.Count + SpareBatches);
        Transparent.EnsureCapacity(opaqueIndex.Count + SpareBatches);
        ShadowCasters.EnsureCapacity(casterIndex.Count + SpareBatches);
        // Room for all of them once idle, so handing them on never grows the stack.
        spare.EnsureCapacity(opaqueIndex.Count + casterIndex.Count + SpareBatches);
    }

    private const int SpareBatches = 256;

    private RenderBatch Batch(Dictionary<(Mesh, int, Material), RenderBatch> index, Mesh mesh, int sub, Material mat)
    {
        if (index.TryGetValue((mesh, sub, mat), out var batch)) return batch;
        batch = spare.TryPop(out var kept) ? kept : new RenderBatch(this);
        batch.Reset(mesh, sub, mat);
        batch.LastUsed = frame;
        index[(mesh, sub, mat)] = batch;
        return batch;
    }

    internal ReadOnlySpan<Matrix4x4> MatricesOf(RenderBatch b) => matrices.AsSpan(b.Start, b.Count);

    private void Add(Dictionary<(Mesh, int, Material), RenderBatch> index, List<RenderBatch> into, Mesh mesh, int sub, Material mat, in Matrix4x4 world, float dist)
    {
        var batch = Batch(index, mesh, sub, mat);
        if (batch.Count == 0)
        {
            batch.Distance = dist;
            batch.LastUsed = frame;
            into.Add(batch);
        }
        batch.Distance = Math.Min(batch.Distance, dist);
        batch.Count++;
        placed.Add((batch, world));
    }

    // Gives each batch its run of the shared array, then fills the runs in the scene's order.
    private void Place()
    {
        int next = 0;
        foreach (var b in Opaque) next = Reserve(b, next);
        foreach (var b in Transparent) next = Reserve(b, next);
        foreach (var b in ShadowCasters) next = Reserve(b, next);
        if (matrices.Length < next) matrices = new Matrix4x4[Math.Max(next, matrices.Length * 2)];
        foreach (var (b, world) in placed) matrices[b.Start + b.Placed++] = world;
    }

    private static int Reserve(RenderBatch b, int start)
    {
        b.Start = start;
        b.Placed = 0;
        return start + b.Count;
    }

    private void HandOnIdle(Dictionary<(Mesh, int, Material), RenderBatch> index)
    {
        foreach (var (key, b) in index)
        {
            if (frame - b.LastUsed <= IdleFrames) continue;
            index.Remove(key);
            b.Reset(null!, 0, null!);
            spare.Push(b);
        }
    }

    private void PickLamps(Graphics graphics, int max)
    {
        lampScratch.Clear();
        foreach (var l in graphics.Lights)
            if (l.Type != LightType.Directional && l.Intensity > 0f) lampScratch.Add(l);
        lampScratch.Sort(byReach);
        for (int i = 0; i < lampScratch.Count && i < max; i++) Lamps.Add(lampScratch[i]);
    }

    private void Clear()
    {
        foreach (var b in Opaque) b.Count = 0;
        foreach (var b in Transparent) b.Count = 0;
        foreach (var b in ShadowCasters) b.Count = 0;
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        placed.Clear();
        Lamps.Clear();
        Considered = Visible = 0;
        // Batches of meshes or materials that are gone must not keep them alive for ever.
        if (++frame % (IdleFrames / 2) != 0) return;
        HandOnIdle(opaqueIndex);
        HandOnIdle(casterIndex);
    }
}
