using System.Numerics;

namespace MotoRua.Engine;

/// <summary>The six planes of a view volume, for culling boxes that cannot be seen.</summary>
public readonly struct Frustum
{
    // Held inline: a frustum is made every frame, and an array of planes was a garbage object each time.
    private readonly Six planes;

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Six
    {
        private Plane first;
    }

    /// <summary>The volume of a world-to-clip matrix (row-vector convention, depth 0..1).</summary>
    public Frustum(in Matrix4x4 m)
    {
        // Rows of the clip-space tests, read off the columns of m.
        planes[0] = new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41); // left
        planes[1] = new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41); // right
        planes[2] = new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42); // bottom
        planes[3] = new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42); // top
        planes[4] = new Plane(m.M13, m.M23, m.M33, m.M43);                                 // near
        planes[5] = new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43); // far
    }

    /// <summary>The volume a camera sees with this aspect ratio out to <paramref name="far"/> metres.</summary>
    public static Frustum Of(Camera camera, float aspect, float far) =>
        new(camera.ViewMatrix * camera.ProjectionMatrix(aspect, far));

    /// <summary>Whether any part of the box may be inside.</summary>
    public bool Intersects(in Bounds b)
    {
        foreach (var p in planes)
        {
            // The box corner farthest along the plane normal.
            var c = new Vector3(p.Normal.X >= 0 ? b.Max.X : b.Min.X, p.Normal.Y >= 0 ? b.Max.Y : b.Min.Y, p.Normal.Z >= 0 ? b.Max.Z : b.Min.Z);
            if (Vector3.Dot(p.Normal, c) + p.D < 0) return false;
        }
        return true;
    }
}
