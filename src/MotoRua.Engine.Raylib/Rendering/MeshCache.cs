using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes: one raylib mesh per sub-mesh, unindexed (so a merged town block may
/// exceed raylib's 16-bit index limit), mirrored into GL space with the triangles turned round.
/// Copies not drawn for a while are freed, so meshes of destroyed objects do not pile up on the GPU.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a GPU copy may go undrawn before it is freed.</summary>
    public const int IdleFrames = 1800;

    // Room for the meshes of a long ride through town up front: a table that grows as new streets come into view
    // (2 to 4 KB at a time) is garbage in the middle of a ride.
    private const int Room = 2048;
    // Each sub-mesh's GPU copy sits in the table itself: an array of a mesh's parts was garbage each time a mesh
    // came into view for the first time.
    private readonly Dictionary<Part, RlMesh?> uploaded = new(2 * Room);
    // The frame each mesh was last drawn in, and how many parts it was uploaded with.
    private readonly Dictionary<Mesh, Use> lastUse = new(Room, ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> idle = new(Room);
    private long frame;

    private readonly record struct Part(Mesh Mesh, int Index);

    private record struct Use(long Frame, int Parts);

    /// <summary>Counts frames and frees the copies idle for <see cref="IdleFrames"/> (checked now and then).</summary>
    public void EndFrame()
    {
        if (++frame % 300 != 0) return;
        // Collected first, as forgetting changes the dictionary; the list is kept so the check allocates nothing.
        foreach (var (mesh, use) in lastUse)
            if (frame - use.Frame > IdleFrames) idle.Add(mesh);
        foreach (var mesh in idle) Forget(mesh);
        idle.Clear();
    }

    /// <summary>The GPU mesh of one sub-mesh, uploading the mesh's parts on first use (null for an empty one).</summary>
    public RlMesh? Get(Mesh mesh, int subMesh)
    {
        ref var use = ref CollectionsMarshal.GetValueRefOrAddDefault(lastUse, mesh, out bool known);
        if (!known)
        {
            use.Parts = mesh.SubMeshes.Length;
            for (int s = 0; s < use.Parts; s++) uploaded[new Part(mesh, s)] = Upload(mesh, mesh.SubMeshes[s]);
        }
        use.Frame = frame;
        return subMesh < use.Parts ? uploaded[new Part(mesh, subMesh)] : null;
    }

    private static RlMesh? Upload(Mesh mesh, int[] tris)
    {
        if (tris.Length == 0) return null;
        var m = new RlMesh(tris.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<Raylib_cs.Color>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            // a, c, b: mirroring z turns the winding, so swap two corners back.
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + (k == 0 ? 0 : k == 1 ? 2 : 1)];
                v[t + k] = GlSpace.Point(mesh.Vertices[src]);
                n[t + k] = GlSpace.Point(mesh.Normals[src]);
                c[t + k] = mesh.Colors == null ? Raylib_cs.Color.White : GlSpace.Color(mesh.Colors[src]);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Frees the GPU copy of a mesh that is no longer used.</summary>
    public void Forget(Mesh mesh)
    {
        if (!lastUse.Remove(mesh, out var use)) return;
        for (int s = 0; s < use.Parts; s++)
            if (uploaded.Remove(new Part(mesh, s), out var part) && part is { } m) Raylib_cs.Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (var mesh in lastUse.Keys.ToArray()) Forget(mesh);
    }
}
