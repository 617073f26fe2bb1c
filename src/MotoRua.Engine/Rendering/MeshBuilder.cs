using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>. Triangles are given with the normal
/// they should face; the builder orders their corners so the front faces out, which keeps every
/// generator free of winding mistakes.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = new() { new List<int>() };
    private bool anyColor;

    /// <summary>The sub-mesh new triangles go into.</summary>
    public int SubMesh { get; set; }

    /// <summary>Colour given to new vertices.</summary>
    public Color VertexColor { get; set; } = Color.white;

    /// <summary>Pose applied to everything added from now on (row-vector convention).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Number of vertices so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Adds a vertex (moved by <see cref="Transform"/>) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal)
    {
        positions.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, Transform);
        normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
        colors.Add(VertexColor);
        if (VertexColor != Color.white) anyColor = true;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, turned so that it faces along their normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var list = List(SubMesh);
        var n = normals[a] + normals[b] + normals[c];
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Adds a triangle exactly as wound (for geometry that already has its winding right).</summary>
    public void RawTriangle(int a, int b, int c)
    {
        var list = List(SubMesh);
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Adds a flat quad a-b-c-d (in order around its edge) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = Vertex(a, normal), ib = Vertex(b, normal), ic = Vertex(c, normal), id = Vertex(d, normal);
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>Adds a box centred on <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * Component(h, (axis + 1) % 3);
                var v = Axis((axis + 2) % 3) * Component(h, (axis + 2) % 3);
                var c = center + n * Component(h, axis);
                Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
    }

    /// <summary>Adds another mesh's triangles, moved by <see cref="Transform"/>, sub-mesh i going to <paramref name="subMeshMap"/>[i] (all to <see cref="SubMesh"/> when null).</summary>
    public void Append(Mesh mesh, int[]? subMeshMap = null)
    {
        int baseIndex = positions.Count;
        var keep = VertexColor;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            VertexColor = mesh.Colors?[i] ?? keep;
            Vertex(mesh.Vertices[i], mesh.Normals[i]);
        }
        VertexColor = keep;
        bool mirrored = Transform.GetDeterminant() < 0;
        for (int s = 0; s < mesh.SubMeshes.Length; s++)
        {
            var list = List(subMeshMap?[s] ?? SubMesh);
            var tris = mesh.SubMeshes[s];
            for (int t = 0; t < tris.Length; t += 3)
            {
                list.Add(baseIndex + tris[t]);
                list.Add(baseIndex + (mirrored ? tris[t + 2] : tris[t + 1]));
                list.Add(baseIndex + (mirrored ? tris[t + 1] : tris[t + 2]));
            }
        }
    }

    /// <summary>The mesh built so far.</summary>
    public Mesh ToMesh(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), anyColor ? colors.ToArray() : null, subMeshes.Select(s => s.ToArray()).ToArray());

    private List<int> List(int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add(new List<int>());
        return subMeshes[subMesh];
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
