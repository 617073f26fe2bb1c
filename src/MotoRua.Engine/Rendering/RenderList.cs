using System.Numerics;

namespace MotoRua.Engine;

/// <summary>Everything drawn with one mesh part and one material: its world matrices.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, int subMesh, Material material)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
    }

    /// <summary>The mesh.</summary>
    public Mesh Mesh { get; }
    /// <summary>Which of its triangle lists.</summary>
    public int SubMesh { get; }
    /// <summary>The material.</summary>
    public Material Material { get; }
    /// <summary>World matrices (row-vector convention), one per drawn object.</summary>
    public List<Matrix4x4> Transforms { get; } = new();
    /// <summary>Distance from the camera to the nearest object, metres (sorts transparent batches).</summary>
    public float Distance { get; internal set; }
}

/// <summary>
/// One frame's draw list, built from the scene without touching the GPU: renderers outside the
/// camera's view or beyond the draw distance are dropped, the rest are grouped by mesh part and
/// material so repeated props can be drawn instanced, transparent batches come last, farthest
/// first. The sun's shadow casters and the nearest lamps are picked too.
/// </summary>
public sealed class RenderList
{
    private readonly Dictionary<(Mesh, int, Material), RenderBatch> opaqueIndex = new();
    private readonly Dictionary<(Mesh, int, Material), RenderBatch> casterIndex = new();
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
        Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        PickLamps(graphics, q.MaxLights);
    }

    private static void Add(Dictionary<(Mesh, int, Material), RenderBatch> index, List<RenderBatch> into, Mesh mesh, int sub, Material mat, in Matrix4x4 world, float dist)
    {
        if (!index.TryGetValue((mesh, sub, mat), out var batch))
        {
            batch = new RenderBatch(mesh, sub, mat) { Distance = dist };
            index[(mesh, sub, mat)] = batch;
        }
        if (batch.Transforms.Count == 0)
        {
            batch.Distance = dist;
            into.Add(batch);
        }
        batch.Distance = Math.Min(batch.Distance, dist);
        batch.Transforms.Add(world);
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
        foreach (var b in Opaque) b.Transforms.Clear();
        foreach (var b in Transparent) b.Transforms.Clear();
        foreach (var b in ShadowCasters) b.Transforms.Clear();
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        Lamps.Clear();
        Considered = Visible = 0;
        // Batches of meshes or materials that are gone must not keep them alive for ever.
        if (opaqueIndex.Count > 4096) opaqueIndex.Clear();
        if (casterIndex.Count > 4096) casterIndex.Clear();
    }
}
