using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Merges the static geometry under a node into a few large meshes, one per material and ground
/// cell, so the town costs a handful of draw calls instead of thousands. The merged renderers are
/// switched off, not removed: their nodes (and any colliders on them) stay as they were.
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// Merges every enabled renderer marked <see cref="MeshRenderer.IsStatic"/> under <paramref name="root"/>.
    /// Cells of <paramref name="cellSize"/> metres keep the pieces small enough to be culled.
    /// Returns the nodes of the merged renderers (children of <paramref name="root"/>).
    /// </summary>
    public static List<Node> Combine(Node root, float cellSize = 60f)
    {
        Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
        var groups = new Dictionary<(Material, int, int), MeshBuilder>();
        var merged = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsStatic || !r.Enabled || r.Mesh == null) continue;
            var mesh = r.Mesh;
            var toLocal = r.Node.LocalToWorld * toRoot;
            var centre = r.WorldBounds.Center;
            var cell = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            for (int s = 0; s < mesh.SubMeshes.Length; s++)
            {
                var key = (r.MaterialFor(s), cell.Item1, cell.Item2);
                if (!groups.TryGetValue(key, out var b)) groups[key] = b = new MeshBuilder();
                b.Transform = toLocal;
                AppendOne(b, mesh, s);
            }
            merged.Add(r);
        }
        foreach (var r in merged) r.Enabled = false;
        var nodes = new List<Node>();
        foreach (var ((mat, cx, cz), b) in groups)
        {
            var node = root.Scene.CreateNode($"Merged {mat.Name} {cx},{cz}", root);
            var mr = node.AddRenderer(b.ToMesh(node.Name), mat);
            mr.IsStatic = true;
            nodes.Add(node);
        }
        return nodes;
    }

    // Appends only one sub-mesh's triangles (and the vertices they use).
    private static void AppendOne(MeshBuilder b, Mesh mesh, int subMesh)
    {
        var tris = mesh.SubMeshes[subMesh];
        var remap = new Dictionary<int, int>();
        var keep = b.VertexColor;
        bool mirrored = b.Transform.GetDeterminant() < 0;
        var corners = new int[3];
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (!remap.TryGetValue(v, out int nv))
                {
                    b.VertexColor = mesh.Colors?[v] ?? Color.white;
                    remap[v] = nv = b.Vertex(mesh.Vertices[v], mesh.Normals[v]);
                }
                corners[k] = nv;
            }
            b.RawTriangle(corners[0], mirrored ? corners[2] : corners[1], mirrored ? corners[1] : corners[2]);
        }
        b.VertexColor = keep;
    }
}
