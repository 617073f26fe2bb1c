using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Triangle geometry in the engine's left-handed frame: positions, normals, optional vertex colours,
/// and one triangle list per sub-mesh (sub-mesh i is drawn with the renderer's material i). Front
/// faces wind clockwise seen from outside, so Cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    /// <summary>A mesh from its arrays; the triangle lists index <paramref name="vertices"/>.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[]? colors, int[][] subMeshes)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        foreach (var tris in subMeshes)
        {
            if (tris.Length % 3 != 0) throw new ArgumentException("triangle lists come in threes", nameof(subMeshes));
            foreach (int i in tris)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside {vertices.Length} vertices", nameof(subMeshes));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        SubMeshes = subMeshes;
        Bounds = Bounds.Around(vertices);
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Vertex normals (unit length).</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex colours multiplied with the material colour; null for white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Triangle index lists, one per sub-mesh.</summary>
    public int[][] SubMeshes { get; }

    /// <summary>Box around the vertices, in the mesh's own frame.</summary>
    public Bounds Bounds { get; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Vertices.Length;

    /// <summary>Number of triangles over all sub-meshes.</summary>
    public int TriangleCount => SubMeshes.Sum(s => s.Length) / 3;
}
