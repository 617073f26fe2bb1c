using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Procedural meshes for props, vehicles and streets, built in code. Sizes are in metres; shapes are
/// centred on their origin unless a method says otherwise. Round shapes turn about the y axis,
/// except the wheel, whose axle is the x axis.
/// </summary>
public static class Meshes
{
    /// <summary>A box.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    /// <summary>A box with edges rounded to <paramref name="radius"/> (clamped to half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        float[] Coords(float half) => Steps(half, radius, segments);
        var cx = Coords(h.X);
        var cy = Coords(h.Y);
        var cz = Coords(h.Z);
        // Each face is a grid on the outer box, pulled onto the rounded surface.
        void Face(Vector3 n, float[] us, float[] vs, Func<float, float, Vector3> at)
        {
            int w = us.Length;
            var idx = new int[w * vs.Length];
            for (int j = 0; j < vs.Length; j++)
            {
                for (int i = 0; i < w; i++)
                {
                    var p = at(us[i], vs[j]);
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var dn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    idx[j * w + i] = b.Vertex(core + dn * radius, dn);
                }
            }
            for (int j = 0; j + 1 < vs.Length; j++)
            {
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = idx[j * w + i], c = idx[j * w + i + 1], d = idx[(j + 1) * w + i + 1], e = idx[(j + 1) * w + i];
                    b.Triangle(a, c, d);
                    b.Triangle(a, d, e);
                }
            }
        }
        Face(Vector3.UnitX, cy, cz, (u, v) => new Vector3(h.X, u, v));
        Face(-Vector3.UnitX, cy, cz, (u, v) => new Vector3(-h.X, u, v));
        Face(Vector3.UnitY, cx, cz, (u, v) => new Vector3(u, h.Y, v));
        Face(-Vector3.UnitY, cx, cz, (u, v) => new Vector3(u, -h.Y, v));
        Face(Vector3.UnitZ, cx, cy, (u, v) => new Vector3(u, v, h.Z));
        Face(-Vector3.UnitZ, cx, cy, (u, v) => new Vector3(u, v, -h.Z));
        return b.ToMesh("RoundedBox");
    }

    // Grid lines across one side: bunched in the rounded bands at both ends.
    private static float[] Steps(float half, float radius, int segments)
    {
        var list = new List<float>();
        for (int k = 0; k <= segments; k++) list.Add(-half + radius * (1f - MathF.Cos(k * MathF.PI / 2 / segments)));
        for (int k = segments; k >= 0; k--) list.Add(half - radius * (1f - MathF.Cos(k * MathF.PI / 2 / segments)));
        return list.Distinct().ToArray();
    }

    /// <summary>A closed cylinder standing on the y axis, centred.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        var b = new MeshBuilder();
        AddCylinder(b, radius, height, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A sphere.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16)
    {
        var b = new MeshBuilder();
        var profile = new List<(Vector2 p, Vector2 n)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((n * radius, n));
        }
        Revolve(b, profile, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule standing on the y axis, <paramref name="height"/> tall overall.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16)
    {
        float half = Math.Max(0f, height * 0.5f - radius);
        var profile = new List<(Vector2 p, Vector2 n)>();
        int cap = Math.Max(2, segments / 4);
        for (int i = 0; i <= cap; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / cap;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((n * radius + new Vector2(0, -half), n));
        }
        for (int i = 0; i <= cap; i++)
        {
            float a = MathF.PI / 2 * i / cap;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((n * radius + new Vector2(0, half), n));
        }
        var b = new MeshBuilder();
        Revolve(b, profile, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A ring lying in the x-z plane: <paramref name="major"/> to the tube's centre, <paramref name="minor"/> the tube's radius.</summary>
    public static Mesh Torus(float major, float minor, int segments = 24, int sides = 10)
    {
        var b = new MeshBuilder();
        AddTorus(b, major, minor, segments, sides);
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A wheel turning about the x axis: sub-mesh 0 the tyre, 1 the rim and hub, 2 the spokes, so each
    /// can have its own material.
    /// </summary>
    public static Mesh Wheel(float radius, float width, int spokes = 6, int segments = 24)
    {
        var b = new MeshBuilder();
        float tyre = Math.Min(width * 0.5f, radius * 0.3f);
        var axleX = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Transform = Matrix4x4.CreateScale(1f, width / (2 * tyre), 1f) * axleX;
        b.SubMesh = 0;
        AddTorus(b, radius - tyre, tyre, segments, 10);
        float rimR = radius - tyre * 1.6f;
        b.SubMesh = 1;
        b.Transform = axleX;
        AddTorus(b, rimR, tyre * 0.25f, segments, 6);
        AddCylinder(b, rimR * 0.18f, width * 0.9f, 12);
        b.SubMesh = 2;
        for (int i = 0; i < spokes; i++)
        {
            b.Transform = Matrix4x4.CreateTranslation(0f, rimR * 0.55f, 0f) * Matrix4x4.CreateRotationX(MathF.Tau * i / spokes);
            b.Box(Vector3.Zero, new Vector3(width * 0.18f, rimR * 0.9f, rimR * 0.12f));
        }
        return b.ToMesh("Wheel");
    }

    /// <summary>
    /// A straight road along z from 0 to <paramref name="length"/>, its surface at y = 0: sub-mesh 0
    /// the asphalt, 1 the lane marks, 2 the kerbs and pavements on both sides.
    /// </summary>
    public static Mesh RoadStraight(float length, float width, float pavement = 3f)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f;
        b.SubMesh = 0;
        b.Quad(new(-hw, 0, 0), new(hw, 0, 0), new(hw, 0, length), new(-hw, 0, length), Vector3.UnitY);
        b.SubMesh = 1;
        const float dash = 3f, gap = 3f, line = 0.15f, lift = 0.01f;
        for (float z = gap * 0.5f; z + dash <= length; z += dash + gap)
            b.Quad(new(-line / 2, lift, z), new(line / 2, lift, z), new(line / 2, lift, z + dash), new(-line / 2, lift, z + dash), Vector3.UnitY);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Quad(new(side * (hw - 0.35f), lift, 0), new(side * (hw - 0.2f), lift, 0), new(side * (hw - 0.2f), lift, length), new(side * (hw - 0.35f), lift, length), Vector3.UnitY);
        }
        b.SubMesh = 2;
        if (pavement > 0)
        {
            b.Box(new Vector3(-hw - pavement / 2, 0.075f, length / 2), new Vector3(pavement, 0.15f, length));
            b.Box(new Vector3(hw + pavement / 2, 0.075f, length / 2), new Vector3(pavement, 0.15f, length));
        }
        return b.ToMesh("RoadStraight");
    }

    /// <summary>A wedge ramp rising along z from 0 to <paramref name="height"/> over <paramref name="length"/>, base at y = 0, centred in x.</summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        var b = new MeshBuilder();
        float hw = width / 2;
        var slope = Vector3.Normalize(new Vector3(0, length, -height));
        b.Quad(new(-hw, 0, 0), new(hw, 0, 0), new(hw, height, length), new(-hw, height, length), slope);
        b.Quad(new(-hw, 0, length), new(hw, 0, length), new(hw, height, length), new(-hw, height, length), Vector3.UnitZ);
        b.Quad(new(-hw, 0, 0), new(hw, 0, 0), new(hw, 0, length), new(-hw, 0, length), -Vector3.UnitY);
        foreach (float s in new[] { -1f, 1f })
        {
            int a = b.Vertex(new(s * hw, 0, 0), Vector3.UnitX * s), c = b.Vertex(new(s * hw, 0, length), Vector3.UnitX * s), d = b.Vertex(new(s * hw, height, length), Vector3.UnitX * s);
            b.Triangle(a, c, d);
        }
        return b.ToMesh("Ramp");
    }

    private static void AddCylinder(MeshBuilder b, float radius, float height, int segments)
    {
        float hh = height / 2;
        Revolve(b, new List<(Vector2, Vector2)> { (new(radius, -hh), Vector2.UnitX), (new(radius, hh), Vector2.UnitX) }, segments);
        foreach (float s in new[] { -1f, 1f })
        {
            var n = Vector3.UnitY * s;
            int centre = b.Vertex(new Vector3(0, hh * s, 0), n);
            int first = -1, prev = -1;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                int v = i == segments ? first : b.Vertex(new Vector3(radius * MathF.Cos(a), hh * s, radius * MathF.Sin(a)), n);
                if (i == 0) first = v;
                else b.Triangle(centre, prev, v);
                prev = v;
            }
        }
    }

    private static void AddTorus(MeshBuilder b, float major, float minor, int segments, int sides)
    {
        var profile = new List<(Vector2, Vector2)>();
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((new Vector2(major, 0) + n * minor, n));
        }
        Revolve(b, profile, segments);
    }

    // Turns a profile of (radius, height) points with their (radial, up) normals about the y axis.
    private static void Revolve(MeshBuilder b, List<(Vector2 p, Vector2 n)> profile, int segments)
    {
        int rows = profile.Count, cols = segments + 1;
        int start = b.VertexCount;
        for (int j = 0; j < rows; j++)
        {
            var (p, n) = profile[j];
            for (int i = 0; i < cols; i++)
            {
                float a = MathF.Tau * i / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                b.Vertex(new Vector3(p.X * c, p.Y, p.X * s), new Vector3(n.X * c, n.Y, n.X * s));
            }
        }
        for (int j = 0; j + 1 < rows; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * cols + i, c = a + 1, d = a + cols + 1, e = a + cols;
                b.Triangle(a, c, d);
                b.Triangle(a, d, e);
            }
        }
    }
}
