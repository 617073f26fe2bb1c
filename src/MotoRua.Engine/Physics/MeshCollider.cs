using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoRua.Engine;

/// <summary>
/// A static triangle mesh (ground, ramps, buildings). Front faces wind so that (B − A) × (C − A) is the
/// outward normal, which in the game's left-handed frame is clockwise seen from the front; contacts from
/// behind a face are ignored. A mesh cannot move with a rigid body: under one it is left out of the world.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    /// <summary>Sets the mesh in the node's frame (scaled by the node's world scale); three indices per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> triangleIndices)
    {
        if (triangleIndices.Count % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(triangleIndices));
        foreach (var v in meshVertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException("a vertex is not finite", nameof(meshVertices));
        foreach (int i in triangleIndices)
            if ((uint)i >= (uint)meshVertices.Count) throw new ArgumentOutOfRangeException(nameof(triangleIndices), $"index {i} is outside the vertices");
        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
        Rebuild();
    }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;

    internal List<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var list = new List<RigidBodyShape>();
        if (indices.Length == 0) return list;
        var v = new JVector[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = vertices[i] * scale;
        var mesh = new TriangleMesh(v, indices);
        list.AddRange(TriangleShape.CreateAllShapes(mesh));
        return list;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation) =>
        throw new NotSupportedException("a mesh is built as many triangle shapes");
}
