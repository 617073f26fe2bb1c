/*
 * Checks the mesh builders, the index check in the Mesh constructor and the merging of static
 * renderers. One theory feeds each shape through the same geometric test, which walks the
 * triangles of all submeshes and compares their winding with the stored normals. The size tests
 * read Bounds instead, and the last test builds a small scene, runs StaticBatcher.Combine on its
 * root node and inspects the nodes it returns.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", Meshes.Box(new Vector3(1, 2, 3)) },
        { "rounded box", Meshes.RoundedBox(new Vector3(2, 1, 4), 0.2f) },
        { "cylinder", Meshes.Cylinder(0.5f, 2f) },
        { "sphere", Meshes.Sphere(1f) },
        { "capsule", Meshes.Capsule(0.3f, 1.8f) },
        { "torus", Meshes.Torus(1f, 0.25f) },
        { "wheel", Meshes.Wheel(0.33f, 0.12f) },
        { "ramp", Meshes.Ramp(3, 5, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outwards(string name, Mesh mesh)
    {
        // For a closed surface wound outwards the signed volume is positive; for this frame's
        // outward fronts that is the sum of a · (b × c) over the triangles.
        double volume = 0;
        // Counted apart so that a failure shows how many triangles disagree with their normals,
        // even where the total volume is still positive.
        int faces = 0, outward = 0;
        foreach (var tris in mesh.SubMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = mesh.Vertices[tris[t]], b = mesh.Vertices[tris[t + 1]], c = mesh.Vertices[tris[t + 2]];
                // Each triangle forms a tetrahedron with the origin, and a sixth of the triple
                // product is its signed volume.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                var face = Vector3.Cross(b - a, c - a);
                // A collapsed triangle has no usable direction. The cross product is twice the
                // area long, so this skips areas below about 5e-7.
                if (face.LengthSquared() < 1e-12f) continue;
                faces++;
                // On curved shapes a corner normal differs from the face normal, so just the sign
                // against the sum of the three is tested.
                if (Vector3.Dot(face, mesh.Normals[tris[t]] + mesh.Normals[tris[t + 1]] + mesh.Normals[tris[t + 2]]) > 0) outward++;
            }
        }
        Assert.True(volume > 0, $"{name}: volume {volume}");
        Assert.Equal(faces, outward);
    }

    [Fact]
    public void Sizes_come_out_as_asked()
    {
        Assert.Equal(new Vector3(1, 2, 3), Meshes.Box(new Vector3(1, 2, 3)).Bounds.Size);
        var cyl = Meshes.Cylinder(0.5f, 2f).Bounds;
        Assert.Equal(2f, cyl.Size.Y, 4);
        Assert.Equal(0f, cyl.Center.Y, 4);
        // The height includes both round ends: 1.8, not 1.8 + 2 × 0.3 = 2.4.
        Assert.Equal(1.8f, Meshes.Capsule(0.3f, 1.8f).Bounds.Size.Y, 3);
        var wheel = Meshes.Wheel(0.33f, 0.12f).Bounds;
        // The wheel stands upright with its axle along x, so y spans the diameter, 2 × 0.33.
        Assert.Equal(0.66f, wheel.Size.Y, 2);
        Assert.InRange(wheel.Size.X, 0.11f, 0.12f);
    }

    [Fact]
    public void Mesh_rejects_indices_outside_its_vertices()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, null, new[] { new[] { 0, 1, 3 } }));
    }

    [Fact]
    public void Merging_static_props_gives_one_mesh_per_material_and_switches_the_originals_off()
    {
        var scene = new Scene();
        var town = scene.CreateNode("town");
        var brick = new Material("Brick", Color.red);
        var glass = new Material("Glass", Color.blue);
        var box = Meshes.Box(Vector3.One);
        for (int i = 0; i < 10; i++)
        {
            var n = scene.CreateNode("house" + i, town);
            n.Position = new Vector3(i * 3, 0, 0);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = box;
            // Even houses are brick, at x = 0, 6, 12, 18 and 24; odd ones are glass.
            r.SharedMaterial = i % 2 == 0 ? brick : glass;
            r.IsStatic = true;
        }
        var moving = scene.CreateNode("bike", town).AddComponent<MeshRenderer>();
        // IsStatic is not set here, so the bike must come through the merge untouched.
        moving.Mesh = box;

        var merged = StaticBatcher.Combine(town);

        Assert.Equal(2, merged.Count);
        Assert.Equal(3, scene.Graphics.Renderers.Count); // two merged + the bike
        var brickMesh = merged.Select(n => n.GetComponent<MeshRenderer>()!).Single(r => r.SharedMaterial == brick).Mesh!;
        Assert.Equal(5 * box.VertexCount, brickMesh.VertexCount);
        // Houses sit at their own x inside the merged mesh: the first box starts at 0 - 0.5 and
        // the last ends at 24 + 0.5.
        Assert.Equal(-0.5f, brickMesh.Bounds.Min.X, 4);
        Assert.Equal(24.5f, brickMesh.Bounds.Max.X, 4);
    }
}
